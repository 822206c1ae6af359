using System.Numerics;
using Runner;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Runner;

/// <summary>
/// The runner won from the gym: left, right, left, right on the two big buttons, four taps a
/// second, the mouse for the first half and a finger for the rest, with one slip of the same side
/// twice on the way, as a child's would be.
/// </summary>
public sealed class RunnerEndToEnd : GymEndToEnd
{
    public RunnerEndToEnd()
        : base("runner")
    {
    }

    [EndToEndFact]
    public void A_child_taps_left_and_right_from_the_gym_to_the_stars() =>
        FromTheGymToAWinAndBack<Controller>(RunnerScene.Name);

    protected override void PlayToWin(GymLevel level)
    {
        var game = (Controller)level;
        var left = game.leftBut!.transform.position;
        var right = game.rightBut!.transform.position;
        var clock = 0f;
        var taps = 0;
        var slipped = false;
        var shotFast = false;
        var nextLeft = true;
        while (!game.gameFinished && clock < 120f)
        {
            var pointer = game.currentLevel < game.iterations / 2 ? Mouse : Finger;
            if (!slipped && game.currentLevel == 10)
            {
                // The slip: the same side again.
                slipped = true;
                nextLeft = !nextLeft;
            }
            var at = nextLeft ? left : right;
            Down(at, pointer);
            Frame();
            Up(at, pointer);
            nextLeft = !nextLeft;
            taps++;
            Run(14 * Dt);
            clock += 15 * Dt;
            if (!shotFast && game.lightning!.sceneObject.activeSelf && game.speed > 3.5f)
            {
                shotFast = true;
                Shot("04-fast");
            }
            if ((int)(clock / 3f) != (int)((clock - 15 * Dt) / 3f))
            {
                Note($"play {clock:0.0}s steps {game.currentLevel}/{game.iterations} speed {game.speed:0.00} track {game.floor!.timeScale:0.00} pitch {game.runPitch:0.00}");
            }
        }
        Note($"won after {clock:0.0}s and {taps} taps");
    }
}
