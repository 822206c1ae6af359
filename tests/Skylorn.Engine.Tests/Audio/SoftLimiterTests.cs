/*
 * Checks the limiter's curve on single samples, then its in-place pass over a buffer, including
 * samples that are not finite.
 */
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SoftLimiterTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(0.6f, 0.599f)]
    [InlineData(1f, 0.881f)]
    [InlineData(-2f, -0.998f)]
    public void Quiet_samples_pass_untouched_and_loud_ones_bend_below_full_scale(float x, float expected)
    {
        Assert.Equal(expected, SoftLimiter.Apply(x), 3);
    }

    [Fact]
    public void Twelve_full_scale_sounds_summed_never_reach_full_scale_and_louder_stays_louder()
    {
        var last = 0f;
        // Climbs in small steps to about 12, the sum of twelve sounds at 1, comparing each output
        // with the one before.
        for (var x = 0f; x <= 12f; x += 0.01f)
        {
            var y = SoftLimiter.Apply(x);
            Assert.True(y < 1f && y >= last, $"{x} gave {y} after {last}");
            Assert.Equal(-y, SoftLimiter.Apply(-x));
            last = y;
        }
        var mix = new[] { 0.3f, 12f, float.NaN, -0.7f, float.PositiveInfinity };
        SoftLimiter.Apply(mix);
        Assert.Equal(0.3f, mix[0]);
        // NaN lies in no range, so it too must have become an ordinary number.
        Assert.All(mix, v => Assert.InRange(v, -0.999f, 0.999f));
    }
}
