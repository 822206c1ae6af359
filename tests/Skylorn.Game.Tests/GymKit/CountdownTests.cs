using Collector;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.GymKit;

/// <summary>The play button and the countdown every gym game starts with (the collector stands for them all).</summary>
public class CountdownTests : GymTestBase
{
    private Controller Load(bool seenBefore) =>
        LoadGym<Controller>(CollectorScene.Name, CollectorScene.Build, "Drizza", "collector", c => c.spawnCooldown = 1000f, seenBefore);

    [Fact]
    public void Play_counts_three_two_one_go_with_a_beep_each_and_only_then_the_game_begins_a_second_tap_changes_nothing()
    {
        var g = Load(seenBefore: false);
        Assert.False(g.countdown!.sceneObject.activeSelf);
        Assert.False(g.hand!.sceneObject.activeSelf);
        Assert.Contains(ManagerSound.NarrationsL, s => s.isPlaying && s.clip?.name == "instructionSound_" + CollectorScene.Name);

        g.Countdown();
        Host.Frames(1);
        g.Countdown();
        // The instruction stops at once and the first-time hand comes out.
        Assert.DoesNotContain(ManagerSound.NarrationsL, s => s.isPlaying);
        Assert.False(g.playButton!.activeSelf);
        Assert.True(g.hand.sceneObject.activeSelf);
        var seen = new List<string>();
        for (var i = 0; i < 60 * 5 && !g.begun; i++)
        {
            var text = g.countdown.sceneObject.activeSelf ? g.countdown.text : null;
            if (text != null && (seen.Count == 0 || seen[^1] != text))
            {
                seen.Add(text);
            }
            Assert.False(g.canMove);
            Host.Frames(1);
        }
        Assert.Equal(new[] { "3", "2", "1", GymLevel.GoText }, seen);
        Assert.Equal(3, PlayedCount(GymSounds.Beep));
        Assert.Equal(1, PlayedCount(GymSounds.Go));
        Assert.True(g.begun && g.canMove);
        Assert.False(g.countdown.sceneObject.activeSelf);
        Assert.Equal(1, g.dropsMade);
    }

    [Fact]
    public void The_hand_teaches_only_a_game_not_won_before()
    {
        var g = Load(seenBefore: true);
        PlayThroughCountdown(g);
        Assert.False(g.hand!.sceneObject.activeSelf);
    }
}
