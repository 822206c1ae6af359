using System.Numerics;
using Dodger;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Platformer;

namespace Skylorn.Game.Tests.Dodger;

/// <summary>
/// The dodger in the real SDL renderer, from the splash through the gym: once won by a child who
/// jumps (a tap) over low robots and holds duck under high ones, mouse and finger by turns, then
/// the gym stars and back to the gym; and once lost by a child who only watches. tests/e2e/dodger.sh
/// runs both and checks the saved profiles.
/// </summary>
public sealed class DodgerEndToEnd
{
    /// <summary>
    /// Returns only once movementEnabled is true, so the caller can use the move buttons straight
    /// away. The prefix keeps the screenshots of the two tests apart.
    /// </summary>
    private static global::Dodger.Controller ToDodger(SkyWindowRun run, string prefix)
    {
        run.ToMainMenu();
        run.Tap("GymButton");
        run.Until(() => SkyWindowRun.ScreenIs("MenuGym") && SceneObject.Find("Gym_Dodger") != null, 10, "the gym");
        run.Run(0.8f);
        run.Tap("Gym_Dodger", 1);
        run.Until(() => SkyWindowRun.ScreenIs(global::Dodger.Controller.SceneName) && SceneObject.FindFirst<global::Dodger.Controller>() != null, 10, "the dodger");
        var game = SceneObject.FindFirst<global::Dodger.Controller>()!;
        run.Run(1.5f);
        run.Shot(prefix + "-01-start");
        run.Tap("PlayButton", 1);
        run.Until(() => game.movementEnabled, 6, "GO!");
        return game;
    }

    [EndToEndFact]
    public void A_child_jumps_and_ducks_past_every_robot_to_the_finish_and_the_gym_pays()
    {
        using var run = new SkyWindowRun("dodger-win", 21);
        var game = ToDodger(run, "dodger-win");
        run.Run(0.3f);
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "the hand shows on a first game");
        run.Shot("dodger-win-02-hand");
        var cam = Camera.main!;
        var duck = SkyWindowRun.ScreenOf("DuckButton");
        var jump = SkyWindowRun.ScreenOf("JumpButton");
        // Its parity picks the pointer, so presses go 0, 1, 0, 1 across jumps and ducks alike; the
        // total is checked after the loop.
        var presses = 0;
        // The pointer that holds the duck button, or -1 when none does; the release has to name
        // the same pointer as the press.
        var ducking = -1;
        bool shotJump = false, shotDuck = false, shotFinish = false;
        var clock = 0f;
        while (!game.gameFinished && clock < 90f)
        {
            var solko = game.solko!.transform.position.X;
            var next = NextRobot(game, solko);
            var gap = next != null ? next.transform.position.X - solko : float.MaxValue;
            // Ducking begins under 1.6 units and ends beyond 2.5, so the button does not flicker
            // between the two. NextRobot keeps a robot until it is 1.1 behind: with the high one
            // at -1.0 the hold stays, and once it drops out, a next high robot at 2.0 keeps the
            // hold while one at 3.0 ends it. A hit that stops movement releases the button too.
            if (ducking >= 0 && (next == null || next.type != Prop.Type.Top || !game.movementEnabled || gap > 2.5f))
            {
                run.Release(ducking, duck);
                ducking = -1;
            }
            else if (next != null && game.movementEnabled && game.canPush)
            {
                if (next.type == Prop.Type.Bot && gap < 1.25f)
                {
                    var p = presses++ % 2;
                    run.Press(p, jump);
                    // A frame has to pass between press and release, so that the game sees the
                    // button down before it goes up.
                    run.Frame();
                    run.Release(p, jump);
                }
                else if (next.type == Prop.Type.Top && gap < 1.6f && ducking < 0)
                {
                    ducking = presses++ % 2;
                    run.Press(ducking, duck);
                }
            }
            run.Frame();
            // Counts one step for each turn of the loop; the extra frame inside a jump tap and the
            // wait at the finish are not added, so the 90 limits turns, not all the time played.
            clock += SkyWindowRun.Dt;
            if (!shotJump && game.pose!.lift > 1f)
            {
                shotJump = true;
                run.Shot("dodger-win-03-jump");
            }
            // The robot was picked before the frame but its position is read again after it, so
            // the picture is taken when the robot is really close to or over him.
            if (!shotDuck && game.stillBending && next != null && next.transform.position.X - game.solko.transform.position.X < 0.3f)
            {
                shotDuck = true;
                run.Shot("dodger-win-04-duck");
            }
            if (!shotFinish && game.lastWall)
            {
                shotFinish = true;
                run.Run(2.2f);
                run.Shot("dodger-win-05-cheer");
            }
        }
        // The game can end while duck is held, and the loop then stops before its own release.
        if (ducking >= 0)
        {
            run.Release(ducking, duck);
        }
        Assert.True(game.gameFinished && game.victory, $"not won after {clock:0} s: {game.hits} hits, {game.currentLifes} hearts, walked {game.currDuration:0} s");
        Assert.True(presses >= 6, $"only {presses} presses");
        Assert.True(shotJump && shotDuck, "the run had no jump or no duck");
        run.Until(() => SceneObject.Find("BaseReward") != null, 10, "the reward");
        run.Run(0.5f);
        run.Shot("dodger-win-06-finish");
        // Read before the reward is tapped, since the check below is on the difference the tap
        // makes.
        var stars = ManagerUser.UserInfo.starsAmount;
        run.Tap("BaseReward", 1);
        run.Run(3f);
        Assert.Equal(stars + Main.gym_base_reward, ManagerUser.UserInfo.starsAmount);
        run.Tap("FinishBack");
        run.Until(() => SkyWindowRun.ScreenIs("MenuGym"), 10, "the gym again");
        run.Run(1f);
        run.Shot("dodger-win-07-gym");
        Assert.Contains(global::Dodger.Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
        Assert.Equal(0, Runtime.ExceptionCount);
        File.WriteAllText(Path.Combine(run.Output, "dodger-win-summary.txt"), $"seconds {clock:0.0}\nhits {game.hits}\npresses {presses}\nstars {ManagerUser.UserInfo.starsAmount}\n");
    }

    [EndToEndFact]
    public void A_child_who_only_watches_loses_the_three_hearts_and_the_game()
    {
        using var run = new SkyWindowRun("dodger-loss", 22);
        var game = ToDodger(run, "dodger-loss");
        var shotHit = false;
        // The callback looks at the game while the wait goes on. Since hits stays at 1 until the
        // second robot, shotHit limits the narration check and the picture to the first time.
        run.Until(() => game.gameFinished, 60, "the third robot", () =>
        {
            if (!shotHit && game.hits == 1)
            {
                shotHit = true;
                Assert.Contains(ManagerSound.NarrationsL, n => n.clip?.name == "feedback_Dodger_hit");
                run.Run(0.2f);
                run.Shot("dodger-loss-02-hit");
            }
        });
        Assert.False(game.victory);
        Assert.Equal(3, game.hits);
        Assert.Equal(0, game.currentLifes);
        run.Until(() => SceneObject.Find("FinishReplay") != null, 10, "the finish screen");
        run.Run(1f);
        run.Shot("dodger-loss-03-finish");
        Assert.DoesNotContain(global::Dodger.Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    /// <summary>
    /// The leftmost armed robot that is not yet 1.1 units behind Solko, or null. With Solko at 0
    /// and robots at -1.3, -0.6 and 4, it gives the one at -0.6, so a robot still passing him
    /// counts before the one to come.
    /// </summary>
    private static Prop? NextRobot(global::Dodger.Controller game, float solko)
    {
        Prop? best = null;
        foreach (var p in game.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>())
        {
            var x = p.transform.position.X;
            if (p.type != Prop.Type.Loading && p.armed && x > solko - 1.1f && (best == null || x < best.transform.position.X))
            {
                best = p;
            }
        }
        return best;
    }
}
