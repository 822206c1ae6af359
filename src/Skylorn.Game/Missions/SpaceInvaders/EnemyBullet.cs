using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// A bubble a drone drops: it falls, spinning, and pops by itself after <see cref="hp"/> seconds.
/// The hero's and the tornado's handlers decide what a touch does.
/// </summary>
public sealed class EnemyBullet : Pooled<SpriteRenderer>
{
    /// <summary>Degrees turned each frame.</summary>
    public float angleRot = 4f;

    /// <summary>Units per second, straight down.</summary>
    public float speed = 2.4f;

    /// <summary>Seconds it lives.</summary>
    public float hp = 4f;

    public float countHp;

    protected override void OnSpawn() => countHp = 0;

    protected override void Update()
    {
        if (!live)
        {
            return;
        }
        var dt = Time.deltaTime;
        var p = transform.position;
        transform.position = new Vector2(p.X, p.Y - speed * dt);
        transform.localRotation += angleRot;
        countHp += dt;
        if (hp <= countHp)
        {
            Release();
        }
    }
}
