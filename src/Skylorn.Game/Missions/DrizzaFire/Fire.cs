using System.Numerics;
using Skylorn.Engine;

namespace DrizzaFire;

/// <summary>
/// One fire spot on the meadow. Lit, the fire grows from a spark to full size; rain on it shrinks it,
/// and after the rain has gone it waits a moment before it grows again. Out, the spot is free for
/// the next fire. A fire that reaches full size tells the controller once, until rain reaches it.
/// </summary>
public sealed class Fire : Component, ITriggerEnter, ITriggerExit
{
    public static Controller? cc;

    /// <summary>The spot's scale when its fire is at full size.</summary>
    public Vector2 initialSize = Vector2.One;

    public float hp;
    public bool hasWatter;
    public float growingTime;

    /// <summary>This fire is at full size and counted among the full fires.</summary>
    public bool counted;

    /// <summary>Which spot this is, as the controller numbers them.</summary>
    public int index;

    /// <summary>
    /// The flames, which grow and shrink. The spot itself keeps its size, so the rain finds a fire
    /// however small it is, and the touch area never shrinks to nothing.
    /// </summary>
    public Transform? look;

    protected override void OnEnable()
    {
        hp = 0.1f;
        hasWatter = false;
        counted = false;
        growingTime = cc?.growingFire ?? 0f;
        ShowSize();
    }

    protected override void Update()
    {
        var c = cc;
        if (c == null)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (hasWatter || c.victory)
        {
            hp -= dt;
        }
        else if (hp >= c.fireHp)
        {
            if (!counted)
            {
                counted = true;
                c.AddMaxFire();
            }
        }
        else if (growingTime < c.growingFire)
        {
            growingTime += dt;
        }
        else
        {
            hp += dt;
        }
        ShowSize();
        if (hp <= 0f)
        {
            c.Continue(index, transform.position);
            sceneObject.SetActive(false);
        }
    }

    private void ShowSize()
    {
        var full = cc?.fireHp ?? 1f;
        var k = Math.Clamp(hp / full, 0f, 1f);
        // The flames lick up and down a little, each fire on its own beat.
        var lick = 0.05f * MathF.Sin(Time.time * 9f + index * 1.7f);
        (look ?? transform).localScale = new Vector2(initialSize.X * (1f - lick), initialSize.Y * (1f + lick)) * k;
    }

    public void OnTriggerEnter(Collider other)
    {
        var c = cc;
        if (c == null || other != c.rainCol)
        {
            return;
        }
        // Only a fire that was counted as full leaves the count; rain on a small fire never
        // lowers it below the fires that really are full, so the loss stays within reach.
        if (counted)
        {
            counted = false;
            c.RainedOnFullFire();
        }
        hasWatter = true;
        growingTime = 0f;
    }

    public void OnTriggerExit(Collider other)
    {
        if (cc != null && other == cc.rainCol)
        {
            hasWatter = false;
        }
    }
}
