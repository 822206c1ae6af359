using System.Numerics;
using Helicopter;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;

namespace Skylorn.Game.Tests.Platformer;

/// <summary>
/// The flight flown to a win the way a child flies it, in the real SDL renderer: from the splash
/// to the map, Zarek's mission, the play button, then a hand that holds down (mouse and finger by
/// turns) to climb towards the next coin and lets go to sink, until the landing and the finish
/// screen. tests/e2e/flight.sh runs it and checks the saved profile.
/// </summary>
public sealed class FlightEndToEnd
{
    [EndToEndFact]
    public void A_child_flies_from_the_map_to_the_landing_and_the_win_is_saved()
    {
        using var run = new SkyWindowRun("flight", 13);
        run.ToMainMenu();
        run.Tap("MissionsButton");
        run.Until(() => SkyWindowRun.ScreenIs("MissionsMenu") && SceneObject.Find("Mission_9") != null, 10, "the map");
        run.Run(1f);
        run.Tap("Mission_9", 1);
        run.Run(0.8f);
        run.Shot("flight-01-orlan");
        run.Tap("PlayButton");
        run.Until(() => SkyWindowRun.ScreenIs(Controller.SceneName) && SceneObject.FindFirst<Controller>() != null, 10, "the flight");
        var game = SceneObject.FindFirst<Controller>()!;
        run.Run(2f);
        Assert.True(game.firstTime, "a first flight");
        run.Shot("flight-02-start");
        run.Tap("PlayButton", 1);
        run.Run(1.2f);
        run.Shot("flight-03-countdown");
        run.Until(() => game.movementEnabled, 5, "GO!");
        run.Run(0.4f);
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "the hand shows on a first flight");
        run.Shot("flight-04-hand");

        var cam = Camera.main!;
        var held = -1;
        var presses = 0;
        var heldAt = Vector2.Zero;
        bool shotCoins = false, shotBump = false, shotEnd = false;
        var clock = 0f;
        while (!game.gameFinished && clock < 120f)
        {
            var boy = game.boyTrans!.position;
            // Once in the flight the hand is careless, to see a bump and the way back from it.
            var goal = clock > 9f && game.hits == 0 ? ObstacleY(game, boy) : TargetY(game, boy);
            var vy = game.boyRB!.velocity.Y;
            var want = game.movementEnabled && !game.respawning && !game.lastWall && boy.Y + vy * 0.25f < goal;
            if (want && held < 0)
            {
                // Somewhere on the sky, right of the boy; mouse and finger by turns.
                held = presses++ % 2;
                heldAt = cam.WorldToScreenPoint(new Vector2(boy.X + 6f, -1f + (presses % 3)));
                run.Press(held, heldAt);
            }
            else if (!want && held >= 0)
            {
                run.Release(held, heldAt);
                held = -1;
            }
            run.Frame();
            clock += SkyWindowRun.Dt;
            if (!shotCoins && game.coins >= 3)
            {
                shotCoins = true;
                run.Shot("flight-05-coins");
            }
            if (!shotBump && game.respawning)
            {
                shotBump = true;
                // What to fly around is said at the first bump.
                Assert.Contains(ManagerSound.NarrationsL, n => n.clip?.name == "feedback_Platformer_bump");
                run.Run(0.3f);
                run.Shot("flight-06-bump");
            }
            if (!shotEnd && game.lastWall)
            {
                shotEnd = true;
                run.Run(1.9f);
                run.Shot("flight-07-landing");
            }
        }
        if (held >= 0)
        {
            run.Release(held, heldAt);
        }
        Assert.True(game.gameFinished && game.victory, $"not landed after {clock:0} s: counted {game.currDuration:0.0} s, hits {game.hits}");
        Assert.True(game.coins >= 5, $"only {game.coins} coins taken");
        Assert.True(game.hits >= 1, "the careless moment never met anything");
        Assert.True(presses >= 10, "the flight was not steered by hand");
        run.Until(() => SceneObject.FindFirst<FinishScreen>() != null, 6, "the finish screen");
        run.Until(() => SceneObject.Find("BaseReward") != null, 10, "the reward");
        run.Run(0.5f);
        run.Shot("flight-08-finish");
        run.Tap("BaseReward", 1);
        run.Run(3f);
        run.Shot("flight-09-wimbo");
        Assert.Contains(Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
        Assert.Equal(0, Runtime.ExceptionCount);
        File.WriteAllText(Path.Combine(run.Output, "flight-summary.txt"),
            $"seconds {clock:0.0}\ncoins {game.coins}\nhits {game.hits}\npresses {presses}\n");
    }

    private static float ObstacleY(Controller game, Vector2 boy)
    {
        foreach (var p in game.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>())
        {
            var at = p.transform.position;
            if (p.type is Prop.Type.Enemy or Prop.Type.Terrain && at.X > boy.X && at.X < boy.X + 5f)
            {
                return Math.Clamp(at.Y, -2.5f, 2.5f);
            }
        }
        return TargetY(game, boy);
    }

    /// <summary>The height of the next coin ahead (the coins trace a safe way), else the middle of the sky.</summary>
    private static float TargetY(Controller game, Vector2 boy)
    {
        var best = 0f;
        var bestX = float.MaxValue;
        foreach (var p in game.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>())
        {
            var at = p.transform.position;
            if (p.type == Prop.Type.Coin && at.X > boy.X - 0.2f && at.X < bestX && p.GetComponent<Collider>()!.enabled)
            {
                bestX = at.X;
                best = at.Y;
            }
        }
        return bestX - boy.X < 6f ? best : 0f;
    }
}
