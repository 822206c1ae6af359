using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace RushHour;

/// <summary>
/// A vehicle on the board: pressed, it follows the finger along its one axis, stopped by the other
/// vehicles and the board's edges however fast the finger goes; let go, it slides to the nearest cell.
/// The finger is read every frame from the pointer that pressed, so a drag costs nothing per move.
/// </summary>
public sealed class RushHourDrag : Component, IPointerDownHandler
{
    public static Controller? cc;

    /// <summary>Along x; otherwise along y.</summary>
    public bool canX;

    public bool isDragging;
    public Vector2 offset;
    public Body? rb;
    public Vector2 startPos;
    public Vector2 endPos;

    /// <summary>The red car's figure; set on the red car only.</summary>
    public SkeletonAnimation? redCar;

    /// <summary>Cells the vehicle covers, and the cell size: its box runs from its first cell's centre along its axis.</summary>
    public int length = 2;

    public float cellSize = 1f;

    /// <summary>How far out of the board's right edge the red car may drive, in cells.</summary>
    public const float ExitReach = 2.5f;

    private int pointerId = -1;
    private Vector2 lastPointer;
    private Sequence? moving;

    static RushHourDrag()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    protected override void Start()
    {
        redCar?.AnimationState.SetAnimation(0, "idle_lights", true);
        rb = GetComponent<Body>();
    }

    public Vector2 position => transform.position;

    public void OnPointerDown(PointerEvent e)
    {
        if (cc == null || cc.newLevel || cc.gameFinished || isDragging)
        {
            return;
        }
        redCar?.AnimationState.AddAnimation(0, "lights", true, 0);
        pointerId = e.pointerId;
        lastPointer = HeldPointer.World(e.screenPosition);
        startPos = lastPointer;
        isDragging = true;
        offset = position - lastPointer;
        moving?.Stop();
        moving = null;
        cc.StartCarSound();
    }

    protected override void Update()
    {
        if (!isDragging)
        {
            return;
        }
        if (!HeldPointer.TryFind(pointerId, out var screen))
        {
            Release();
            return;
        }
        if (cc == null || cc.newLevel)
        {
            return;
        }
        lastPointer = HeldPointer.World(screen);
        var p = position;
        var wanted = canX ? new Vector2(lastPointer.X + offset.X, p.Y) : new Vector2(p.X, lastPointer.Y + offset.Y);
        MoveBody(Clamp(wanted));
    }

    /// <summary>The end of the press that grabbed the vehicle: a slide to the nearest cell it can reach.</summary>
    private void Release()
    {
        pointerId = -1;
        if (cc == null || cc.newLevel)
        {
            isDragging = false;
            return;
        }
        isDragging = false;
        endPos = lastPointer + offset;
        var target = cc.GetClosestCell(Clamp(Lane(endPos)));
        moving = StartSequence(MoveVehicle(position, Lane(target)));
        if (rb != null)
        {
            rb.velocity = Vector2.Zero;
        }
        redCar?.AnimationState.AddAnimation(0, "idle_lights", true, 0);
    }

    public IEnumerator MoveVehicle(Vector2 from, Vector2 to)
    {
        var duration = cc?.carSpeed ?? 0.15f;
        var t = 0f;
        while (t < duration)
        {
            MoveBody(Clamp(Vector2.Lerp(from, to, Mathx.Clamp01(t / duration))));
            t += Time.deltaTime;
            yield return null;
        }
        // The last step lands on the cell itself: a slide that ended a frame short would leave the
        // vehicle off the grid, half in the next lane's way.
        MoveBody(Clamp(to));
        yield return null;
        moving = null;
    }

    // ---- the board's physics: a sweep along the lane against every other vehicle and the edges ----

    /// <summary>The point moved to the nearest place along the lane that the vehicle can reach from where it stands.</summary>
    public Vector2 Clamp(Vector2 wanted)
    {
        var p = position;
        var (lo, hi) = FreeRange();
        return canX ? new Vector2(Math.Clamp(wanted.X, lo, hi), p.Y) : new Vector2(p.X, Math.Clamp(wanted.Y, lo, hi));
    }

    /// <summary>How far the vehicle's first cell may go back and forth along its axis before it touches something.</summary>
    public (float lo, float hi) FreeRange()
    {
        var p = position;
        var half = cellSize / 2f;
        var span = (length - 1) * cellSize;
        var along = canX ? p.X : p.Y;
        var boardMin = (canX ? cc?.boardMin.X : cc?.boardMin.Y) ?? float.MinValue / 4;
        var boardMax = (canX ? cc?.boardMax.X : cc?.boardMax.Y) ?? float.MaxValue / 4;
        var lo = boardMin + half;
        var hi = boardMax - half - span;
        if (redCar != null && canX)
        {
            hi += ExitReach * cellSize;
        }
        var myLow = along - half;
        var myHigh = along + span + half;
        var eps = cellSize * 0.05f;
        var others = cc?.vehicles;
        if (others == null)
        {
            return (lo, Math.Max(lo, hi));
        }
        foreach (var o in others)
        {
            if (o == this || o.isDestroyed)
            {
                continue;
            }
            var (oMin, oMax) = o.Box();
            var (myMin, myMax) = Box();
            // Only what shares the lane is in the way.
            var across = canX ? (oMin.Y < myMax.Y - eps && oMax.Y > myMin.Y + eps) : (oMin.X < myMax.X - eps && oMax.X > myMin.X + eps);
            if (!across)
            {
                continue;
            }
            var oLow = canX ? oMin.X : oMin.Y;
            var oHigh = canX ? oMax.X : oMax.Y;
            if (oHigh <= myLow + eps)
            {
                lo = Math.Max(lo, oHigh + half);
            }
            else if (oLow >= myHigh - eps)
            {
                hi = Math.Min(hi, oLow - half - span);
            }
        }
        // Never pushed backwards by a range that closed behind it.
        lo = Math.Min(lo, along);
        hi = Math.Max(hi, along);
        return (lo, hi);
    }

    /// <summary>The box the vehicle covers, in world units.</summary>
    public (Vector2 min, Vector2 max) Box()
    {
        var p = position;
        var half = cellSize / 2f;
        var span = (length - 1) * cellSize;
        var far = canX ? new Vector2(p.X + span, p.Y) : new Vector2(p.X, p.Y + span);
        return (p - new Vector2(half, half), far + new Vector2(half, half));
    }

    private Vector2 Lane(Vector2 point) => canX ? new Vector2(point.X, position.Y) : new Vector2(position.X, point.Y);

    // The body is kinematic: placing the transform carries it along, and the sweep above is what
    // stops it, so a fling of any length in one frame still ends against the first vehicle in the way.
    private void MoveBody(Vector2 to) => transform.position = to;
}
