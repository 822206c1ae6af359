using System.Numerics;
using PlatformShapes;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Platformer;

namespace Skylorn.Game.Tests.Helicopter;

/// <summary>
/// The platform shapes won the way a child plays them, in the real SDL renderer: from the splash
/// through the gym, the play button, then a finger (or the mouse, by turns) held to rise to the
/// next shape and lifted to sink, until every shape is caught; the gym stars, and back to the gym.
/// tests/e2e/shapes.sh runs it and checks the saved profile.
/// </summary>
public sealed class PlatformShapesEndToEnd
{
    [EndToEndFact]
    public void A_child_floats_mistra_to_every_shape_and_the_gym_pays()
    {
        using var run = new SkyWindowRun("shapes", 31);
        run.ToMainMenu();
        run.Tap("GymButton");
        run.Until(() => SkyWindowRun.ScreenIs("MenuGym") && SceneObject.Find("Gym_Helicopter") != null, 10, "the gym");
        run.Run(0.8f);
        run.Tap("Gym_Helicopter");
        run.Until(() => SkyWindowRun.ScreenIs(Controller.SceneName) && SceneObject.FindFirst<Controller>() != null, 10, "the platform shapes");
        var game = SceneObject.FindFirst<Controller>()!;
        run.Run(1.5f);
        run.Shot("shapes-01-start");
        run.Tap("PlayButton", 1);
        run.Until(() => game.counterFinish, 6, "GO!");
        run.Run(0.5f);
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "the hand shows on a first game");
        run.Shot("shapes-02-hand");

        var cam = Camera.main!;
        var mistra = game.boyRB!;
        var held = -1;
        var presses = 0;
        var at = Vector2.Zero;
        var shotCatch = false;
        var clock = 0f;
        while (!game.gameFinished && clock < 90f)
        {
            var goal = NextShapeY(mistra.transform.position) ?? -0.5f;
            var ahead = mistra.transform.position.Y + mistra.velocity.Y * 0.3f;
            if (held < 0 && ahead < goal - 0.25f)
            {
                held = presses++ % 2;
                at = cam.WorldToScreenPoint(new Vector2(1f, 0f));
                run.Press(held, at);
            }
            else if (held >= 0 && ahead > goal + 0.25f)
            {
                run.Release(held, at);
                held = -1;
            }
            run.Frame();
            clock += SkyWindowRun.Dt;
            if (!shotCatch && game.picks == 2)
            {
                shotCatch = true;
                run.Shot("shapes-03-catch");
            }
        }
        if (held >= 0)
        {
            run.Release(held, at);
        }
        Assert.True(game.gameFinished && game.victory, $"not won after {clock:0} s: {game.picks} of {game.iterations} shapes, {game.shots} shot");
        Assert.True(presses >= 4, $"only {presses} presses");
        run.Until(() => SceneObject.Find("BaseReward") != null, 10, "the reward");
        run.Run(0.5f);
        run.Shot("shapes-04-finish");
        var stars = ManagerUser.UserInfo.starsAmount;
        run.Tap("BaseReward", 1);
        run.Run(3f);
        Assert.Equal(stars + Main.gym_base_reward, ManagerUser.UserInfo.starsAmount);
        run.Tap("FinishBack");
        run.Until(() => SkyWindowRun.ScreenIs("MenuGym"), 10, "the gym again");
        run.Run(1f);
        run.Shot("shapes-05-gym");
        Assert.Contains(Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
        Assert.Equal(0, Runtime.ExceptionCount);
        File.WriteAllText(Path.Combine(run.Output, "shapes-summary.txt"), $"seconds {clock:0.0}\nshots {game.shots}\npicks {game.picks}\npresses {presses}\n");
    }

    /// <summary>The height of the nearest shape still coming towards her.</summary>
    private static float? NextShapeY(Vector2 mistra)
    {
        Shape? best = null;
        foreach (var s in SceneObject.Find("Shapes")!.GetComponentsInChildren<Shape>())
        {
            var x = s.transform.position.X;
            if (s.flying && !s.picked && x > mistra.X - 0.3f && (best == null || x < best.transform.position.X))
            {
                best = s;
            }
        }
        return best?.transform.position.Y;
    }
}
