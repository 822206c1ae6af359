/*
 * Checks the built-in motion library as data: the names it must hold, and the poses its recipes
 * give over time. Most checks play no animation; they take the pose of a hero, reset it, apply a
 * clip's recipe at a chosen time and read the part offsets back. Snapshot and Pose flatten a whole
 * pose into numbers for comparison, while Samples follows one part through a clip. One pose object
 * is reused within a test, so it must be reset before each recipe is applied.
 */
using Skylorn.Engine;
using static Skylorn.Engine.Tests.AnimKit;

namespace Skylorn.Engine.Tests;

public class MotionLibraryTests
{
    /// <summary>
    /// Joined to each hero's name, for example "Kiro" + "_Idle", so a hero added to the library
    /// needs all seven.
    /// </summary>
    private static readonly string[] HeroSuffixes = { "_Idle", "_Happy", "_Wrong", "_Ok", "_Talk", "_Win", "_Lose" };

    /// <summary>Names the menus, the map, the finish screen and the generic heroes set, exactly as written there.</summary>
    private static readonly string[] SharedNames =
    {
        "Idle", "Happy", "Wrong", "Ok", "Talk", "action", "idle", "bad", "WinBucle", "Win", "Lose", "appear", "disappear",
        "green_straight", "red_straight", "green_short", "red_short", "green_long", "red_long",
        "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza", "Wimbo", "Orlan",
        "Kiro_Wrong2", "Solko_Happy2", "Mistra_Happy2", "Wrong2", "rotate", "onoff",
    };

    /// <summary>
    /// Clips whose last pose must equal their first, since playback jumps from one to the other at
    /// each turn.
    /// </summary>
    private static readonly string[] Loops = { "Kiro_Idle", "Orlan_Talk", "Idle", "Talk", "WinBucle", "idle_sad", "Idle_sit", "Fast", "Slow", "GYM_Walk", "Gustel_Air", "Zarek" };

    /// <summary>
    /// Clips that must end in the untouched rest pose, so that a following rest animation starts
    /// without a jump.
    /// </summary>
    private static readonly string[] Reactions = { "Kiro_Happy", "Gustel_Ok", "Mistra_Wrong", "Solko_Win", "Zarek_Lose", "Happy", "Wrong", "Ok", "action", "bad", "Win", "Lose" };

    /// <summary>
    /// Each name is wrapped in its own array because a theory takes one argument array per case, so
    /// a missing name fails as a case of its own.
    /// </summary>
    public static IEnumerable<object[]> RequiredNames() =>
        MotionLibrary.Heroes.SelectMany(h => HeroSuffixes.Select(s => h + s)).Concat(SharedNames).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void Every_name_the_game_sets_is_registered(string name) => Assert.True(MotionLibrary.Default.Contains(name), name);

    /// <summary>
    /// Gives nine numbers per part in a fixed order, so two snapshots of the same pose object can
    /// be compared index by index. Swapped pictures are not part of it.
    /// </summary>
    private static float[] Snapshot(MotionPose p)
    {
        var values = new List<float>();
        for (var i = MotionPose.Root; i < p.Count; i++)
        {
            if (i == MotionPose.None)
            {
                continue;
            }
            var o = p.Get(i);
            // The remainder makes whole turns count as none: a part that ends at 360 degrees
            // compares equal to one at 0.
            values.AddRange(new[] { o.position.X, o.position.Y, o.rotation % 360f, o.scale.X, o.scale.Y, o.tint.r, o.tint.g, o.tint.b, o.tint.a });
        }
        return values.ToArray();
    }

    private static float[] Pose(MotionPose p, MotionClip clip, float t)
    {
        // Without the reset, parts this recipe doesn't touch would still hold the offsets of the
        // clip sampled before.
        p.Reset();
        clip.Recipe!.apply(p, t);
        return Snapshot(p);
    }

    /// <summary>
    /// Sets up a host before the hero and keeps only the hero's pose; no frame is run, so nothing
    /// but the tests moves it.
    /// </summary>
    private static MotionPose HeroPose()
    {
        _ = new TestHost();
        return Hero().Pose;
    }

    [Fact]
    public void Every_recipe_gives_finite_poses_over_its_whole_length()
    {
        var p = HeroPose();
        foreach (var name in MotionLibrary.Default.Names)
        {
            Assert.True(MotionLibrary.Default.TryGet(name, out var clip));
            Assert.True(clip.Duration > 0, name);
            // 41 samples take in both ends: k = 0 is time 0 and k = 40 is the full duration.
            for (var k = 0; k <= 40; k++)
            {
                var values = Pose(p, clip, clip.Duration * k / 40f);
                Assert.True(values.All(float.IsFinite), $"{name} at {k}/40");
            }
        }
    }

    [Fact]
    public void Loops_join_without_a_jump_and_reactions_end_where_the_rest_animation_begins()
    {
        var p = HeroPose();
        // Taken before any recipe is applied, so it holds the rest pose that reactions are
        // measured against.
        var rest = Snapshot(p);
        foreach (var name in Loops)
        {
            MotionLibrary.Default.TryGet(name, out var clip);
            var start = Pose(p, clip, 0);
            var end = Pose(p, clip, clip.Duration);
            for (var i = 0; i < start.Length; i++)
            {
                AssertNear(start[i], end[i], 0.02f);
            }
        }
        foreach (var name in Reactions)
        {
            MotionLibrary.Default.TryGet(name, out var clip);
            var end = Pose(p, clip, clip.Duration);
            for (var i = 0; i < rest.Length; i++)
            {
                AssertNear(rest[i], end[i], 0.02f);
            }
        }
    }

    /// <summary>
    /// Yields 121 poses of one part, both ends included; for a three-second clip that is one every
    /// 0.025 s, close enough to catch a blink. It runs lazily on the shared pose, so a sequence
    /// must be used up before the next is started.
    /// </summary>
    private static IEnumerable<PartOffset> Samples(MotionPose p, string name, int part)
    {
        MotionLibrary.Default.TryGet(name, out var clip);
        for (var k = 0; k <= 120; k++)
        {
            p.Reset();
            clip.Recipe!.apply(p, clip.Duration * k / 120f);
            yield return p.Get(part);
        }
    }

    [Fact]
    public void The_main_moods_read_as_what_they_are()
    {
        var p = HeroPose();
        // Idle: a gentle bob and a blink within its three seconds.
        Assert.InRange(Samples(p, "Kiro_Idle", MotionPose.Root).Max(o => o.position.Y), 2f, 8f);
        Assert.Contains(Samples(p, "Kiro_Idle", p.Eyes), o => o.scale.Y < 0.3f);
        // Happy: off the ground, with both arms up.
        Assert.True(Samples(p, "Kiro_Happy", MotionPose.Root).Max(o => o.position.Y) > 40f);
        Assert.True(Samples(p, "Kiro_Happy", p.ArmL).Min(o => o.rotation) < -90f);
        Assert.True(Samples(p, "Kiro_Happy", p.ArmR).Max(o => o.rotation) > 90f);
        // Wrong: the head shakes both ways and the sad mouth shows.
        var head = Samples(p, "Kiro_Wrong", p.Head).ToList();
        Assert.True(head.Max(o => o.rotation) > 5f && head.Min(o => o.rotation) < -5f);
        Assert.Contains(Samples(p, "Kiro_Wrong", p.Mouth), o => o.swap == "mouth_sad");
        // Talk: the mouth opens and closes.
        var mouth = Samples(p, "Kiro_Talk", p.Mouth).Select(o => o.scale.Y).ToList();
        Assert.True(mouth.Max() - mouth.Min() > 0.3f);
    }
}
