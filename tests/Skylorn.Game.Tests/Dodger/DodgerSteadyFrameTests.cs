using Dodger;
using Skylorn.Engine;
using Skylorn.Game.Tests.Platformer;

namespace Skylorn.Game.Tests.Dodger;

public class DodgerSteadyFrameTests : SkyGameTestBase
{
    private global::Dodger.Controller game = null!;
    private bool ducking;

    [Fact]
    public void Walking_frames_allocate_nothing_while_robots_come_and_solko_jumps_and_ducks()
    {
        game = LoadGame<global::Dodger.Controller>(global::Dodger.Controller.SceneName, DodgerScene.Build,
            ["art/heroes/Solko", "art/ui", "art/games/dodger", DodgerScene.AreaFolder], c => c.TimeToEndStart = 1e9f);
        TapOn("PlayButton");
        RunUntil(() => game.movementEnabled, 6f, "GO!");
        // Every robot of every copy swings once first: an animation's first play on an animator sets it up.
        for (var f = 0; f < 9000; f++)
        {
            Step(out _);
            Host.Frames(1);
        }
        long steadyBytes = 0;
        var steady = 0;
        var laid = 0;
        // What an event sets off starts within a frame after it; only the frames after that are steady.
        var sinceEvent = 2;
        for (var f = 0; f < 1800 && !game.gameFinished; f++)
        {
            Step(out var input);
            var sounds = Backend.Audio.Played.Count;
            var next = game.chain!.nextAreaPos;
            var hits = game.hits;
            var playing = game.solkoAnim!.AnimationState.GetCurrent(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            laid += next != game.chain.nextAreaPos ? 1 : 0;
            // A press, a sound, an area laid, a hit or a change of Solko's animation is an event; the rest must cost nothing.
            var quiet = !input && sounds == Backend.Audio.Played.Count && next == game.chain.nextAreaPos && hits == game.hits && game.movementEnabled
                && playing == game.solkoAnim.AnimationState.GetCurrent(0);
            sinceEvent = quiet ? sinceEvent + 1 : 0;
            if (sinceEvent >= 2)
            {
                steady++;
                steadyBytes += bytes;
            }
        }
        Assert.False(game.gameFinished, $"the walk ended in the measured time after {game.hits} hits");
        Assert.True(laid >= 2, "no area was laid down in the measured walk");
        Assert.True(steady > 900, $"only {steady} steady frames");
        Assert.Equal(0, steadyBytes);
    }

    /// <summary>A careful child: jumps when a low robot is near, holds duck while a high one passes.</summary>
    private void Step(out bool input)
    {
        input = false;
        var solko = game.solko!.transform.position.X;
        Prop? near = null;
        foreach (var p in game.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>())
        {
            var x = p.transform.position.X;
            if (p.type != Prop.Type.Loading && p.armed && x > solko - 1.1f && (near == null || x < near.transform.position.X))
            {
                near = p;
            }
        }
        var gap = near != null ? near.transform.position.X - solko : float.MaxValue;
        if (ducking && (near == null || near.type != Prop.Type.Top || gap > 2.5f))
        {
            Up(Centre("DuckButton"), 2);
            ducking = false;
            input = true;
        }
        else if (near != null && game.movementEnabled && game.canPush)
        {
            if (near.type == Prop.Type.Bot && gap < 1.25f)
            {
                TapAt(Centre("JumpButton"), 1);
                input = true;
            }
            else if (near.type == Prop.Type.Top && gap < 1.6f && !ducking)
            {
                Down(Centre("DuckButton"), 2);
                ducking = input = true;
            }
        }
    }
}
