using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// The hero's shot: a little tornado that rises for a second. What it meets (a drone, a diving
/// drone, a bubble) goes up in a puff, and so does the tornado; only formation drones count.
/// </summary>
public sealed class Tornado : Pooled<SpriteRenderer>, ITriggerEnter
{
    public static Controller? cc;

    private float age;

    protected override void OnSpawn()
    {
        age = 0;
        Spin();
    }

    protected override void Update()
    {
        if (!live)
        {
            return;
        }
        var c = cc;
        var speed = c?.tornadoSpeed ?? 7f;
        var dt = Time.deltaTime;
        var p = transform.position;
        transform.position = new Vector2(p.X, p.Y + speed * dt);
        age += dt;
        if (age >= Controller.TornadoLife - 1e-4f)
        {
            Release();
            return;
        }
        Spin();
    }

    /// <summary>Grows out of Gustel's breath, then keeps whirling.</summary>
    private void Spin()
    {
        if (look == null)
        {
            return;
        }
        var grow = 0.55f + 0.45f * Mathx.Clamp01(age / 0.18f);
        var whirl = 1f + 0.12f * MathF.Sin(age * 28f);
        look.transform.localScale = new Vector2(grow * whirl, grow);
    }

    public void OnTriggerEnter(Collider other)
    {
        var c = cc;
        if (!live || c == null || other.CompareTag(Controller.TagPlayer))
        {
            return;
        }
        var target = other.sceneObject;
        var pooled = target.GetComponent<Pooled>();
        if (pooled != null && !pooled.live)
        {
            return;
        }
        var dron = target.GetComponent<Dron>();
        if (dron != null && !dron.standing)
        {
            // Another tornado got it in this same step.
            return;
        }
        var at = target.transform.position;
        c.SpawnExplosion(at);
        if (pooled != null)
        {
            pooled.Release();
        }
        else if (dron != null)
        {
            dron.KnockOut();
        }
        else
        {
            SceneObject.Destroy(target);
        }
        Release();
        ManagerSound.PlayEffect(c.explosionFx);
        if (target.CompareTag(Controller.TagEnemy))
        {
            c.CheckWin();
        }
    }
}
