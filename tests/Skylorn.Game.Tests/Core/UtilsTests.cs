/*
 * Checks the timed routines, shuffles, random ranges and arithmetic helpers. The routines need a
 * live component to run on, so StartRunner starts a scene with one object, and frames are then
 * counted by hand. Random results are tested by drawing many times and looking at the set or
 * spread of the outcomes.
 */
using Quorvel;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class UtilsTests : CoreTestBase
{
    /// <summary>
    /// Adds nothing to Component; it only gives the sequences an owner.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private Runner StartRunner()
    {
        Scenes.Register("T", _ => new SceneObject("runner").AddComponent<Runner>());
        Host.Host.Start("T");
        return SceneObject.Find("runner")!.GetComponent<Runner>()!;
    }

    [Fact]
    public void DoWhile_half_a_second_at_60_fps_calls_30_or_31_times_growing_to_just_past_one()
    {
        var runner = StartRunner();
        var seen = new List<float>();
        runner.StartSequence(Routines.DoWhile(0.5f, seen.Add));

        Host.Frames(60);

        // Each frame adds (1/60) / 0.5 = 1/30, so 30 calls reach 1. Float error can leave the
        // thirtieth just short, which costs one more call. Only the last value may reach or pass
        // 1.
        Assert.InRange(seen.Count, 30, 31);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(1f / 30f, p.Second - p.First, 3));
        Assert.InRange(seen[^1], 1f, 1f + 1f / 30f);
        Assert.True(seen[^2] < 1f);
    }

    [Fact]
    public void DoWhile_counts_game_time_and_a_zero_duration_calls_nothing()
    {
        var runner = StartRunner();
        var none = 0;
        var halfSpeed = 0;
        runner.StartSequence(Routines.DoWhile(0, _ => none++));
        Time.timeScale = 0.5f;
        runner.StartSequence(Routines.DoWhile(0.5f, _ => halfSpeed++));

        Host.Frames(90);

        Assert.Equal(0, none);
        // At half speed 0.5 s of game time takes 1 s, or 60 frames; the 90 frames run leave a
        // margin.
        Assert.InRange(halfSpeed, 60, 61);
    }

    [Fact]
    public void Do_waits_real_time_even_under_a_time_scale()
    {
        var runner = StartRunner();
        Time.timeScale = 0.25f;
        float? ranAt = null;
        runner.StartSequence(Routines.Do(0.42f, () => ranAt = Time.unscaledTime));

        // 25 frames are 0.417 s, just short of 0.42, and the 26th reaches 0.433 s. Counted in
        // scaled time the wait would last 1.68 s.
        Host.Frames(25);
        Assert.Null(ranAt);
        Host.Frames(2);

        Assert.NotNull(ranAt);
        Assert.InRange(ranAt!.Value, 0.42f, 0.42f + 1.5f / 60f);
    }

    [Fact]
    public void A_sequence_stops_with_the_object_that_runs_it()
    {
        var runner = StartRunner();
        var ran = false;
        runner.StartSequence(Utils.ActionRoutine(0.2f, () => ran = true));

        // Destroyed before the 0.2 s are up; the 30 frames that follow last 0.5 s, so a surviving
        // routine would have run.
        SceneObject.Destroy(runner.sceneObject);
        Host.Frames(30);

        Assert.False(ran);
    }

    [Fact]
    public void ShuffledIndexArray_holds_each_index_once()
    {
        for (var n = 0; n <= 6; n++)
        {
            var a = Utils.ShuffledIndexArray(n);
            // Sorting must give 0 to n-1, which rules out both gaps and repeats. n = 0 has to give
            // an empty array.
            Assert.Equal(Enumerable.Range(0, n), a.Order());
        }
    }

    [Fact]
    public void ShuffleArray_gives_every_order_about_as_often()
    {
        // A shuffle that draws from 0..i-1 instead of 0..i only ever makes the two cyclic orders of three.
        var counts = new Dictionary<string, int>();
        for (var k = 0; k < 6000; k++)
        {
            var a = new[] { 'a', 'b', 'c' };
            Utils.ShuffleArray(a);
            var key = new string(a);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Six orders share 6000 runs, so 1000 each is expected. The standard deviation is about
        // 29, so the band of 150 either way is some five deviations wide and rarely fails by
        // chance.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    /// <summary>
    /// The first bound is included and the second is not, in either direction: (2, 5) gives 2 to 4,
    /// and (5, 2) gives 3 to 5. Equal bounds return that value.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 3)]
    [InlineData(2, 5, 2, 4)]
    [InlineData(5, 2, 3, 5)]
    [InlineData(-1, 1, -1, 0)]
    public void Integer_range_follows_the_engine_rule(int a, int b, int lo, int hi)
    {
        var seen = new HashSet<int>();
        // With at most three possible values, 400 draws make it practically certain that each one
        // turns up.
        for (var i = 0; i < 400; i++)
        {
            seen.Add(Rng.Range(a, b));
        }

        Assert.Equal(Enumerable.Range(lo, hi - lo + 1), seen.Order());
    }

    [Fact]
    public void Multiplication_takes_both_operands_from_the_range()
    {
        for (var i = 0; i < 200; i++)
        {
            var op = Operations.Multiplication(2, 10);
            // The upper bound 10 is excluded, so operands run from 2 to 9.
            Assert.InRange(op.x, 2, 9);
            Assert.InRange(op.y, 2, 9);
            Assert.Equal(op.x * op.y, op.z);
        }
    }
}
