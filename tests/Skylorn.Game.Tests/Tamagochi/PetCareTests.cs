/*
 * Runs the washing mission frame by frame without a window and checks the controller's state after
 * simulated taps and drags. A test first calls StartGame, which copies the whale's rig files,
 * starts the core, loads the scene and fills Game and Wash. Washer then turns a step into pointer
 * events, while tests that need finer control inject the events themselves. Time moves only when
 * the host runs frames, so durations are checked as frame counts at 60 a second.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Tamagochi;

namespace Skylorn.Game.Tests.Tamagochi;

/// <summary>The whale's bath headless: the five steps through the pointer, the slots' alphas, and what makes no progress.</summary>
public class PetCareTests : CoreTestBase
{
    /// <summary>
    /// Null until StartGame has run, so a test calls that before it touches Game, Wash or A.
    /// </summary>
    private Controller Game = null!;
    private Washer Wash = null!;

    private Controller StartGame()
    {
        // The whale's slots are in its rig: the test needs its files.
        var from = Path.Combine(LookAndSound.ShippedAssets.Root, "art/games/tamagochi/whale");
        var to = Path.Combine(AppData.AssetsPath, "art/games/tamagochi/whale");
        Directory.CreateDirectory(to);
        // Copies only the files directly in the folder. This comes before the scene is created,
        // because the slots are read from these files.
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        }
        StartMain();
        Scenes.Register(TamagochiScene.Name, _ => TamagochiScene.Create());
        Scenes.LoadSceneAsync(TamagochiScene.Name);
        Host.Frames(4);
        Game = SceneObject.FindFirst<Controller>()!;
        // Washer advances time through this delegate, so its waits and the test's own use the same
        // clock.
        Wash = new Washer(Game, Host.Host, n => Host.Frames(n));
        return Game;
    }

    private float A(string slot) => Game.Alpha(slot);

    [Fact]
    public void Five_steps_rubbed_through_leave_a_clean_happy_whale_and_win_three_and_a_half_seconds_after_the_rag()
    {
        StartGame();
        Assert.Equal(1f, A("Dirty1"));
        Assert.Equal(0f, A("Water"));
        var bars = new List<float>();
        for (var step = 0; step < 5; step++)
        {
            Assert.True(Wash.Step(step, pointer: step % 2), $"step {step + 1} was not done");
            // Recorded after each step and compared at the end: one finished step of five gives 1
            // / 5 = 0.2, the last 5 / 5 = 1.
            bars.Add(Game.progressLevel / Game.maxLevel);
            switch (step)
            {
                case 0:
                    Assert.Equal(1f, A("Water"), 2);
                    break;
                case 1:
                    Assert.All(Controller.DirtSlots, s => Assert.Equal(0f, A(s)));
                    Assert.All(Controller.SoapSlots, s => Assert.Equal(1f, A(s)));
                    Assert.InRange(A("Water"), 0f, 0.1f);
                    break;
                case 2:
                    // Rinsing takes the foam off and brings the dirt slots back to full alpha; the
                    // brush step then has to clear them again.
                    Assert.All(Controller.SoapSlots, s => Assert.InRange(A(s), 0f, 0.01f));
                    Assert.All(Controller.DirtSlots, s => Assert.Equal(1f, A(s), 2));
                    break;
                case 3:
                    Assert.All(Controller.DirtSlots, s => Assert.Equal(0f, A(s)));
                    break;
            }
        }
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1.0f }, bars);
        Assert.InRange(A("Water"), 0f, 0.01f);
        Assert.Equal(WashingPhase.None, Game.currentPhase);
        var frames = 0;
        // The limit of 360 frames ends the loop if the mission never finishes; the range check
        // below then fails with 6 seconds. The accepted 3.45 to 3.55 seconds are about 207 to 213
        // frames.
        while (!Game.gameFinished && frames < 60 * 6)
        {
            Host.Frames(1);
            frames++;
        }
        Assert.True(Game.victory);
        Assert.InRange(frames / 60f, 3.45f, 3.55f);
        Assert.Contains("bath_whale", Played);
        Assert.Equal(4, Game.currInstruction);
    }

    [Fact]
    public void A_button_in_the_opening_or_for_another_step_does_nothing()
    {
        StartGame();
        // Half a second in, the opening still runs, so even the right button is refused. After 1.5
        // seconds more, start must be false.
        Host.Seconds(0.5f);
        Wash.Tap(Wash.Button(0), 0);
        Assert.False(Game.hasActiveTool);
        Host.Seconds(1.5f);
        Assert.False(Game.start);
        // Buttons 1 and 4 belong to the soap and the rag, while the mission is asking for the
        // hose.
        Wash.Tap(Wash.Button(1), 0);
        Wash.Tap(Wash.Button(4), 0);
        Assert.False(Game.hasActiveTool);
        Wash.Tap(Wash.Button(0), 0);
        Assert.True(Game.hasActiveTool);
        Assert.Equal(WashingPhase.Hose, Game.currLevelTool);
    }

    [Fact]
    public void Rubbing_outside_the_area_or_with_the_tool_let_go_makes_no_progress_and_keeps_the_time_done()
    {
        StartGame();
        Host.Seconds(1.8f);
        Wash.Tap(Wash.Button(0), 0);
        // The hose is gripped by its first child, not its middle, as Washer.Rub does in the hose
        // steps.
        var grip = Washer.Screen(Game.currTool!.GetChild(0).position);
        Host.Host.Inject(InputEvent.Down(0, grip.X, grip.Y));
        Host.Frames(1);
        // Held, but over the sand beside the tub.
        var away = Washer.Screen(new Vector2(3.5f, -3f));
        Host.Host.Inject(InputEvent.Move(0, away.X, away.Y));
        Host.Seconds(2f);
        // dragAcc counts down from dragDuration, so equality means that two seconds of holding the
        // tool off the whale used up nothing.
        Assert.Equal(Game.dragDuration, Game.dragAcc);
        // Onto the whale for a second, then let go there.
        var body = Washer.Screen(Game.whaleCollider!.transform.position);
        Host.Host.Inject(InputEvent.Move(0, body.X, body.Y));
        Host.Seconds(1f);
        var done = Game.dragDuration - Game.dragAcc;
        Assert.InRange(done, 0.9f, 1.05f);
        Host.Host.Inject(InputEvent.Up(0, body.X, body.Y));
        // The pointer was lifted over the whale, so only letting go can explain that the rubbed
        // time stands still.
        Host.Seconds(1.5f);
        Assert.Equal(done, Game.dragDuration - Game.dragAcc, 4);
        Assert.Equal(0f, Game.progressLevel);
        // Taken again and rubbed: it goes on from where it was.
        Assert.True(Wash.Rub(0, 0));
        Assert.Equal(1f, Game.progressLevel);
    }

    [Fact]
    public void Soaping_dries_the_whale_in_step_with_the_time_over_all_spots_and_a_spot_is_done_once()
    {
        StartGame();
        Assert.True(Wash.Step(0, 0));
        Host.Seconds(1f);
        // Waits up to two seconds for the soap to be asked for, since a tap before that would not
        // give the tool.
        for (var i = 0; i < 120 && (Game.currentPhase != WashingPhase.Soap || Game.start); i++)
        {
            Host.Frames(1);
        }
        Wash.Tap(Wash.Button(1), 0);
        var first = Game.colDirty[0]!;
        Assert.True(first.enabled);
        var at = Washer.Screen(Game.currTool!.position);
        Host.Host.Inject(InputEvent.Down(0, at.X, at.Y));
        Host.Frames(1);
        var spot = Washer.Screen(first.transform.position);
        Host.Host.Inject(InputEvent.Move(0, spot.X, spot.Y));
        Host.Seconds(1.5f);
        // dragAccSoap is one countdown shared by three spots, starting at 3 * dragDurationSoap.
        // The water fades by the share used: with half of the total gone, its alpha is 0.5.
        var soaped = 3 * Game.dragDurationSoap - Game.dragAccSoap;
        Assert.Equal(1f - soaped / (3 * Game.dragDurationSoap), A("Water"), 2);
        // With 3.5 seconds on the first spot it is finished: its collider goes off and its entry
        // in slotsInfo is set.
        Host.Seconds(2f);
        Assert.False(first.enabled);
        Assert.True(Game.slotsInfo[0]);
        // Staying on a finished spot must not use up time that belongs to the others.
        var left = Game.dragAccSoap;
        Host.Seconds(1f);
        Assert.Equal(left, Game.dragAccSoap);
        Assert.False(Game.slotsInfo[1]);
    }
}
