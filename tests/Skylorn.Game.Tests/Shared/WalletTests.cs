/*
 * Checks the wallet of the game's persistent layer: star bursts, flying coins and the camera that
 * shows them over a screen. The tests start the game with a screen camera, call the wallet
 * directly and read particle counts, positions or coin objects. The burst and payout checks run no
 * frames, so exact values are expected at once; the coin and effects camera tests do run frames,
 * because their results unfold over time.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>Star bursts, the coin payout and the effects camera that shows them over the interface.</summary>
public class WalletTests : SharedTestBase
{
    [Fact]
    public void A_burst_emits_where_asked_with_its_sound_only_when_asked_and_nothing_without_a_system()
    {
        StartWithScreen(cameraAt: new Vector2(2, 1));
        var w = Wallet.instance!;
        var ps = w.starsPS!;

        w.StarsExplosion(12, new Vector2(-3, 0.5f), false);
        Assert.Equal(12, ps.particleCount);
        Assert.Equal(new Vector2(-3, 0.5f), ps.GetParticlePosition(0));
        Assert.Equal(0, PlayedCount("pop"));

        w.StarsExplosion(5);
        // The second burst joins the 12 particles still alive and takes indexes 12 to 16, so index
        // 16 belongs to it.
        Assert.Equal(17, ps.particleCount);
        // The plain call bursts in the middle of the screen, where the camera looks.
        Assert.Equal(new Vector2(2, 1), ps.GetParticlePosition(16));
        Assert.Equal(1, PlayedCount("pop"));

        w.StarsExplosionBig(20);
        Assert.Equal(20, w.starsPSBig!.particleCount);

        // The big burst and this call with no particle system must together add one pop, from 1 to
        // 2, and the missing system must not make the call throw.
        w.starsPS = null;
        w.StarsExplosion(10, Vector2.Zero, true);
        Assert.Equal(2, PlayedCount("pop"));
    }

    [Fact]
    public void A_burst_asked_at_a_screen_point_lands_on_the_world_point_under_it()
    {
        StartWithScreen(cameraAt: new Vector2(5, 0));
        var w = Wallet.instance!;
        var cam = Camera.main!;
        var screen = Screen.ReferenceToScreen(new Vector2(100, 600));

        // The point is in screen pixels, so it has to pass through the main camera, here at x = 5.
        // The camera's own conversion is the yardstick, to three decimals.
        w.StarsExplosionUI(3, screen);

        Assert.Equal(cam.ScreenToWorldPoint(screen).X, w.starsPS!.GetParticlePosition(0).X, 3);
        Assert.Equal(cam.ScreenToWorldPoint(screen).Y, w.starsPS.GetParticlePosition(0).Y, 3);
    }

    [Fact]
    public void Bursts_keep_their_place_on_screen_while_a_game_camera_moves()
    {
        StartWithScreen();
        var cam = Camera.main!;
        var w = Wallet.instance!;
        w.StarsExplosion(1, new Vector2(1, 1), false);
        var before = w.starsPS!.GetParticlePosition(0);

        // No frame runs between the two reads, so the particle cannot have drifted: the change
        // from (1, 1) to (5, 1) comes from the camera alone.
        cam.transform.position += new Vector2(4, 0);

        Assert.Equal(before + new Vector2(4, 0), w.starsPS.GetParticlePosition(0));
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(-20, false)]
    public void The_score_payout_is_clamped_to_its_ranges(int score, bool top)
    {
        StartWithScreen();
        var w = Wallet.instance!;

        // A score of 500 gives the largest payout and -20 the smallest, not a negative one. The
        // stars burst within the call, so the particle count already matches.
        w.ScorePoints(Vector2.Zero, score, 0);

        Assert.Equal(top ? w.maxCoins : w.minCoins, w.nCoins);
        Assert.Equal(top ? w.maxStars : w.minStars, w.nStars);
        Assert.Equal(w.nStars, w.starsPS!.particleCount);
    }

    [Fact]
    public void Coins_fly_to_the_counter_ahead_of_a_scrolling_camera_and_vanish_with_a_sparkle()
    {
        StartWithScreen();
        var w = Wallet.instance!;
        // Equal bounds fix the payout at three coins whatever the score. With no stars in it, the
        // particles counted near the end must come from the coins' arrival.
        w.minCoins = w.maxCoins = 3;
        w.minStars = w.maxStars = 0;
        var coins = new List<CoinAnimation>();

        w.ScorePoints(new Vector2(-2, -1), 50, 2f);
        // Coins can appear in different frames, so they are gathered as they show up under the
        // wallet. The list keeps the order they were seen in and still holds them once they are
        // destroyed.
        for (var i = 0; i < 30; i++)
        {
            Host.Frames(1);
            foreach (var c in w.sceneObject.GetComponentsInChildren<CoinAnimation>())
            {
                if (!coins.Contains(c))
                {
                    coins.Add(c);
                }
            }
        }

        Assert.Equal(3, coins.Count);
        for (var i = 0; i < 3; i++)
        {
            // Each lands where a counter moving right at 2 units a second will be.
            var d = 2f * (w.duration + w.timePadding * i);
            // Coin i arrives timePadding * i after the first, so the third aims 2 * 2 *
            // timePadding further right than the first. The middle point shifts by the same
            // amount; the start does not.
            Assert.Equal(w.end.X + d, coins[i].end.X, 3);
            Assert.Equal(w.mid.X + d, coins[i].mid.X, 3);
            Assert.Equal(new Vector2(-2, -1), coins[i].start);
        }
        Host.Seconds(0.6f);
        Assert.True(coins[0].isDestroyed);
        Assert.True(w.starsPS!.particleCount >= 7);
        Host.Seconds(0.5f);
        Assert.All(coins, c => Assert.True(c.isDestroyed));
    }

    [Fact]
    public void The_effects_camera_follows_the_scene_camera_and_draws_only_while_something_flies()
    {
        StartWithScreen(cameraAt: new Vector2(3, -2));
        var fx = SceneObject.FindFirst<ScreenEffectsCamera>()!;
        var main = Camera.main!;
        // This camera is replaced by the next LoadScreen, so the effects camera has to take its
        // size from the new one.
        main.orthographicSize = 5;
        LoadScreen(cameraAt: new Vector2(3, -2));
        main = Camera.main!;

        Assert.Equal(new Vector2(3, -2), fx.transform.position);
        Assert.Equal(main.orthographicSize, fx.cam!.orthographicSize);
        // The scene camera must leave the effects layer out, or bursts would be drawn in the scene
        // as well as in the effects picture.
        Assert.Equal(0, main.cullingMask & ScreenEffectsCamera.EffectsMask);
        Assert.Equal(Screen.width, fx.texture!.width);
        Assert.False(fx.cam.enabled);
        Assert.False(fx.targetImage!.enabled);

        Backend.Render.Record = true;
        // The recording renderer starts its list afresh at each clear of the window.
        main.clearFlags = CameraClear.Nothing;
        Wallet.instance!.StarsExplosion(10);
        Host.Frames(1);
        Assert.True(fx.cam.enabled);
        Assert.True(fx.targetImage.enabled);
        Assert.Same(fx.texture, fx.targetImage.texture);
        // The bursts go into its picture, and the picture onto the window.
        Assert.Contains(Backend.Render.Draws, d => d.Target == fx.texture.Id);
        Assert.Contains(Backend.Render.Draws, d => d.Target == 0 && d.Texture == fx.texture.Id);

        Host.Seconds(2f);
        Assert.False(fx.cam.enabled);
    }
}
