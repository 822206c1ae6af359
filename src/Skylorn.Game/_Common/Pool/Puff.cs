using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// A puff that pops up where something bursts (a drone blown away, a fake drop caught, a cookie's
/// crumbs): it comes out fast with a little overshoot, turns, fades and goes back to its pool.
/// </summary>
public class Puff : Pooled<SpriteRenderer>
{
    public float size = 1f;

    /// <summary>Seconds from the pop to the end of the fade.</summary>
    public float life = 0.5f;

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
        if (age >= life - 1e-4f)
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
        var u = Mathx.Clamp01(age / life);
        // Out fast with a little overshoot, then a slow fade.
        var pop = u < 0.3f ? 0.4f + 0.8f * (u / 0.3f) : 1.2f - 0.15f * ((u - 0.3f) / 0.7f);
        look.transform.localScale = new Vector2(size * pop, size * pop);
        look.transform.localRotation = 40f * u;
        look.color = new Color(1, 1, 1, u < 0.45f ? 1f : 1f - (u - 0.45f) / 0.55f);
    }
}
