using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// A lone drone that comes in at the top and swoops, whistling, at the spot just below where
/// Gustel stood when it appeared; after <see cref="fallDuration"/> seconds it is gone wherever it is.
/// </summary>
public sealed class DiveDron : Pooled<Renderer>, ITriggerEnter
{
    public static Controller? cc;

    /// <summary>How far below the hero the swoop aims, so it passes through him and off the screen.</summary>
    public const float AimBelow = 2f;

    public float fallDuration = ShooterSounds.DiveSeconds;
    public AudioClip? alien;

    public Vector2 start;
    public Vector2 target;
    public float t;

    protected override void OnSpawn()
    {
        ManagerSound.PlaySound(alien, false, Controller.DiveChannel, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT);
        start = transform.position;
        var hero = cc?.gustel;
        target = (hero != null ? hero.position : Vector2.Zero) - new Vector2(0, AimBelow);
        t = 0;
    }

    protected override void Update()
    {
        if (!live)
        {
            return;
        }
        if (t < fallDuration)
        {
            transform.position = start + (target - start) * Mathx.Clamp01(t / fallDuration);
            t += Time.deltaTime;
            return;
        }
        Release();
    }

    protected override void OnRelease() => ManagerSound.StopChannel(Controller.DiveChannel, 0);

    protected override void OnDestroy()
    {
        if (live)
        {
            ManagerSound.StopChannel(Controller.DiveChannel, 0);
        }
        base.OnDestroy();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (live && other.CompareTag(Controller.TagPlayer))
        {
            Main.Instance?.OnAnswerWrongLevel(cc);
        }
    }
}
