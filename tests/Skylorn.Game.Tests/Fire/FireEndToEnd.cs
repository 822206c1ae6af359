using System.Numerics;
using DrizzaFire;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;

namespace Skylorn.Game.Tests.Fire;

/// <summary>
/// Fire fighting from the map, in the real SDL renderer: a first game left alone until three fires
/// burn at full size (lost), the replay, and a game won by holding the mouse or a finger under the
/// cloud and leading it over the biggest fire until it is out, the way a child does.
/// </summary>
public sealed class FireEndToEnd : MissionEndToEnd
{
    public FireEndToEnd() : base("fire")
    {
    }

    [EndToEndFact]
    public void The_child_loses_once_then_puts_out_every_fire_and_the_win_is_saved()
    {
        StartApp(seed: 11);
        var game = OpenFromMap<Controller>(10, Controller.SceneName);
        Run(1.2f);
        Assert.True(ManagerSound.NarrationsL.Exists(s => s.clip?.name == "instructionSound_" + Controller.SceneName),
            "the instruction is not playing: " + string.Join(", ", ManagerSound.NarrationsL.Select(s => s.clip?.name)));
        Assert.NotNull(game.hand);
        Shot("02-start-hand");

        // Left alone, the fires grow until three burn at full size.
        Until(() => game.gameFinished ? game : null, 40, "the fires to win");
        Assert.False(game.victory);
        Assert.Equal(0, game.currentLevel);
        Shot("04-lost");

        game = Replay(game);
        Note("replayed");
        var clock = 0f;
        var pointer = 0;
        var held = false;
        DrizzaFire.Fire? target = null;
        var tookRain = false;
        while (!game.gameFinished && clock < 120f)
        {
            var cloud = game.drizzaCloud!.position;
            var finger = new Vector2(cloud.X, cloud.Y - 1.6f);
            if (!held)
            {
                target = Biggest(game);
                if (target != null)
                {
                    // Mouse and finger take turns, one fire each.
                    pointer = pointer == 0 ? 1 : 0;
                    Down(finger, pointer);
                    held = true;
                }
            }
            else if (target == null || !target.sceneObject.activeSelf)
            {
                Up(finger, pointer);
                held = false;
            }
            else
            {
                var step = Math.Clamp(target.transform.position.X - cloud.X, -0.22f, 0.22f);
                Move(finger + new Vector2(step, 0), pointer);
            }
            Frame();
            clock += Dt;
            if (!tookRain && held && game.rainPS!.particleCount > 30 && target is { hasWatter: true })
            {
                tookRain = true;
                Shot("03-rain");
            }
            if ((int)(clock / 2f) != (int)((clock - Dt) / 2f))
            {
                Note($"play {clock:0.0}s cloud {cloud.X:0.00} out {game.currentLevel}/{game.iterations} full {game.maxFireCount} burning {Burning(game)} pointer {pointer} held {held}");
            }
        }
        if (held)
        {
            Up(game.drizzaCloud!.position, pointer);
            Frame();
        }
        Assert.True(game.gameFinished, $"not won after {clock:0} s: {game.currentLevel} of {game.iterations} fires out");
        Assert.True(game.victory);
        Assert.Equal(game.iterations, game.currentLevel);
        Run(0.3f);
        Shot("06-won");
        TakeStarsAndGoBack(Controller.SceneName);
    }

    private static DrizzaFire.Fire? Biggest(Controller game)
    {
        DrizzaFire.Fire? best = null;
        foreach (var spot in game.fires)
        {
            var f = spot.GetComponent<DrizzaFire.Fire>();
            if (spot.activeSelf && f != null && (best == null || f.hp > best.hp))
            {
                best = f;
            }
        }
        return best;
    }

    private static int Burning(Controller game) => game.fires.Count(f => f.activeSelf);
}
