using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>The puff where a tornado hits: a little cloud that pops up big and fades, then goes.</summary>
public sealed class Explosion : Pooled<SpriteRenderer>
{
    public float size = 1f;

    private float age;

    protected override void OnSpawn()
    {
        age = 0;
        Pose();
    }

    protected override void Update()
    {
        if (!live)
        {
            return;
        }
        age += Time.deltaTime;
        if (age >= Controller.ExplosionLife - 1e-4f)
        {
            Release();
            return;
        }
        Pose();
    }

    private void Pose()
    {
        if (look == null)
        {
            return;
        }
        var u = Mathx.Clamp01(age / Controller.ExplosionLife);
        // Out fast with a little overshoot, then a slow fade.
        var pop = u < 0.3f ? 0.4f + 0.8f * (u / 0.3f) : 1.2f - 0.15f * ((u - 0.3f) / 0.7f);
        look.transform.localScale = new Vector2(size * pop, size * pop);
        look.transform.localRotation = 40f * u;
        look.color = new Color(1, 1, 1, u < 0.45f ? 1f : 1f - (u - 0.45f) / 0.55f);
    }
}
