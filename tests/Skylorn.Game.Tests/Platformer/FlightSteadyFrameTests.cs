using Helicopter;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Platformer;

public class FlightSteadyFrameTests : FlightTestBase
{
    [Fact]
    public void Frames_of_plain_flight_allocate_nothing_while_areas_stream_and_the_finger_comes_and_goes()
    {
        LoadFlight(c => c.TimeToEndStart = 1e9f);
        PlayToGo();
        Host.Seconds(1f);
        var held = false;
        long steadyBytes = 0;
        var steady = 0;
        var laidAreas = 0;
        // What an event sets off starts within a frame after it; only the frames after that are steady.
        var sinceEvent = 2;
        for (var f = 0; f < 2400; f++)
        {
            // Hold for a while, let go for a while: climb and sink about the middle of the sky.
            var input = false;
            var y = Boy.position.Y + Flight.boyRB!.velocity.Y * 0.3f;
            if (!held && y < -0.8f)
            {
                Down(Sky);
                held = input = true;
            }
            else if (held && y > 0.8f)
            {
                Up(Sky);
                held = false;
                input = true;
            }
            var sounds = Backend.Audio.Played.Count;
            var coins = Flight.coins;
            var laid = Flight.chain!.nextAreaPos;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            laidAreas += laid != Flight.chain.nextAreaPos ? 1 : 0;
            // A prop coming within touching range starts a contact pair in the physics, which costs it a few bytes.
            var quiet = !input && sounds == Backend.Audio.Played.Count && coins == Flight.coins && laid == Flight.chain.nextAreaPos && !Flight.respawning && !PropNearBoy();
            sinceEvent = quiet ? sinceEvent + 1 : 0;
            if (sinceEvent >= 2)
            {
                steady++;
                steadyBytes += bytes;
            }
        }
        Assert.True(laidAreas >= 2, "no area was laid down in the measured flight");
        Assert.True(steady > 200, $"only {steady} steady frames");
        Assert.Equal(0, steadyBytes);
    }

    private bool PropNearBoy()
    {
        var areas = Flight.levelAreasParent!;
        for (var a = 0; a < areas.childCount; a++)
        {
            var area = areas.GetChild(a);
            for (var i = 0; area.sceneObject.activeSelf && i < area.childCount; i++)
            {
                var c = area.GetChild(i).sceneObject.GetComponent<Collider>();
                if (c != null && c.enabled && c.bounds.Overlaps(Grown(Flight.boyCollider!.bounds)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static Rect Grown(Rect r) => new(r.x - 1.5f, r.y - 1.5f, r.width + 3f, r.height + 3f);
}
