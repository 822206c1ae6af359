using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace PlatformShapes;

/// <summary>
/// A shape the dispenser shoots: it drifts to the left until Mistra touches it (a sparkle, then it
/// shrinks away) or it has left the screen. Shapes are kept and shot again, never made anew; one
/// out of play waits far off the screen, unseen, with its shape still in the physics world, so
/// bringing it back costs nothing.
/// </summary>
public sealed class Shape : Component, ITriggerEnter
{
    public const string OutState = "ShapeOUT";
    public const string InState = "Idle";

    public static Controller? cc;

    public float speed = 2f;
    public Animator? anim;

    /// <summary>The x past which a shape has left the screen on the left.</summary>
    public float gone = -9f;

    /// <summary>Where this copy waits while out of play.</summary>
    public Vector2 parking = new(-1000, -1000);

    private ParticleSystem? sparkle;
    private Renderer? look;

    /// <summary>Drifting on the screen.</summary>
    public bool flying { get; private set; }

    /// <summary>Touched by Mistra: it counts once and is on its way out.</summary>
    public bool picked { get; private set; }

    /// <summary>On the screen, drifting or on its way out.</summary>
    public bool inPlay => flying || picked;

    static Shape()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    private void Resolve()
    {
        anim ??= GetComponentInChildren<Animator>(true);
        look ??= anim?.GetComponent<Renderer>();
        if (sparkle == null && transform.childCount > 0)
        {
            sparkle = transform.GetChild(0).sceneObject.GetComponent<ParticleSystem>();
        }
    }

    /// <summary>Shot from the dispenser at <paramref name="at"/>, at full size.</summary>
    public void Launch(Vector2 at)
    {
        Resolve();
        transform.position = at;
        transform.localRotation = 0;
        flying = true;
        picked = false;
        if (look != null)
        {
            look.enabled = true;
        }
        anim?.Play(InState);
    }

    protected override void Update()
    {
        if (!flying)
        {
            return;
        }
        var p = transform.position;
        transform.position = new Vector2(p.X - speed * Time.deltaTime, p.Y);
        if (transform.position.X < gone)
        {
            // Missed: no harm done; it goes back to wait with the others.
            Park();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!flying || picked || !other.CompareTag(AreaProp.TagPlayer))
        {
            return;
        }
        Resolve();
        Log.Warning("COLISIONIN WITH PLAYer");
        // One shape, one count: touching it again on its way out adds nothing.
        picked = true;
        flying = false;
        cc?.PickShape();
        sparkle?.Emit(16, transform.position);
        StartSequence(Out());
    }

    private IEnumerator Out()
    {
        for (var t = 0f; t < 0.5f; t += Time.deltaTime)
        {
            yield return null;
        }
        anim?.Play(OutState);
        for (var t = 0f; t < 1f; t += Time.deltaTime)
        {
            yield return null;
        }
        Park();
    }

    /// <summary>
    /// Plays the way out once while the copy waits unseen: an animator sets a clip up the first time
    /// it plays it, and that is better done before the game than on the frame a shape is caught.
    /// </summary>
    public void Rehearse()
    {
        Resolve();
        StartSequence(RehearseBoth());
    }

    private IEnumerator RehearseBoth()
    {
        anim?.Play(OutState);
        yield return null;
        anim?.Play(InState);
        yield return null;
    }

    public void Park()
    {
        Resolve();
        flying = false;
        picked = false;
        if (look != null)
        {
            look.enabled = false;
        }
        transform.position = parking;
    }
}
