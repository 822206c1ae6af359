/*
 * Covers the roulette's rules and its running scene. DailySpinTests calls static functions with
 * fixed dates, angles and lists, so it needs no scene. QuestionPanelTests opens the roulette
 * through OpenRoulette, which prepares the profile and the clock before loading, and then works
 * the question panel and the video spin through the controller. The random generator and the spin
 * clock are static, so tests that depend on chance seed the generator first.
 */
using Roulette;
using Skylorn.Engine;
using Skylorn.Game.Tests.Menus;

namespace Skylorn.Game.Tests.Lab;

/// <summary>The daily free spin across month ends, the countdown, the wheel's segments, and how questions are chosen.</summary>
public sealed class DailySpinTests
{
    /// <summary>
    /// Only a day number is stored, so the rows gather round month ends. A month's last day is
    /// stored as 0, which makes the ends of May and June look alike: that is why the spin is still
    /// used up in the row between them.
    /// </summary>
    public static TheoryData<string, string, bool> Days => new()
    {
        // spun at, looked again at, free spin back?
        { "2027-01-31 10:00", "2027-02-01 08:00", true },
        { "2027-02-28 23:59", "2027-03-01 00:00", true },
        { "2028-02-28 12:00", "2028-02-29 12:00", true },
        { "2028-02-29 12:00", "2028-03-01 12:00", true },
        { "2027-04-30 09:00", "2027-05-01 09:00", true },
        { "2027-12-31 20:00", "2028-01-01 07:00", true },
        { "2027-05-01 09:00", "2027-05-02 09:00", true },
        { "2027-05-31 09:00", "2027-06-30 09:00", false },
        { "2027-01-31 00:01", "2027-01-31 23:59", false },
        { "2027-02-01 07:00", "2027-02-01 19:00", false },
        { "2027-03-15 07:00", "2027-03-15 23:59", false },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_free_spin_comes_back_on_the_next_local_day_whatever_was_stored(string spun, string later, bool back)
    {
        var stored = DailySpin.Encode(DateTime.Parse(spun));
        Assert.InRange(stored, 0, 31);
        Assert.Equal(back, DailySpin.CanPlay(stored, DateTime.Parse(later)));
        // And the infinite switch always lets it spin.
        Assert.True(DailySpin.CanPlay(stored, DateTime.Parse(later), infinite: true));
    }

    /// <summary>
    /// The day of the month is stored, except that the last day becomes 0. February 28 therefore
    /// gives 0 in 2027 but 28 in the leap year 2028. Adding 23.99 hours checks that a late hour
    /// does not spill into the next day.
    /// </summary>
    [Theory]
    [InlineData("2027-01-31", 0)]
    [InlineData("2027-02-28", 0)]
    [InlineData("2028-02-28", 28)]
    [InlineData("2028-02-29", 0)]
    [InlineData("2027-04-30", 0)]
    [InlineData("2027-05-01", 1)]
    [InlineData("2027-05-30", 30)]
    public void The_stored_day_keeps_the_profile_format(string day, int stored) =>
        Assert.Equal(stored, DailySpin.Encode(DateTime.Parse(day).AddHours(23.99)));

    /// <summary>
    /// The date is a month's last day, which encodes as 0, so the never-spun marker must not be
    /// taken for a spin made that day.
    /// </summary>
    [Fact]
    public void A_first_visit_always_offers_the_spin() =>
        Assert.True(DailySpin.CanPlay(DailySpin.NeverSpun, new DateTime(2027, 1, 31)));

    /// <summary>
    /// At 18:56:51 there remain 5 hours, 3 minutes and 9 seconds: 18000 + 180 + 9 = 18189. Exactly
    /// at midnight the count is a full day, not zero, as it runs to the next midnight. The parts
    /// are not padded with zeros.
    /// </summary>
    [Theory]
    [InlineData("2027-06-01 18:00:00", 21600f, "Time left: 6h :0m :0s")]
    [InlineData("2027-06-01 18:56:51", 18189f, "Time left: 5h :3m :9s")]
    [InlineData("2027-06-01 00:00:00", 86400f, "Time left: 24h :0m :0s")]
    [InlineData("2027-06-01 23:59:59", 1f, "Time left: 0h :0m :1s")]
    public void The_countdown_runs_to_local_midnight(string now, float seconds, string text)
    {
        var left = DailySpin.SecondsToMidnight(DateTime.Parse(now));
        Assert.Equal(seconds, left, 2);
        Assert.Equal(text, DailySpin.TimeLeft(left));
    }

    [Fact]
    public void The_countdown_never_shows_below_zero() => Assert.Equal("Time left: 0h :0m :0s", DailySpin.TimeLeft(-37.5f));

    /// <summary>
    /// The first segment is centred on zero, with its edge between 29 and 31 degrees. Angles wrap
    /// in both directions: 300 equals -60 and lands on Gustel, and 719 is one degree short of two
    /// turns, so it is Kiro again.
    /// </summary>
    [Theory]
    [InlineData(0f, "Kiro")]
    [InlineData(29f, "Kiro")]
    [InlineData(31f, "Zarrek")]
    [InlineData(-31f, "Gustel")]
    [InlineData(180f, "Drizza")]
    [InlineData(300f, "Gustel")]
    [InlineData(719f, "Kiro")]
    public void The_pointer_names_the_segment_it_rests_on(float clockwise, string hero)
    {
        Assert.Equal(hero, Spin.Segments[Spin.SegmentAt(clockwise)]);
        // Each tested name must also map to a hero, or the wheel would stop on a segment that
        // selects nobody.
        Assert.NotEqual(Hero.NONE, RouletteController.HeroOf(hero));
    }

    [Fact]
    public void A_segment_named_for_no_hero_selects_none() => Assert.Equal(Hero.NONE, RouletteController.HeroOf("Orlan"));

    [Fact]
    public void A_hero_asks_its_first_question_first_and_never_the_same_twice_in_a_row()
    {
        Quorvel.Rng.Seed(5);
        var list = new[] { 1, 2, 3, 19, 20 };
        var last = -1;
        var asked = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            // The list holds numbers counted from 1 and the result is an index counted from 0, so
            // 1 gives 0 and 7 gives 6. A last value of -1 means nothing has been asked yet, which
            // is what makes the first question come first.
            var q = QuestionController.GetHeroQuest(list, last);
            Assert.NotEqual(last, q);
            asked.Add(q);
            last = q;
        }
        Assert.Equal(0, asked[0]);
        Assert.Equal(5, asked.Distinct().Count());
        // One question only: asked again rather than shuffled for ever; none: no question.
        Assert.Equal(6, QuestionController.GetHeroQuest([7, 7], 6));
        Assert.Equal(-1, QuestionController.GetHeroQuest([], 3));
    }

    /// <summary>
    /// The right answer is on A when exactly one of the two flags is set: a correct first answer
    /// that is swapped moves to B, and a wrong first answer that is swapped brings the right one to
    /// A.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void The_right_answer_is_judged_in_the_order_shown(bool firstCorrect, bool swapped, bool rightIsA) =>
        Assert.Equal(rightIsA, QuestionController.RightIsA(firstCorrect, swapped));
}

/// <summary>The question panel and the wheel's buttons in a headless roulette.</summary>
public sealed class QuestionPanelTests : MenusTestBase
{
    /// <summary>
    /// Opens the roulette with a chosen stored spin day: -1 leaves the free spin available, 10
    /// marks it as used today. Both the day and the clock are set before the scene loads, so the
    /// controller finds them from its first frame.
    /// </summary>
    private RouletteController OpenRoulette(int lastDayQuiz)
    {
        StartMain();
        ManagerUser.UserInfo.lastDayQuiz = lastDayQuiz;
        // Starts at 18:00 on the 10th, six hours before midnight, and moves on with the host's
        // time, so the countdown does not depend on the machine's clock.
        DailySpin.Clock = () => new DateTime(2027, 3, 10, 18, 0, 0).AddSeconds(Time.unscaledTime);
        Scenes.Register(RouletteController.SceneName, global::Lab.LabScene.BuildRoulette);
        Scenes.LoadSceneAsync(RouletteController.SceneName, LoadMode.Additive);
        Host.Frames(12);
        return RouletteController.cc!;
    }

    [Fact]
    public void Answers_are_swapped_about_55_percent_of_the_time_shown_in_that_order_and_only_the_first_tap_counts()
    {
        var roulette = OpenRoulette(-1);
        var panel = roulette.ccQuestions!;
        Quorvel.Rng.Seed(11);
        var swaps = 0;
        const int askings = 60;
        for (var i = 0; i < askings; i++)
        {
            panel.selection = (Hero)(i % 6 + 1);
            // Activating the panel makes it ask, so the selection has to be set before.
            panel.sceneObject.SetActive(true);
            Host.Frames(2);
            var q = panel.questions[panel.actualQuest];
            // In the question data answer0 is the right one; swapping only changes which button
            // shows it.
            var right = UiTexts.Get(q.answer0, "en");
            Assert.Equal(right, panel.rightIsA ? panel.awnserAText!.text : panel.awnserBText!.text);
            swaps += panel.swapped ? 1 : 0;

            var stars = ManagerUser.UserInfo.starsAmount;
            var good = PlayedCount("good");
            // The wrong one first: it shows the right answer; the right one after it wins nothing.
            panel.CheckAwnser(!panel.rightIsA);
            panel.CheckAwnser(panel.rightIsA);
            Assert.Same(panel.correct, (panel.rightIsA ? panel.awnserAButton : panel.awnserBButton)!.sprite);
            Assert.Same(panel.wrong, (panel.rightIsA ? panel.awnserBButton : panel.awnserAButton)!.sprite);
            Assert.Equal(good, PlayedCount("good"));
            // The panel closes by itself after these two delays. Waiting past them leaves it
            // inactive with idle sprites, ready for the next round of the loop.
            Host.Seconds(QuestionController.AfterAnswer + QuestionController.OutTime + 0.1f);
            Assert.Equal(stars, ManagerUser.UserInfo.starsAmount);
            Assert.False(panel.sceneObject.activeSelf);
            Assert.Same(panel.idle, panel.awnserAButton!.sprite);
        }
        // For 60 askings this accepts 21 to 45 swaps, around the 33 that 55 percent would give.
        Assert.InRange(swaps, askings * 0.35, askings * 0.75);
    }

    [Fact]
    public void A_right_answer_wins_the_reward_once()
    {
        var roulette = OpenRoulette(-1);
        var panel = roulette.ccQuestions!;
        panel.selection = Hero.Solko;
        panel.sceneObject.SetActive(true);
        Host.Frames(2);
        var before = ManagerUser.UserInfo.starsAmount;
        panel.CheckAwnser(panel.rightIsA);
        // The panel is still open here, so a repeated right tap and a later wrong one must both be
        // ignored.
        panel.CheckAwnser(panel.rightIsA);
        panel.CheckAwnser(!panel.rightIsA);
        Host.Seconds(6);
        Assert.Equal(before + global::Lab.LabScene.Reward, ManagerUser.UserInfo.starsAmount);
        Assert.Single(Lines, l => l.Message == "CORRECT AWNSER!");
    }

    [Fact]
    public void A_used_free_spin_greys_its_button_and_with_no_video_ready_the_video_spin_does_nothing()
    {
        var roulette = OpenRoulette(10);
        Assert.False(roulette.canPlay);
        Assert.False(roulette.hasAD);
        Assert.False(roulette.spinCol!.interactable);
        Assert.True(roulette.dailyBar!.activeSelf);
        Assert.Equal(roulette.disableColor, roulette.ADbutton!.color);
        // Called directly, past the greyed button, so the method itself has to refuse.
        roulette.ADSpin();
        Host.Frames(5);
        Assert.False(roulette.spin!.isRotating);
        Assert.Equal(21600f, roulette.totalSeconds, 0);
        // Six hours left of 24 make 21600 / 86400 = 0.25. The text already reads a second less
        // because it drops the fraction, while the check on the seconds rounds.
        Assert.Equal(0.25f, roulette.barProgress, 2);
        Assert.Equal("Time left: 5h :59m :59s", roulette.textDaily!.text);
    }

    [Fact]
    public void With_the_demo_network_a_watched_video_spins_the_wheel_once_the_free_spin_is_used()
    {
        // Set before the roulette opens, so that the mediation found below is the demo network.
        Settings.SetString(AdSources.SettingKey, AdSources.Demo);
        var roulette = OpenRoulette(10);
        var demo = (DemoAdNetwork)AdsManager.Instance.mediation!;
        // The video loads while the countdown runs; the button lights up with it.
        Host.Seconds(demo.loadSeconds + 1.2f);
        Assert.True(roulette.hasAD);
        Assert.Equal(Color.White, roulette.ADbutton!.color);

        roulette.ADSpin();
        Host.Seconds(demo.videoSeconds + 0.2f);
        // The end of the video alone does not start the wheel; the spin comes after the card is
        // closed.
        Assert.False(roulette.spin!.isRotating);
        demo.card!.Close();
        Host.Frames(3);

        Assert.True(roulette.spin.isRotating);
    }
}
