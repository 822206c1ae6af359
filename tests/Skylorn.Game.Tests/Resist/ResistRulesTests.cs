using System.Numerics;
using Resist;
using Skylorn.Engine;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Resist;

public class ResistRulesTests : GymTestBase
{
    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadGym(ResistScene.Name, ResistScene.Build, "Gustel", "resist", tweak, seenBefore, "resist_push");

    private static Vector2 Centre => ResistScene.TrackCentre;

    /// <summary>The point of the track at <paramref name="degrees"/>, a little outside it, as a finger would be.</summary>
    private static Vector2 OnTrack(float degrees, float reach = 1.1f)
    {
        var a = degrees * Mathx.Deg2Rad;
        return Centre + new Vector2(ResistScene.TrackX * MathF.Cos(a), ResistScene.TrackY * MathF.Sin(a)) * reach;
    }

    /// <summary>A finger on the knob, taken along the track through <paramref name="angles"/> (degrees), one frame each, then lifted.</summary>
    private void Drag(Controller g, int finger, params float[] angles)
    {
        Press(g.knob!.transform.position, finger);
        Host.Frames(1);
        foreach (var a in angles)
        {
            MoveTo(OnTrack(a), finger);
            Host.Frames(1);
        }
        Lift(OnTrack(angles[^1]), finger);
        Host.Frames(1);
    }

    private static float[] Sweep(float from, float to, float step = 15f)
    {
        var n = (int)MathF.Ceiling(MathF.Abs(to - from) / step);
        var all = new float[n + 1];
        for (var i = 0; i <= n; i++)
        {
            all[i] = from + (to - from) * i / n;
        }
        return all;
    }

    public static TheoryData<string, float[], int> Paths => new()
    {
        // The knob starts at the bottom (270°); the mark is at the top (90°).
        { "two turns counter-clockwise", Sweep(270, 270 + 720), 2 },
        { "two turns clockwise", Sweep(270, 270 - 720), 2 },
        { "jitter across the mark", [.. Sweep(270, 450), 80, 100, 80, 100, 85, 95, 80, 100], 1 },
        { "up to the mark and back", [.. Sweep(270, 445), .. Sweep(445, 270)], 0 },
        { "over, back to the far side, over again", [.. Sweep(270, 460), .. Sweep(460, 270), .. Sweep(270, 460)], 2 },
        { "over, round to the far side, back over", [.. Sweep(270, 630), .. Sweep(630, 420)], 2 },
        { "half way round and back", [.. Sweep(270, 380), .. Sweep(380, 270)], 0 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_pass_of_the_mark_counts_once_whichever_way_and_a_wobble_on_it_never_twice(string what, float[] path, int passes)
    {
        var d = new SceneObject("Detector").AddComponent<CircleDetector>(x => x.markAngle = ResistScene.MarkAngle);
        var at = path[0];
        foreach (var next in path)
        {
            d.Turned(SliderForce.Normalise(at), SliderForce.Normalise(next));
            at = next;
        }
        Assert.True(passes == d.passes, $"{what}: {d.passes} passes counted, {passes} expected");
    }

    [Fact]
    public void The_knob_follows_the_finger_round_the_track_both_ways_and_waits_for_go()
    {
        var g = Load();
        var knob = g.knob!;
        var start = knob.transform.position;
        Drag(g, 1, Sweep(270, 360));
        Assert.Equal(start, knob.transform.position);

        PlayThroughCountdown(g);
        foreach (var (id, path) in new[] { (1, Sweep(270, 460)), (0, Sweep(100, -280)) })
        {
            Press(knob.transform.position, id);
            Host.Frames(1);
            foreach (var a in path)
            {
                MoveTo(OnTrack(a), id);
                Host.Frames(1);
                // On the track, at the finger's angle.
                var want = Centre + new Vector2(ResistScene.TrackX * MathF.Cos(a * Mathx.Deg2Rad), ResistScene.TrackY * MathF.Sin(a * Mathx.Deg2Rad));
                Assert.True(Vector2.Distance(want, knob.transform.position) < 1e-3f, $"at {a}° the knob is at {knob.transform.position}, not {want}");
            }
            Lift(OnTrack(path[^1]), id);
            Host.Frames(1);
        }
        // Anticlockwise over the mark; then clockwise: back over it (too soon to count), round the far side and over it again.
        Assert.True(2 == g.currentLevel, $"{g.detector!.passes} passes, armed {g.detector.armed}, knob at {knob.angle}");

        // A move too small to see leaves it still; a finger that is not on the knob does not turn it.
        var here = knob.transform.position;
        Press(here, 1);
        Host.Frames(1);
        var before = knob.angle;
        MoveTo(here + new Vector2(0.000001f, 0), 1);
        Host.Frames(1);
        Assert.Equal(before, knob.angle);
        Lift(here, 1);
        Host.Frames(1);
        Press(Centre + new Vector2(-4f, 2.5f), 1);
        Host.Frames(1);
        MoveTo(OnTrack(0), 1);
        Host.Frames(1);
        Assert.Equal(before, knob.angle);
    }

    [Fact]
    public void A_turn_blows_gustel_off_the_rock_and_the_wind_takes_him_back_even_after_quick_turns()
    {
        var g = Load(c => c.iterations = 3, seenBefore: false);
        PlayThroughCountdown(g);
        Assert.True(g.hand!.sceneObject.activeInHierarchy);
        var gustel = g.gustel!;
        // Drifting left with the wind until the rock stops him.
        var x0 = gustel.transform.position.X;
        Host.Seconds(1f);
        Assert.True(gustel.transform.position.X < x0);
        for (var i = 0; i < 60 * 20 && !gustel.limit; i++)
        {
            Host.Frames(1);
        }
        Assert.True(gustel.limit, "the rock never stopped him");
        var stopped = gustel.transform.position.X;
        Host.Seconds(0.5f);
        Assert.Equal(stopped, gustel.transform.position.X);

        // Two quick turns: blown back, the hand gone, and then the wind wins again, the normal way.
        Drag(g, 1, Sweep(270, 270 + 720, 30));
        Assert.Equal(2, g.currentLevel);
        Assert.Null(g.hand);
        Assert.Equal(2, PlayedCount(GymSounds.Gust));
        Assert.Equal("Gustel_Air_Force", Playing(g.gustelAnim));
        Assert.Equal(1, PlayedCount("resist_push"));
        Host.Seconds(0.35f);
        var back = gustel.transform.position.X;
        Assert.True(back > stopped, "the burst did not blow him back");
        Assert.False(gustel.limit);
        Assert.Equal(ResistScene.Drift, gustel.drift);
        Host.Seconds(1f);
        Assert.True(gustel.transform.position.X < back, "after the burst the wind does not take him again");

        Drag(g, 0, Sweep(270, 270 + 360, 30));
        Host.Seconds(0.6f);
        Assert.True(g.gameFinished && g.victory);
        Assert.Equal(1f, g.bar!.amount, 3);
    }
}
