using System.Numerics;
using Skylorn.Engine;

namespace Tatrix;

/// <summary>The warm light round a tile that points the right way: it swells in, breathes, and fades when the tile is turned away.</summary>
public sealed class TileGlow : Component
{
    public SpriteRenderer? glow;
    public float fadeTime = 0.2f;
    public bool lit;

    private float alpha;
    private float pop;

    public void Set(bool on)
    {
        if (on && !lit)
        {
            pop = 1f;
        }
        lit = on;
    }

    protected override void Update()
    {
        if (glow == null)
        {
            return;
        }
        var dt = Time.deltaTime;
        var step = fadeTime > 0 ? dt / fadeTime : 1f;
        alpha = lit ? MathF.Min(1f, alpha + step) : MathF.Max(0f, alpha - step);
        pop = MathF.Max(0f, pop - dt * 3f);
        var breathe = lit ? 0.03f * MathF.Sin(Time.time * 3f) : 0f;
        var k = 1f + 0.18f * pop + breathe;
        transform.localScale = new Vector2(k, k);
        glow.color = Color.White.WithAlpha(alpha);
    }
}
