using System.Collections;
using System.Numerics;
using Skylorn.Engine;

/// <summary>The end of a sky run: the hero levels out and comes to its rest line while the world glides to a stop.</summary>
public static class ScrollGlide
{
    public const float Seconds = 2f;

    /// <summary>
    /// Over <see cref="Seconds"/>: the hero's turn goes to none and its local height to 0, and the
    /// shared speed factor of the layers falls from 1 to 0.
    /// </summary>
    public static IEnumerator ToStop(Transform hero)
    {
        var r0 = hero.localRotation;
        var p0 = hero.localPosition;
        var p1 = new Vector2(p0.X, 0);
        var elapsed = 0f;
        while (elapsed < Seconds)
        {
            yield return null;
            elapsed += Time.deltaTime;
            var f = Mathx.Clamp01(elapsed / Seconds);
            hero.localRotation = r0 * (1 - f);
            hero.localPosition = p0 + (p1 - p0) * f;
            ParallaxHelicopter.speedScale = 1 - f;
        }
    }
}
