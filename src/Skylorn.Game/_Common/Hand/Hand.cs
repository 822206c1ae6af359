using System.Collections;
using System.Numerics;
using Skylorn.Engine;

/// <summary>One point of a traced path; at a jump point the finger lifts and comes down on the next point.</summary>
[Serializable]
public struct Pair
{
    public Vector2 pos;
    public bool jump;

    public Pair(Vector2 pos, bool jump = false)
    {
        this.pos = pos;
        this.jump = jump;
    }

    public Pair(float x, float y, bool jump = false)
        : this(new Vector2(x, y), jump)
    {
    }
}

/// <summary>
/// The pointing hand that shows a child what to do the first time a game is played: it taps a
/// spot, drags from one spot to another or traces a path, over and over, until the game hides or
/// destroys it. A hand on an interface canvas takes reference-screen points (y down); a hand in
/// the world takes world points. It runs one routine at a time: a new one replaces the old.
/// </summary>
public sealed class Hand : Component
{
    public const string ClickState = "Click";
    public const string HoldState = "Hold";
    public const string ReleaseState = "Release";

    /// <summary>How far above a followed object the hand taps, in world units.</summary>
    public const float FollowHeight = 1.5f;

    public Animator? animator;

    /// <summary>Easing of a travel; flat at 1 unless the scene gives a curve, so a travel jumps to its target.</summary>
    public Func<float, float> moveCurve = static _ => 1f;

    public Sequence? routine;
    public Button? button;
    public Image? image;
    public Action? callbackAction;

    private UiRect? ui;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        ui = GetComponent<UiRect>();
    }

    // ---- where the hand is, in its own space ----

    public Vector2 Position
    {
        get
        {
            if (ui != null)
            {
                return Vector2.Transform(Vector2.Zero, ui.localToReference);
            }
            return transform.position;
        }
    }

    public void Pos(Vector2 pos)
    {
        if (ui != null)
        {
            Quorvel.Utils.PlaceAtReference(ui, pos);
        }
        else
        {
            transform.position = pos;
        }
    }

    /// <summary>Where a world point is in the hand's own space (the screen point of it for an interface hand).</summary>
    private Vector2 FromWorld(Vector2 world)
    {
        if (ui == null)
        {
            return world;
        }
        var cam = Camera.main;
        return cam != null ? Screen.ScreenToReference(cam.WorldToScreenPoint(world)) : world;
    }

    private void Play(string state) => animator?.Play(state);

    // ---- routines ----

    private Sequence Replace(IEnumerator r)
    {
        if (routine != null)
        {
            routine.Stop();
        }
        routine = StartSequence(r);
        return routine;
    }

    /// <summary>One travel; it becomes the stored routine but leaves the one already running going.</summary>
    public Sequence TravelTo(Vector2 pos, float time, Action? endCallback)
    {
        routine = StartSequence(Travel(pos, time, endCallback));
        return routine;
    }

    public void HoldAndTravel(Vector2 start, Vector2 end, float time) => Replace(HoldAndTravelLoop(start, end, time));

    public void HoldAndTrace(Pair[] path, float speed, float delay) => Replace(TraceLoop(path, speed, delay));

    public void ClickTravelClick(Vector2 start, Vector2 end) => ClickTravelClick(start, end, 2f);

    public void ClickTravelClick(Vector2 start, Vector2 end, float speed) => Replace(ClickTravelClickLoop(start, end, speed));

    public void Click(Vector2 pos) => Replace(ClickLoop(pos));

    public void ClickStatic() => ClickStatic(1f);

    public void ClickStatic(float time) => Replace(ClickStaticLoop(time));

    public void ClickWorld(Vector2 pos) => Replace(ClickWorldLoop(pos));

    public void FollowingClick(Transform target) => Replace(FollowLoop(target));

    public void ButtonEnable(bool active)
    {
        if (button != null)
        {
            button.enabled = active;
        }
        if (image != null)
        {
            image.enabled = active;
        }
    }

    public void ButtonCallback() => callbackAction?.Invoke();

    // ---- the loops ----

    private IEnumerator Travel(Vector2 target, float time, Action? endCallback)
    {
        var s = Position;
        if (!(time > 0))
        {
            Pos(target);
            endCallback?.Invoke();
            yield break;
        }
        var t = 0f;
        while (t < time)
        {
            yield return null;
            t += Time.deltaTime;
            Pos(s + (target - s) * Mathx.Clamp01(moveCurve(t / time)));
        }
        endCallback?.Invoke();
    }

    private IEnumerator HoldAndTravelLoop(Vector2 start, Vector2 end, float time)
    {
        while (true)
        {
            Pos(start);
            yield return new WaitRealSeconds(1f);
            Play(HoldState);
            yield return Travel(end, time, null);
            Play(ReleaseState);
            yield return new WaitRealSeconds(0.5f);
        }
    }

    private IEnumerator ClickTravelClickLoop(Vector2 start, Vector2 end, float speed)
    {
        while (true)
        {
            Pos(start);
            yield return new WaitRealSeconds(1f);
            Play(ClickState);
            yield return new WaitRealSeconds(1f);
            yield return Travel(end, speed, null);
            yield return new WaitRealSeconds(1f);
            Play(ClickState);
            yield return new WaitRealSeconds(1f);
        }
    }

    private IEnumerator ClickLoop(Vector2 pos)
    {
        while (true)
        {
            Pos(pos);
            yield return new WaitRealSeconds(1f);
            Play(ClickState);
            yield return new WaitRealSeconds(1f);
        }
    }

    private IEnumerator ClickStaticLoop(float time)
    {
        if (!(time > 0))
        {
            // A rhythm of nothing would tap every frame.
            time = 1f;
        }
        while (true)
        {
            yield return new WaitRealSeconds(time);
            Play(ClickState);
            yield return new WaitRealSeconds(time);
        }
    }

    private IEnumerator TraceLoop(Pair[] path, float speed, float delay)
    {
        if (path == null || path.Length == 0)
        {
            Log.Warning("Hand: a trace needs at least one point");
            yield break;
        }
        if (!(speed > 0))
        {
            Log.Warning("Hand: a trace needs a speed above 0");
            yield break;
        }
        var n = path.Length;
        while (true)
        {
            var waited = false;
            if (delay != 0)
            {
                yield return new WaitSeconds(delay);
                waited = true;
            }
            Pos(path[0].pos);
            var i = 1;
            while (i < n)
            {
                if (i < n - 1 && path[i - 1].jump)
                {
                    i++;
                }
                var a = path[i - 1].pos;
                var b = path[i].pos;
                var d = Vector2.Distance(a, b) / speed;
                if (d > 0)
                {
                    var t = 0f;
                    while (t < d)
                    {
                        yield return null;
                        waited = true;
                        t += Time.deltaTime;
                        Pos(a + (b - a) * Mathx.Clamp01(t / d));
                    }
                }
                Pos(b);
                i++;
            }
            if (delay != 0)
            {
                yield return new WaitSeconds(delay);
                waited = true;
            }
            if (!waited)
            {
                // A path of one point, or of points on top of each other: still one lap a frame at most.
                yield return null;
            }
        }
    }

    private IEnumerator ClickWorldLoop(Vector2 world)
    {
        Pos(world);
        Play(ClickState);
        while (true)
        {
            Pos(FromWorld(world));
            yield return null;
        }
    }

    private IEnumerator FollowLoop(Transform target)
    {
        if (target == null || target.sceneObject.destroyed)
        {
            yield break;
        }
        Pos(FromWorld(target.position));
        while (!target.sceneObject.destroyed)
        {
            // Tapping again only once a tap is over, so the finger is seen to come down.
            if (animator != null && (!animator.IsInState(ClickState) || animator.normalizedTime >= 1f))
            {
                Play(ClickState);
            }
            Pos(FromWorld(target.position + new Vector2(0, FollowHeight)));
            yield return null;
        }
    }

    // ---- a ready-made hand ----

    /// <summary>A hand on an interface canvas (reference-screen points), shown over what it points at.</summary>
    public static Hand CreateUi(Transform parent, string name = "Hand", float size = 180f)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Place(0, 0, size, size);
        // The fingertip is the point the hand stands on, and the point it squashes towards.
        rect.pivot = new Vector2(FingerX, 1 - FingerY);
        var face = new SceneObject(FaceName, o.transform);
        var faceRect = face.AddComponent<UiRect>().Stretch();
        faceRect.pivot = rect.pivot;
        faceRect.anchoredPosition = Vector2.Zero;
        face.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(ReleaseSprite);
            i.raycastTarget = false;
        });
        var anim = AddStates(o, Resources.Centre);
        return o.AddComponent<Hand>(h => h.animator = anim);
    }

    /// <summary>A hand in the world (world points), drawn above the scene's sprites.</summary>
    public static Hand CreateWorld(Transform? parent, string name = "Hand", int sortingOrder = 1000, float size = 1.8f)
    {
        var o = new SceneObject(name, parent);
        var pivot = new Vector2(FingerX, FingerY);
        var face = new SceneObject(FaceName, o.transform);
        var sprite = Resources.LoadSprite(ReleaseSprite, pivot);
        face.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = sprite;
            r.sortingOrder = sortingOrder;
        });
        if (sprite != null && sprite.worldSize.Y > 0)
        {
            o.transform.localScale = Vector2.One * (size / sprite.worldSize.Y);
        }
        var anim = AddStates(o, pivot);
        return o.AddComponent<Hand>(h => h.animator = anim);
    }

    private const string FaceName = "Face";

    // The fingertip in the art, as a fraction of the picture from the left and from the bottom.
    private const float FingerX = 81f / 200f;
    private const float FingerY = 1f - 40f / 200f;
    private const string ClickSprite = "art/ui/hand_click";
    private const string HoldSprite = "art/ui/hand_hold";
    private const string ReleaseSprite = "art/ui/hand_release";

    private static Animator AddStates(SceneObject o, Vector2 pivot)
    {
        var click = Resources.LoadSprite(ClickSprite, pivot);
        var hold = Resources.LoadSprite(HoldSprite, pivot);
        var release = Resources.LoadSprite(ReleaseSprite, pivot);
        return o.AddComponent<Animator>(a =>
        {
            // Taught games may pause; the hand keeps showing what to do.
            a.useUnscaledTime = true;
            a.resetOnEnable = false;
            a.AddState("Idle", AnimationClip.Create("Idle", 1.2f).Looping().On(FaceName).Smooth()
                .Sprite(0, release).Scale(0, 1).Scale(0.6f, 1.05f).Scale(1.2f, 1).Build());
            a.SetDefaultState("Idle");
            a.AddState(ClickState, AnimationClip.Create(ClickState, 0.6f).On(FaceName).Smooth()
                .Sprite(0, hold).Scale(0, 1).Scale(0.15f, 0.85f)
                .Sprite(0.25f, click).Scale(0.35f, 1.05f).Scale(0.6f, 1)
                .Build());
            a.AddState(HoldState, AnimationClip.Create(HoldState, 0.2f).On(FaceName).Smooth()
                .Sprite(0, hold).Scale(0, 1).Scale(0.2f, 0.9f).Build());
            a.AddState(ReleaseState, AnimationClip.Create(ReleaseState, 0.3f).On(FaceName).Smooth()
                .Sprite(0, release).Scale(0, 0.9f).Scale(0.3f, 1).Build());
            a.AddTransition(ClickState, "Idle").ExitTime(1f);
            a.AddTransition(ReleaseState, "Idle").ExitTime(1f);
        });
    }
}
