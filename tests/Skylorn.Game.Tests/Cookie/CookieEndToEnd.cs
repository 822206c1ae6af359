using System.Numerics;
using Eating;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Cookie;

/// <summary>
/// Cookie throwing won from the gym: a finger (the mouse for the first half, then a real finger)
/// comes down where the swaying target is heading, holds a moment so the aiming line shows, and
/// lets go once Kiro has his next cookie.
/// </summary>
public sealed class CookieEndToEnd : GymEndToEnd
{
    public CookieEndToEnd()
        : base("cookie")
    {
    }

    [EndToEndFact]
    public void A_child_throws_cookies_at_the_target_from_the_gym_to_the_stars() =>
        FromTheGymToAWinAndBack<Controller>(EatingScene.Name);

    protected override void PlayToWin(GymLevel level)
    {
        var game = (Controller)level;
        var target = game.target!;
        var shotAim = false;
        var shotHit = false;
        var clock = 0f;
        while (!game.gameFinished && clock < 150f)
        {
            if (!game.canThrow)
            {
                Frame();
                clock += Dt;
                continue;
            }
            var pointer = game.currentLevel < game.iterations / 2 ? Mouse : Finger;
            Down(Lead(game, target), pointer);
            for (var i = 0; i < 12; i++)
            {
                Move(Lead(game, target), pointer);
                Frame();
                clock += Dt;
            }
            if (!shotAim)
            {
                shotAim = true;
                Shot("04-aim");
            }
            var at = Lead(game, target);
            Up(at, pointer);
            Frame();
            clock += Dt;
            if (!shotHit && game.currentLevel > 0)
            {
                shotHit = true;
                Run(0.1f);
                Shot("04-hit");
            }
            if ((int)(clock / 3f) != (int)((clock - Dt) / 3f))
            {
                Note($"play {clock:0.0}s hits {game.currentLevel}/{game.iterations} thrown {game.thrown}");
            }
        }
        Note($"won after {clock:0.0}s: {game.thrown} cookies for {game.iterations} hits");
    }

    /// <summary>Where the target will be when a cookie thrown now gets there.</summary>
    private static Vector2 Lead(Controller game, Transform target)
    {
        var from = game.throwReference!.position;
        var flight = Vector2.Distance(from, target.position) / game.cookieSpeed;
        var d = target.sceneObject.GetComponent<Diana>()!;
        var t = Time.time + flight;
        var x = d.maxPosition * MathF.Sin(t * d.horizontalFreq / 10f);
        var y = d.speed + d.verticalAmplitude * MathF.Sin(d.verticalFreq * MathF.PI * t / 10f);
        return new Vector2(x, y);
    }
}
