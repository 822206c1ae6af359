/*
 * Plays the collector by itself, steering by the game's own state rather than by the screen.
 * PlayToWin runs one frame per pass: it picks the pointer, asks GoalX where the catcher should be,
 * moves the held pointer a short step that way and then advances the game. GoalX works from the
 * drops that Live returns.
 */
using System.Numerics;
using Collector;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Collector;

/// <summary>
/// The collector won from the gym: a finger (the mouse for the first half, then a real finger)
/// holds Drizza and leads her under the lowest good drop, away from fake ones, and takes hold of
/// her again after a stun.
/// </summary>
public sealed class CollectorEndToEnd : GymEndToEnd
{
    public CollectorEndToEnd()
        : base("collector")
    {
    }

    [EndToEndFact]
    public void A_child_catches_the_good_drops_from_the_gym_to_the_stars() =>
        FromTheGymToAWinAndBack<Controller>(CollectorScene.Name);

    /// <summary>
    /// Three local values carry the touch from frame to frame: pointer is null while nothing is
    /// pressed, at is the last point sent, and clock limits play to 150 seconds of game time.
    /// </summary>
    protected override void PlayToWin(GymLevel level)
    {
        var game = (Controller)level;
        var catcher = game.catcher!;
        int? pointer = null;
        var at = Vector2.Zero;
        var shotPlay = false;
        var shotStun = false;
        var clock = 0f;
        while (!game.gameFinished && clock < 150f)
        {
            // Integer division: with 15 iterations the mouse plays catches 0 to 6 and the finger
            // the rest.
            var wanted = game.currentLevel < game.iterations / 2 ? Mouse : Finger;
            // A stun or a change of pointer lets go in this frame; the new press comes in a later
            // one, once she can move.
            if (!game.canMove || (pointer != null && pointer != wanted))
            {
                if (pointer != null)
                {
                    Up(at, pointer.Value);
                    pointer = null;
                }
                // Requiring a first catch keeps a catcher who cannot move yet from being
                // photographed as stunned.
                if (!game.canMove && !shotStun && game.currentLevel > 0)
                {
                    shotStun = true;
                    Shot("04-stunned");
                }
            }
            else
            {
                var here = catcher.position;
                // At most 0.22 units a frame, so she slides instead of jumping: from 1 towards 3
                // the next point is 1.22.
                var step = Math.Clamp(GoalX(game, here) - here.X, -0.22f, 0.22f);
                var next = here + new Vector2(step, 1.2f);
                if (pointer == null)
                {
                    // Pressed straight above her, without the step. She keeps her distance from
                    // the finger, so a press already shifted would leave her behind the goal by
                    // that much.
                    at = here + new Vector2(0, 1.2f);
                    Down(at, wanted);
                    pointer = wanted;
                }
                else
                {
                    at = next;
                    Move(at, wanted);
                }
            }
            Frame();
            clock += Dt;
            if (!shotPlay && Live(game).Count >= 3)
            {
                shotPlay = true;
                Shot("04-play");
            }
            // True once every 3 seconds, when the whole number of 3-second spans goes up.
            if ((int)(clock / 3f) != (int)((clock - Dt) / 3f))
            {
                Note($"play {clock:0.0}s caught {game.currentLevel}/{game.iterations} drops {game.dropsMade} fakes {game.fakesMade} catcher {catcher.position.X:0.00} can move {game.canMove}");
            }
        }
        if (pointer != null)
        {
            Up(at, pointer.Value);
        }
        Note($"won after {clock:0.0}s: {game.dropsMade} drops, {game.fakesMade} fake");
    }

    /// <summary>Under the good drop that lands first, stepping aside from a fake one about to land.</summary>
    private static float GoalX(Controller game, Vector2 here)
    {
        // With no good drop in reach she stays where she is. Drops less than 0.6 above her are
        // passed over as too late to steer for.
        var goal = here.X;
        var lowest = float.MaxValue;
        foreach (var d in Live(game))
        {
            var p = d.transform.position;
            if (!d.isFake && p.Y > here.Y + 0.6f && p.Y < lowest)
            {
                lowest = p.Y;
                goal = p.X;
            }
        }
        foreach (var d in Live(game))
        {
            var p = d.transform.position;
            if (d.isFake && p.Y > here.Y + 0.6f && p.Y < here.Y + 3.2f && MathF.Abs(p.X - goal) < 1.3f)
            {
                // Steps to 1.6 from the fake one, outside the 1.3 that counts as too near: with
                // the goal at 2 and a fake at 1.5, the goal becomes 3.1. A tie goes right.
                goal = p.X + (goal >= p.X ? 1.6f : -1.6f);
            }
        }
        // Applied last, because stepping aside can push the goal past the edge of her range.
        return Math.Clamp(goal, -game.marginX, game.marginX);
    }

    private static List<WaterDrop> Live(Controller game) =>
        game.poolRoot!.sceneObject.GetComponentsInChildren<WaterDrop>().FindAll(d => d.live);
}
