using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>
/// An animal showing itself on the safari, for a while, then gone. A tap on it takes its photo when
/// it is the kind asked for; any other kind is the wrong answer. When it goes, its kind may come
/// back.
/// </summary>
public class Animal : Component, IPointerDownHandler
{
    /// <summary>The five kinds, in the order they are asked for.</summary>
    public enum Type
    {
        None = -1,
        Capybara = 0,
        Coati = 1,
        Leopard = 2,
        Monkey = 3,
        Toucan = 4,
    }

    public static Controller? cc;

    public Type animal = Type.None;
    public float speed = 1f;
    public float time = 1f;
    public SkeletonAnimation? anim;
    public Collider? col;

    private bool released;

    protected override void Start()
    {
        anim ??= GetComponentInChildren<SkeletonAnimation>();
        col ??= GetComponent<Collider>();
        SetTouchable(false);
        StartSequence(Appear());
    }

    protected virtual IEnumerator Appear()
    {
        yield break;
    }

    protected void SetTouchable(bool on)
    {
        if (col != null)
        {
            col.enabled = on;
        }
    }

    /// <summary>From where it is to <paramref name="to"/> in <paramref name="seconds"/>, by clamp(t / seconds).</summary>
    protected IEnumerator MoveTo(Vector2 to, float seconds)
    {
        var from = transform.position;
        for (var t = 0f; t < seconds; t += Time.deltaTime)
        {
            transform.position = from + (to - from) * Mathx.Clamp01(t / seconds);
            yield return null;
        }
        transform.position = to;
    }

    public void OnPointerDown(PointerEvent e)
    {
        var c = cc;
        if (c == null || !c.CanPhoto(animal) || c.gameFinished)
        {
            return;
        }
        Log.Info("Photo");
        ManagerSound.PlayEffect(c.photo);
        c.safariCam?.SetPhoto(e.screenPosition);
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    // Gone, its kind is free to come again.
    private void Release()
    {
        if (!released && cc != null)
        {
            released = true;
            cc.UnUse(animal);
        }
    }
}
