using System.Numerics;
using Resist;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Resist;

/// <summary>
/// Resist won from the gym: a finger takes hold of the knob and goes round the track, the mouse
/// one way for the first half of the turns, then a real finger the other way.
/// </summary>
public sealed class ResistEndToEnd : GymEndToEnd
{
    /// <summary>Degrees a frame: a turn in a little over a second, as a child turns.</summary>
    private const float Step = 5f;

    public ResistEndToEnd()
        : base("resist")
    {
    }

    [EndToEndFact]
    public void A_child_turns_the_knob_from_the_gym_to_the_stars() =>
        FromTheGymToAWinAndBack<Controller>(ResistScene.Name);

    protected override void PlayToWin(GymLevel level)
    {
        var game = (Controller)level;
        var knob = game.knob!;
        var centre = knob.transform.parent!.position;
        var clock = 0f;
        var shotBurst = false;
        var half = game.iterations / 2;
        int? pointer = null;
        var angle = knob.angle;
        while (!game.gameFinished && clock < 120f)
        {
            var wanted = game.currentLevel < half ? Mouse : Finger;
            if (pointer != wanted)
            {
                if (pointer != null)
                {
                    Up(At(centre, knob, angle), pointer.Value);
                    Frame();
                }
                angle = knob.angle;
                Down(knob.transform.position, wanted);
                pointer = wanted;
            }
            else
            {
                angle += wanted == Mouse ? Step : -Step;
                Move(At(centre, knob, angle), wanted);
            }
            var before = game.currentLevel;
            Frame();
            clock += Dt;
            if (!shotBurst && game.currentLevel > before)
            {
                shotBurst = true;
                Run(0.15f);
                Shot("04-burst");
            }
            if ((int)(clock / 3f) != (int)((clock - Dt) / 3f))
            {
                Note($"play {clock:0.0}s turns {game.currentLevel}/{game.iterations} knob {knob.angle:0} gustel {game.gustel!.transform.position.X:0.00} stopped {game.gustel.limit}");
            }
        }
        if (pointer != null)
        {
            Up(At(centre, knob, angle), pointer.Value);
        }
        Note($"won after {clock:0.0}s");
    }

    /// <summary>A finger on the track at <paramref name="degrees"/>, a little outside its line.</summary>
    private static Vector2 At(Vector2 centre, SliderForce knob, float degrees)
    {
        var a = degrees * Mathx.Deg2Rad;
        return centre + new Vector2(knob.xRad * MathF.Cos(a), knob.yRad * MathF.Sin(a)) * 1.08f;
    }
}
