using System.Numerics;
using DrizzaFire;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Fire;

public class FireRulesTests : MissionTestBase<Controller>
{
    private static readonly string[] Art = { "heroes/Drizza", "ui", "games/fire" };

    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadMission(Controller.SceneName, DrizzaFireScene.Build, Art, tweak, seenBefore);

    private List<DrizzaFire.Fire> Burning() =>
        Game.fires.Where(f => f.activeSelf).Select(f => f.GetComponent<DrizzaFire.Fire>()!).ToList();

    private Vector2 CloudAt => Game.drizzaCloud!.position;

    /// <summary>
    /// The cloud already over <paramref name="x"/> (as if led there before) and a finger down under
    /// it, so the rain falls there and nowhere on the way; the finger stays down.
    /// </summary>
    private void RainOver(float x, int finger = 1)
    {
        Game.drizzaCloud!.position = new Vector2(x, CloudAt.Y);
        Press(CloudAt + new Vector2(0, -1), finger);
        Host.Frames(2);
    }

    /// <summary>Lets go; the rain's reach leaves the fires in the physics step after.</summary>
    private void StopRaining(int finger = 1)
    {
        Lift(CloudAt, finger);
        Host.Frames(2);
    }

    [Fact]
    public void The_first_fire_is_lit_at_once_and_no_more_are_lit_while_every_spot_burns()
    {
        Load(c =>
        {
            c.fireTimer = 0.5f;
            c.fireHp = 1000f;
            c.loseCondition = 100;
        });
        Assert.Single(Burning());

        Host.Seconds(0.6f * Game.fires.Length);
        Assert.Equal(Game.fires.Length, Burning().Count);
        var lit = Game.firesLit;
        Host.Seconds(3f);
        Assert.Equal(lit, Game.firesLit);
        Assert.Equal(Game.fires.Length, lit);
    }

    [Fact]
    public void A_fire_grows_to_full_size_shrinks_under_rain_and_waits_before_growing_again()
    {
        Load(c =>
        {
            c.fireTimer = 1000f;
            c.fireHp = 2f;
            c.growingFire = 1f;
        });
        var fire = Burning().Single();
        var flames = fire.look!;
        Host.Seconds(1f);
        Assert.InRange(fire.hp, 1.0f, 1.2f);
        Host.Seconds(1.5f);
        Assert.Equal(2f, fire.hp, 1);
        Assert.Equal(1, Game.maxFireCount);
        Assert.InRange(flames.localScale.Y, 0.9f, 1.1f);

        RainOver(fire.transform.position.X);
        Assert.True(fire.hasWatter);
        Assert.Equal(0, Game.maxFireCount);
        Host.Seconds(0.5f);
        Assert.InRange(fire.hp, 1.4f, 1.6f);
        Assert.True(flames.localScale.Y < 0.85f);

        // The rain leaves: the fire holds its size for a second, then grows again.
        StopRaining();
        Assert.False(fire.hasWatter);
        var wet = fire.hp;
        Host.Seconds(0.9f);
        Assert.Equal(wet, fire.hp, 2);
        Host.Seconds(0.5f);
        Assert.True(fire.hp > wet + 0.2f);
    }

    public static TheoryData<string, int, bool> FullFires => new()
    {
        // (what the rain does meanwhile, full fires that burn, lost?)
        { "nothing", 3, true },
        { "nothing", 2, false },
        { "rain on a small fire", 3, true },
        { "rain on a full fire", 3, false },
    };

    [Theory]
    [MemberData(nameof(FullFires))]
    public void The_game_is_lost_when_enough_fires_burn_at_full_size_at_once(string rain, int full, bool lost)
    {
        Load(c =>
        {
            c.fireTimer = 1000f;
            c.fireHp = 1f;
            c.loseCondition = 3;
        });
        // Light the fires by hand, each on a free spot, beside the one the game lit.
        var spots = Game.fires;
        void Light(int n)
        {
            for (var i = 0; i < n; i++)
            {
                spots.First(s => !s.activeSelf).SetActive(true);
            }
        }
        // Rain on a full fire comes before the last one is lit; otherwise all burn from the start.
        Light(rain == "rain on a full fire" ? full - 2 : full - 1);
        if (rain == "rain on a small fire")
        {
            var small = spots.First(s => !s.activeSelf);
            small.SetActive(true);
            Host.Frames(1);
            RainOver(small.transform.position.X);
            Host.Seconds(0.05f);
            // Raining again and again on a small fire gives nothing away either.
            StopRaining();
            RainOver(small.transform.position.X);
        }
        if (rain == "rain on a full fire")
        {
            Host.Seconds(1.05f);
            Assert.Equal(full - 1, Game.maxFireCount);
            RainOver(Burning()[0].transform.position.X);
            Light(1);
        }
        Host.Seconds(1.5f);

        Assert.Equal(lost, Game.gameFinished);
        Assert.False(Game.victory);
    }

    [Fact]
    public void Releasing_stops_the_rain_at_once_and_one_crackle_plays_however_often_the_child_presses()
    {
        Load(c => c.fireTimer = 1000f);
        var narration = ManagerSound.PlayNarration(Clip("first", 30f));
        for (var i = 0; i < 4; i++)
        {
            RainOver(CloudAt.X + 1, finger: i % 2);
            Assert.True(Game.isPressed);
            Assert.True(Game.rainPS!.isPlaying);
            Assert.Single(ManagerSound.EffectsL, s => s.clip?.name == FireSounds.Rain && s.isPlaying);
            StopRaining(finger: i % 2);
            Assert.False(Game.isPressed);
            Assert.False(Game.rainCol!.enabled);
            Assert.DoesNotContain(ManagerSound.EffectsL, s => s.clip?.name == FireSounds.Rain);
        }
        Assert.Single(ManagerSound.EffectsL, s => s.clip?.name == FireSounds.Crackle);
        Assert.True(ManagerSound.EffectsL.Single(s => s.clip?.name == FireSounds.Crackle).isPlaying);
        // Rain and crackle keep off the narrations' channel: the instruction is never cut.
        Assert.NotNull(narration);
        Assert.True(narration!.isPlaying);
    }

    [Fact]
    public void A_press_on_the_corner_menu_is_for_the_menu_and_makes_no_rain()
    {
        Load(c => c.fireTimer = 1000f);
        Assert.True(ScriptRunner.FindOnScreen("Back", out var at, out _));
        Host.Host.Inject(InputEvent.Down(1, at.X, at.Y));
        Host.Frames(1);
        Assert.False(Game.isPressed);
        Assert.False(Game.rainPS!.isPlaying);
        Host.Host.Inject(InputEvent.Up(1, at.X, at.Y));
        Host.Frames(1);
    }

    [Fact]
    public void The_cloud_follows_the_finger_sideways_and_stays_on_the_screen()
    {
        Load(c => c.fireTimer = 1000f);
        var y = CloudAt.Y;
        Press(CloudAt + new Vector2(0.5f, -1f));
        Host.Frames(1);
        MoveTo(new Vector2(2.5f, -2f));
        Host.Frames(1);
        Assert.Equal(2f, CloudAt.X, 2);
        Assert.Equal(y, CloudAt.Y);
        MoveTo(new Vector2(40f, 0));
        Host.Frames(1);
        Assert.Equal(Game.cloudRange, CloudAt.X, 3);
        Assert.True(Game.cloudRange < Cam.orthographicWidth);
    }

    [Fact]
    public void Fires_put_out_move_the_bar_and_win_and_the_rest_shrink_away_without_reward()
    {
        Load(c =>
        {
            c.iterations = 2;
            c.fireTimer = 1000f;
            c.fireHp = 1f;
            c.loseCondition = 100;
        }, seenBefore: false);
        Assert.NotNull(Game.hand);
        var spots = Game.fires;
        var first = Burning().Single();
        var good = PlayedCount("good");
        RainOver(first.transform.position.X);
        Assert.Null(Game.hand);
        Host.Seconds(0.3f);
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(1, Game.currentLevel);
        Assert.Equal(good + 1, PlayedCount("good"));
        Assert.Equal("Happy", Playing(Game.anim));
        Assert.True(Game.smokePS!.particleCount > 0);
        StopRaining();

        // Two more fires: the rain puts out one, and the other is still burning at the win.
        var a = spots.First(s => !s.activeSelf);
        a.SetActive(true);
        var b = spots.Last(s => !s.activeSelf);
        b.SetActive(true);
        Host.Seconds(1.2f);
        RainOver(a.transform.position.X);
        Host.Seconds(1.2f);
        Assert.Equal(2, Game.currentLevel);
        Assert.Equal(good + 2, PlayedCount("good"));
        // Fires reaching full size while the win is on its way do not make it a loss.
        for (var i = 0; i < Game.loseCondition; i++)
        {
            Game.AddMaxFire();
        }
        Assert.False(Game.gameFinished);
        Host.Seconds(0.5f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        Assert.False(Game.isPressed);
        Host.Seconds(1.5f);
        Assert.False(b.activeSelf);
        Assert.Equal(2, Game.currentLevel);
        Assert.Equal(2, Game.firesOut);
        Assert.Equal(good + 2, PlayedCount("good"));
    }
}
