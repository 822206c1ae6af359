using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace Recycle;

/// <summary>
/// A piece of rubbish on the beach, plastic or glass. Pressed, it lifts off its shadow and follows
/// the finger; let go anywhere but on its bin, it flies back to where it was picked up.
/// </summary>
public sealed class RecycleObjects : Component, IPointerDownHandler
{
    public static Controller? cc;

    /// <summary>How long the way back to the sand takes.</summary>
    public const float FlyBackSeconds = 0.3f;

    public bool isPlastic;
    public bool isDragging;
    public Vector3 initPos;
    public Collider? col;
    public SpriteRenderer? sp;
    public SpriteRenderer? objSp;

    /// <summary>The pointer that carries the piece.</summary>
    public int pointerId = -1;

    /// <summary>The piece is on its way back and cannot be taken until it lands.</summary>
    public bool flyingBack;

    protected override void Start()
    {
        sp ??= GetComponentInChildren<SpriteRenderer>();
        objSp ??= transform.parent?.sceneObject.GetComponent<SpriteRenderer>();
        col ??= GetComponent<Collider>();
    }

    public void OnPointerDown(PointerEvent e)
    {
        var c = cc;
        if (c == null || c.gameFinished || isDragging || flyingBack || c.currObj != null)
        {
            return;
        }
        c.currObj = this;
        if (col != null)
        {
            col.enabled = false;
        }
        isDragging = true;
        pointerId = e.pointerId;
        var p = transform.position;
        initPos = new Vector3(p.X, p.Y, 0);
        c.orderLayer += 1;
        if (objSp != null)
        {
            objSp.sortingOrder = c.orderLayer;
        }
        if (sp != null)
        {
            sp.sortingOrder = c.orderLayer + 2;
        }
        c.OnPicked(this);
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (!isDragging || cam == null)
        {
            return;
        }
        for (var i = 0; i < Input.pointerCount; i++)
        {
            var p = Input.GetPointer(i);
            if (p.id == pointerId)
            {
                transform.position = cam.ScreenToWorldPoint(p.screenPosition);
                return;
            }
        }
    }

    /// <summary>Sends the piece back to where it was picked up, drawn just over its own shadow.</summary>
    public void ResetPos()
    {
        isDragging = false;
        pointerId = -1;
        if (sp != null)
        {
            // Under the pieces picked after it, never under its own shadow.
            sp.sortingOrder = (objSp?.sortingOrder ?? sp.sortingOrder - 3) + 1;
        }
        StartSequence(FlyBack());
    }

    private IEnumerator FlyBack()
    {
        flyingBack = true;
        var from = transform.position;
        var to = new Vector2(initPos.X, initPos.Y);
        for (var t = 0f; t < FlyBackSeconds; t += Time.deltaTime)
        {
            var k = Mathx.Clamp01(t / FlyBackSeconds);
            // Out quickly, in gently, with a little hop on the way.
            var ease = 1f - (1f - k) * (1f - k);
            transform.position = Vector2.Lerp(from, to, ease) + new Vector2(0, 0.5f * MathF.Sin(MathF.PI * k));
            yield return null;
        }
        transform.position = to;
        flyingBack = false;
        if (col != null)
        {
            col.enabled = true;
        }
    }
}
