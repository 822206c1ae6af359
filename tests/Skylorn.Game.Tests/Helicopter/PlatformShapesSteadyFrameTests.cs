using PlatformShapes;
using Skylorn.Engine;
using Skylorn.Game.Tests.Platformer;

namespace Skylorn.Game.Tests.Helicopter;

public class PlatformShapesSteadyFrameTests : SkyGameTestBase
{
    [Fact]
    public void Floating_frames_allocate_nothing_while_shapes_fly_and_the_finger_comes_and_goes()
    {
        var game = LoadGame<Controller>(Controller.SceneName, PlatformShapesScene.Build,
            ["art/heroes/Mistra", "art/ui", "art/games/helicopter", "art/games/platformer"], c => c.iterations = 1000);
        TapOn("PlayButton");
        RunUntil(() => game.counterFinish, 6f, "GO!");
        var sky = new System.Numerics.Vector2(900, 300);
        var held = false;
        long steadyBytes = 0;
        var steady = 0;
        // What an event sets off (a timed sequence waiting its first frame, an animation queued) starts
        // within a frame after it; only the frames after that count as steady.
        var sinceEvent = 2;
        for (var f = 0; f < 2400; f++)
        {
            // Up and down about the middle of the sky, meeting a shape now and then.
            var input = false;
            var y = game.boyRB!.transform.position.Y + game.boyRB.velocity.Y * 0.3f;
            if (!held && y < -1.5f)
            {
                Down(sky);
                held = input = true;
            }
            else if (held && y > 1f)
            {
                Up(sky);
                held = false;
                input = true;
            }
            var sounds = Backend.Audio.Played.Count;
            var shots = game.shots;
            var picks = game.picks;
            var playing = game.mistra!.AnimationState.GetCurrent(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var quiet = !input && sounds == Backend.Audio.Played.Count && shots == game.shots && picks == game.picks
                && playing == game.mistra.AnimationState.GetCurrent(0);
            sinceEvent = quiet ? sinceEvent + 1 : 0;
            if (f > 120 && sinceEvent >= 2)
            {
                steady++;
                steadyBytes += bytes;
            }
        }
        Assert.True(game.shots >= 10, $"only {game.shots} shapes shot");
        Assert.True(steady > 1000, $"only {steady} steady frames");
        Assert.Equal(0, steadyBytes);
    }
}
