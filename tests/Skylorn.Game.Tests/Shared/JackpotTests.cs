/*
 * Checks that the star counter's saved balance moves in step with the flying stars, both when
 * collecting and when paying. The tests start from a balance of 2000, trigger a collection or
 * payment on Main, and let Watch step the frames and list each change with its time. From that
 * list they read the launch interval, the flight time and the moment the surplus is booked.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>Stars flying into and out of the counter, each landing changing the saved balance.</summary>
public class JackpotTests : SharedTestBase
{
    /// <summary>Runs frames and notes each change of the balance with its time since the start.</summary>
    private List<(float at, int change)> Watch(Main main, float seconds)
    {
        var changes = new List<(float, int)>();
        var start = Time.time;
        var last = main.UserInfo.starsAmount;
        var frames = (int)MathF.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Host.Frames(1);
            var now = main.UserInfo.starsAmount;
            if (now != last)
            {
                // Changes are seen once per frame, so two bookings in the same frame come out as
                // one entry with their sum. The surplus checks below have to allow for that.
                changes.Add((Time.time - start, now - last));
                last = now;
            }
        }
        return changes;
    }

    [Fact]
    public void Collecting_five_flies_five_stars_each_landing_adds_one_to_the_saved_balance()
    {
        var main = StartWithScreen();
        var jackpot = main.jackpot!;

        main.Collect(5);
        var changes = Watch(main, 2f);

        Assert.Equal(5, changes.Count);
        Assert.All(changes, c => Assert.Equal(1, c.change));
        // Launched 0.1 s apart from 0.2 s on, each flight 0.6 s.
        for (var i = 0; i < 5; i++)
        {
            // The first star lands at 0.2 + 0.6 = 0.8 s and the fifth at 1.2 s. The tolerance of
            // 0.04 s is a little over two frames.
            Assert.Equal(0.8f + 0.1f * i, changes[i].at, 0.04f);
        }
        Assert.Equal(2005, SavedStars());
        Assert.Equal("2005", main.starsText!.text);
        Assert.Equal("+5", jackpot.text!.text);
        Assert.All(jackpot.star, s => Assert.False(s.sceneObject.activeSelf));
        // Index 4 is the last of the five stars flown and is left at half size; index 5 did not
        // fly and keeps its full size.
        Assert.Equal(new Vector2(0.5f, 0.5f), jackpot.star[4].transform.localScale);
        Assert.Equal(Vector2.One, jackpot.star[5].transform.localScale);
        // Both sounds are added up: two per star, ten for five stars.
        Assert.Equal(10, PlayedCount("star_land") + PlayedCount("star_appear"));
        // Pulses restarted by quick landings leave the counter at its own size.
        Assert.Equal(Vector2.One, main.starsCloud!.transform.localScale);
        Assert.Equal(Vector2.One, main.starsText.transform.localScale);
    }

    [Fact]
    public void Collecting_more_than_the_pool_adds_the_surplus_in_one_step_after_the_last_launch()
    {
        var main = StartWithScreen();

        main.Collect(1000);
        var changes = Watch(main, 2.5f);

        // Eight launches from 0.2 s, 0.1 s apart; the surplus follows the last wait, in the frame the third star lands.
        var surplus = Assert.Single(changes, c => c.change >= 992);
        Assert.Equal(1.0f, surplus.at, 0.04f);
        // If a star lands in the surplus frame, that entry is 993 and only seven single steps
        // remain: 7 + 993 - 992 = 8. Otherwise it is 8 + 992 - 992, the same total.
        Assert.Equal(8, changes.Count(c => c.change == 1) + surplus.change - 992);
        Assert.Equal(3000, SavedStars());
    }

    [Fact]
    public void Paying_flies_stars_out_and_takes_one_per_landing()
    {
        var main = StartWithScreen();
        var jackpot = main.jackpot!;

        main.PayItem(1000);
        var changes = Watch(main, 2.5f);

        // A payment starts at once: the surplus goes 0.8 s in.
        var surplus = Assert.Single(changes, c => c.change <= -992);
        Assert.Equal(0.8f, surplus.at, 0.04f);
        // The same sum with the signs turned: seven single steps and a surplus of -993 give 7 +
        // 993 - 992 = 8.
        Assert.Equal(8, changes.Count(c => c.change == -1) - surplus.change - 992);
        Assert.Equal(1000, SavedStars());
        Assert.All(jackpot.star, s => Assert.Equal(Vector2.One, s.transform.localScale));
        // The spending sound belongs to the payment as a whole, not to each star.
        Assert.Equal(1, PlayedCount("stars_spend"));
    }

    [Fact]
    public void Stopping_the_flights_still_credits_every_star_that_was_on_its_way()
    {
        var main = StartWithScreen();
        var jackpot = main.jackpot!;

        main.Collect(5);
        // Four stars are up by now, launched from 0.2 to 0.5 s, and the first would land only at
        // 0.8 s. The final 2005 therefore also includes the fifth, which was not due to launch
        // until 0.6 s.
        Host.Seconds(0.55f);
        Assert.Equal(2000, main.UserInfo.starsAmount);
        jackpot.Disable();
        Assert.All(jackpot.star, s => Assert.False(s.sceneObject.activeSelf));
        Assert.False(jackpot.text!.sceneObject.activeSelf);
        Host.Seconds(2f);

        Assert.Equal(2005, SavedStars());
    }

    [Fact]
    public void Collecting_nothing_shows_the_label_and_flies_no_star()
    {
        var main = StartWithScreen();

        main.Collect(0);
        // Just past 0.2 s, when a first star would already be showing.
        Host.Seconds(0.25f);

        Assert.True(main.jackpot!.text!.sceneObject.activeSelf);
        Assert.Equal("+0", main.jackpot.text.text);
        Assert.All(main.jackpot.star, s => Assert.False(s.sceneObject.activeSelf));
        Host.Seconds(1f);
        Assert.Equal(2000, SavedStars());
    }

    [Fact]
    public void Each_star_sets_off_a_burst_where_it_appears_and_where_it_lands()
    {
        var main = StartWithScreen();
        var ps = Wallet.instance!.starsPS!;

        main.Collect(1);
        Host.Seconds(0.25f);
        // The star appeared at 0.2 s, so only the first burst is out. By 0.85 s it has landed, at
        // 0.8 s, and the second burst brings the count above a single one.
        Assert.Equal(CollectJackpot.BurstStars, ps.particleCount);
        Host.Seconds(0.6f);

        Assert.True(ps.particleCount > CollectJackpot.BurstStars);
        Assert.Equal(2, PlayedCount("pop"));
    }
}
