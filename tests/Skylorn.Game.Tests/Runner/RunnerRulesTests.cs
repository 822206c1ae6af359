/*
 * Checks the runner's step counting, its speed and animations, the loss of steps when the player
 * pauses, and the two buttons. Most tests load the scene, play through the countdown and then feed
 * sides straight to the controller's Run through Tap; only the last test presses the buttons
 * themselves. The count in currentLevel and the speed are the state they follow.
 */
using Runner;
using Skylorn.Engine;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Runner;

public class RunnerRulesTests : GymTestBase
{
    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadGym(RunnerScene.Name, RunnerScene.Build, "Zarek", "runner", tweak, seenBefore, "runner_turns", "runner_fast");

    /// <summary>Taps as letters: L and R, one frame each.</summary>
    private void Tap(Controller g, string taps)
    {
        // Any letter but L counts as right. The frame after each tap lets the game and its
        // animations catch up before the next.
        foreach (var t in taps)
        {
            g.Run(t == 'L');
            Host.Frames(1);
        }
    }

    /// <summary>
    /// The first step must be left, so "R" gives 0. "LRLL" climbs 1, 2, 3 and the repeated left
    /// takes it to 2. In "LRLRLRRL" the second R drops 6 to 5, and the L after it counts again,
    /// back to 6.
    /// </summary>
    [Theory]
    [InlineData("LRLRLR", 6)]
    [InlineData("R", 0)]
    [InlineData("RRR", 0)]
    [InlineData("LL", 0)]
    [InlineData("LRLL", 2)]
    [InlineData("LRLRR", 3)]
    [InlineData("LRLRLRRL", 6)]
    public void Left_then_right_in_turn_are_steps_and_a_wrong_side_takes_one_back_never_below_none(string taps, int steps)
    {
        var g = Load();
        PlayThroughCountdown(g);
        Tap(g, taps);
        Assert.Equal(steps, g.currentLevel);
    }

    [Fact]
    public void Each_step_speeds_zarek_the_track_and_his_feet_and_the_lightning_grows_with_him()
    {
        // Far more than the 98 steps tapped below, so the game cannot be won midway.
        var g = Load(c => c.iterations = 200);
        // Before the game the slowing already runs: he settles standing, time scale 0.5.
        Host.Seconds(5f);
        Assert.Equal("Idle", Playing(g.anim));
        Assert.Equal(0.5f, g.speed, 3);
        PlayThroughCountdown(g);
        var steps = 0;
        int? fastAt = null, phase2At = null, topAt = null;
        while (steps < 98)
        {
            Tap(g, steps % 2 == 0 ? "L" : "R");
            steps++;
            // The ??= keeps the first step at which each state shows and ignores later ones.
            fastAt ??= Playing(g.anim) == "Fast" ? steps : null;
            phase2At ??= Playing(g.lightning) == "phase2" ? steps : null;
            topAt ??= Playing(g.lightning) == "idle" ? steps : null;
        }
        // "Fast" from a third of the top speed: about 29 steps from 0.5; phase 2 at 5, the top at 10.
        Assert.InRange(fastAt!.Value, 29, 31);
        // The windows fit a gain of about 0.1 a step: from 0.5, speed 5 takes some 45 steps and
        // speed 10 some 95.
        Assert.InRange(phase2At!.Value, 45, 47);
        Assert.InRange(topAt!.Value, 95, 97);
        Assert.Equal(2f, g.runPitch, 1);
        Assert.True(g.floor!.timeScale >= 10f);
        Assert.True(g.lightning!.sceneObject.activeSelf);
        // Each spark may be any of three sounds, so their counts are added.
        Assert.True(PlayedCount(GymSounds.SparkPrefix + "0") + PlayedCount(GymSounds.SparkPrefix + "1") + PlayedCount(GymSounds.SparkPrefix + "2") >= 90);
        Assert.Equal(1, PlayedCount("runner_fast"));
    }

    [Fact]
    public void A_pause_of_two_seconds_takes_a_step_back_each_time_and_the_stride_slows()
    {
        var g = Load();
        PlayThroughCountdown(g);
        Tap(g, "LRLRLRLR");
        Assert.Equal(8, g.currentLevel);
        var speed = g.speed;
        // 1.9 s and then 0.15 s put the two checks on either side of the two-second limit.
        Host.Seconds(1.9f);
        Assert.Equal(8, g.currentLevel);
        Host.Seconds(0.15f);
        Assert.Equal(7, g.currentLevel);
        Assert.True(g.speed < speed);
        Host.Seconds(2f);
        Assert.Equal(6, g.currentLevel);
        // A tap puts the clock back: no step is lost for the next 2 s.
        Tap(g, "L");
        Host.Seconds(1.9f);
        Assert.Equal(7, g.currentLevel);
        // Wrong sides, twice: two steps back, and Zarek's hint is said once.
        Tap(g, "LL");
        Assert.Equal(5, g.currentLevel);
        // Two wrong sides in a row, yet the hint plays once.
        Assert.Equal(1, PlayedCount("runner_turns"));
    }

    [Fact]
    public void The_buttons_answer_mouse_and_finger_taps_before_go_only_take_the_hand_and_the_last_step_wins_with_a_flash()
    {
        var g = Load(c => c.iterations = 4, seenBefore: false);
        var left = g.leftBut!.transform.position;
        var right = g.rightBut!.transform.position;
        // Started directly instead of played through, so that a tap can land before canStart is
        // set.
        g.Countdown();
        Host.Seconds(0.5f);
        Assert.True(g.hand!.sceneObject.activeInHierarchy);
        Press(left, 1);
        Host.Frames(1);
        Lift(left, 1);
        Host.Frames(1);
        Assert.Null(g.hand);
        Assert.Equal(0, g.currentLevel);
        Host.Seconds(4f);
        Assert.True(g.canStart);

        // The pointers run 0, 1, 1, 0 while the sides alternate, so each button is pressed once by
        // each pointer.
        foreach (var (at, id) in new[] { (left, 0), (right, 1), (left, 1), (right, 0) })
        {
            Press(at, id);
            Host.Frames(1);
            Lift(at, id);
            Host.Frames(2);
        }
        Assert.Equal(4, g.currentLevel);
        // Gives the bar time to fill and the win to be declared.
        Host.Seconds(0.6f);
        Assert.Equal(1f, g.bar!.amount, 3);
        Assert.True(g.gameFinished && g.victory);
        Assert.Equal(1, PlayedCount(GymSounds.Flash));
        Assert.False(g.run!.enabled);
    }
}
