using Roulette;
using Skylorn.Engine;
using Skylorn.Game.Tests.Album;

namespace Skylorn.Game.Tests.Lab;

/// <summary>
/// The lab from the main menu's button, an advice, then the quiz roulette: the free spin on the
/// last day of a month, a right answer and its stars saved in the profile, the countdown on a
/// second visit the same day, and the free spin back on the first of the next month.
/// tests/e2e/roulette.sh runs it and keeps the screenshots.
/// </summary>
public sealed class RouletteEndToEnd : MetaRun
{
    public RouletteEndToEnd()
        : base("SKYLORN_ROULETTE_E2E_OUT", "roulette")
    {
    }

    [Fact]
    public void A_free_spin_a_right_answer_its_stars_saved_and_the_countdown_until_the_next_day()
    {
        var clock = new DateTime(2027, 1, 31, 18, 0, 0, DateTimeKind.Local);
        DailySpin.Clock = () => clock.AddSeconds(Time.unscaledTime);
        Start("Menu", 31);
        Frames(60);
        Tap("LabButton", 1);
        var lab = WaitFor(() => ManagerScenes.activeScene == "Lab" ? SceneObject.FindFirst<global::Lab.Controller>() : null, 5, "the lab");
        DailySpin.Clock = () => clock.AddSeconds(Time.unscaledTime);
        Frames(40);
        Assert.True(lab.hand!.sceneObject.activeInHierarchy, "the hand shows the roulette button the first time");
        Shot("roulette-1-lab");
        Tap("Advice_2");
        Frames(20);
        Assert.False(lab.orlan!.activeSelf);
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "advises_2");
        Shot("roulette-2-advice");

        Tap("RouletteButton");
        var roulette = WaitFor(() => RouletteController.cc, 3, "the roulette");
        Frames(30);
        Assert.True(roulette.canPlay, "a first visit offers the free spin");
        Assert.True(roulette.hand!.sceneObject.activeInHierarchy, "the hand shows the spin button the first time");
        Assert.True(roulette.spinCol!.interactable);
        Shot("roulette-3-wheel");

        var stars = ManagerUser.UserInfo.starsAmount;
        Tap("SpinButton", 1);
        Assert.True(roulette.spin!.isRotating);
        // The 31st is a month's last day: stored as 0, in the file at once.
        Assert.Equal(DailySpin.LastDayOfMonth, SavedProfile().lastDayQuiz);
        Frames(60);
        Shot("roulette-4-spinning");
        var panel = WaitFor(() => roulette.ccQuestions is { sceneObject.activeInHierarchy: true, hasClaimed: false } q ? q : null, 16, "the question");
        Assert.NotEqual(Hero.NONE, panel.selection);
        Assert.Equal(Spin.Segments[Spin.SegmentAt(roulette.spin.turned)], panel.selection.ToString());
        Frames(30);
        Shot("roulette-5-question");
        Tap(panel.rightIsA ? "AnswerA" : "AnswerB");
        Assert.Contains("INFO CORRECT AWNSER!", LogLines);
        Frames(40);
        Shot("roulette-6-right");
        WaitUntil(() => SavedProfile().starsAmount == stars + global::Lab.LabScene.Reward, 8, "the stars in the profile");
        WaitUntil(() => roulette.animRoulette!.sceneObject.activeInHierarchy && !panel.sceneObject.activeInHierarchy, 6, "the wheel again");
        Frames(30);
        Assert.False(roulette.canPlay, "one free spin a day");
        Assert.False(roulette.spinCol.interactable);

        // Closed and opened again the same day: the daily bar and the countdown to midnight.
        Tap("RouletteClose");
        WaitUntil(() => RouletteController.cc == null, 2, "the roulette to close");
        Tap("RouletteButton");
        roulette = WaitFor(() => RouletteController.cc, 3, "the roulette again");
        Frames(30);
        Assert.False(roulette.canPlay);
        Assert.True(roulette.dailyBar!.activeInHierarchy);
        Assert.StartsWith("Time left: 5h :", roulette.textDaily!.text);
        Assert.InRange(roulette.barProgress, 0.2f, 0.25f);
        Shot("roulette-7-countdown");
        Tap("SpinButton");
        Assert.False(roulette.spin!.isRotating, "a used free spin does not turn the wheel");

        // The next day, the first of the month: the free spin is back although 0 is stored.
        Tap("RouletteClose");
        WaitUntil(() => RouletteController.cc == null, 2, "the roulette to close");
        clock = new DateTime(2027, 2, 1, 9, 0, 0, DateTimeKind.Local).AddSeconds(-Time.unscaledTime);
        Tap("RouletteButton");
        roulette = WaitFor(() => RouletteController.cc, 3, "the roulette on the next day");
        Frames(30);
        Assert.True(roulette.canPlay);
        Assert.False(roulette.dailyBar!.activeInHierarchy);
        Shot("roulette-8-next-day");

        // The back key closes the roulette only; a second one leaves the lab for the main menu.
        Key(Skylorn.Engine.Key.Escape);
        Frames(30);
        Assert.Null(RouletteController.cc);
        Assert.Equal("Lab", ManagerScenes.activeScene);
        Key(Skylorn.Engine.Key.Escape);
        WaitUntil(() => ManagerScenes.activeScene == "Menu", 3, "the main menu");

        AssertNoErrors("Swapping awnser ORDER");
        AssertShots();
    }
}
