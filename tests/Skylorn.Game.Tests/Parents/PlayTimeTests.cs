/*
 * Drives the play-time count with a clock the tests move by hand, so midnight, restarts and whole
 * weeks pass without waiting. Some tests call PlayTime.Add directly to check the arithmetic, the
 * limit and what is stored. Others run frames, so that the keeper does the counting and changes
 * the scene. The count lives in static state backed by the settings file, and a restart is played
 * by resetting the runtime and setting the clock again.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Shared;

namespace Skylorn.Game.Tests.Parents;

/// <summary>
/// The daily play-time count: a new local day, a restart, a parent's lift, stored values that do
/// not read, and the keeper that counts while the window is in use and sends the child to rest.
/// </summary>
public class PlayTimeTests : SharedTestBase
{
    /// <summary>
    /// Ten minutes before midnight. PlayTime.Clock reads this field on each call, so assigning it
    /// moves the game's date at once.
    /// </summary>
    private DateTime now = new(2027, 1, 3, 23, 50, 0);

    public PlayTimeTests()
    {
        PlayTime.Clock = () => now;
    }

    /// <summary>The game closes and starts again on the same data folder, at the same clock.</summary>
    private void Restart()
    {
        // Saving comes first, because the reset drops what is only in memory. The clock is set
        // again afterwards so that the day read back is the test's own.
        PlayTime.Save();
        Runtime.Reset();
        PlayTime.Clock = () => now;
    }

    [Fact]
    public void The_count_starts_again_after_midnight_and_the_day_that_ended_stays_in_the_week()
    {
        ParentsSettings.LimitMinutes = 15;
        PlayTime.Add(600);
        Assert.False(PlayTime.LimitReached);
        // 600 + 300 = 900 seconds, exactly 15 minutes: the limit counts as reached at equality,
        // not only beyond it.
        PlayTime.Add(300);
        Assert.True(PlayTime.LimitReached);

        // Only the clock moves here. Reading LimitReached or TodaySeconds is enough to notice the
        // new day.
        now = new DateTime(2027, 1, 4, 0, 1, 0);
        Assert.False(PlayTime.LimitReached);
        Assert.Equal(0f, PlayTime.TodaySeconds);
        PlayTime.Add(120);

        Restart();
        Assert.Equal(120f, PlayTime.TodaySeconds);
        // Seven days, oldest first and today last: with today 4 January, index 6 is the 4th, index
        // 5 the 3rd and index 0 is 29 December.
        var week = PlayTime.LastDays();
        Assert.Equal(7, week.Length);
        Assert.Equal((new DateTime(2027, 1, 3), 900f), week[5]);
        Assert.Equal((new DateTime(2027, 1, 4), 120f), week[6]);
        Assert.Equal(new DateTime(2026, 12, 29), week[0].day);

        // A week later the old days have left the chart and the stored text.
        now = now.AddDays(8);
        // Today is now 12 January, so the week reaches back to the 6th and the entry for the 3rd
        // is dropped from the stored text.
        PlayTime.Add(30);
        PlayTime.Save();
        Assert.DoesNotContain("2027-01-03", Settings.GetString(PlayTime.WeekKey));
        Assert.Equal(30f, PlayTime.LastDays()[6].seconds);
    }

    [Fact]
    public void A_reached_limit_survives_a_restart_the_same_day_and_not_the_next()
    {
        ParentsSettings.LimitMinutes = 15;
        now = new DateTime(2027, 1, 4, 16, 0, 0);
        // Counted frame by frame, as the keeper does; the file is written at the limit.
        for (var i = 0; i < 901; i++)
        {
            PlayTime.Add(1f);
        }
        Assert.True(PlayTime.LimitReached);

        // Reset is called directly instead of Restart, because Restart would save first and hide a
        // count that was not written at the limit.
        Runtime.Reset();
        PlayTime.Clock = () => now;
        Assert.True(PlayTime.LimitReached, "the count was lost when the game closed without a save");
        // The limit falls on the 900th second and the loop adds one more, so the stored count may
        // be 900 or 901.
        Assert.InRange(PlayTime.TodaySeconds, 900f, 901f);

        // The date moves before Restart, so its save already runs on the new day and must not
        // carry yesterday's count over.
        now = new DateTime(2027, 1, 5, 7, 0, 0);
        Restart();
        Assert.False(PlayTime.LimitReached);
        Assert.Equal(0f, PlayTime.TodaySeconds);
    }

    [Fact]
    public void A_parents_lift_holds_for_the_rest_of_the_day_only()
    {
        ParentsSettings.LimitMinutes = 30;
        now = new DateTime(2027, 1, 4, 10, 0, 0);
        PlayTime.Add(1800);
        Assert.True(PlayTime.LimitReached);

        // After the lift the count goes on to 2400 seconds, well past the 1800 allowed, and a
        // restart must still find the lift.
        PlayTime.LiftForToday();
        PlayTime.Add(600);
        Restart();
        Assert.False(PlayTime.LimitReached);

        now = now.AddDays(1);
        // The lift has lapsed with the day, so the limit bites again at exactly 1800 seconds: 1799
        // is under it, one more reaches it.
        PlayTime.Add(1799);
        Assert.False(PlayTime.LimitReached);
        PlayTime.Add(1);
        Assert.True(PlayTime.LimitReached);

        // A limit of 0 means no limit, even with 1800 seconds counted.
        ParentsSettings.LimitMinutes = 0;
        Assert.False(PlayTime.LimitReached);
    }

    [Fact]
    public void Stored_values_that_do_not_read_count_as_nothing()
    {
        Directory.CreateDirectory(AppData.DataPath);
        // A negative count reads as 0 and a limit of 7 minutes reads as none. In the week only
        // 2027-01-02=60 is usable; the others lack a real date, lack a number or are negative.
        File.WriteAllText(Settings.FilePath, """
            {
              "play_day": { "type": "string", "value": "2027-01-04" },
              "play_seconds": { "type": "float", "value": -50 },
              "play_week": { "type": "string", "value": "junk;2027-01-02=60;2027-13-40=5;2027-01-01=abc;=3;2027-01-03=-9" },
              "play_limit_minutes": { "type": "int", "value": 7 }
            }
            """);
        Runtime.Reset();
        now = new DateTime(2027, 1, 4, 12, 0, 0);
        PlayTime.Clock = () => now;

        Assert.Equal(0f, PlayTime.TodaySeconds);
        Assert.Equal(0, ParentsSettings.LimitMinutes);
        PlayTime.Add(100_000);
        Assert.False(PlayTime.LimitReached);
        var week = PlayTime.LastDays();
        // With today 4 January at index 6, the 2nd is index 4 and keeps its 60 seconds, while the
        // 3rd at index 5 had -9 and shows 0.
        Assert.Equal(60f, week[4].seconds);
        Assert.Equal(0f, week[5].seconds);
    }

    [Fact]
    public void The_keeper_counts_only_a_window_in_use_and_rests_until_the_next_day()
    {
        Scenes.Register(RestScreen.SceneName, RestScreen.Build);
        // The keeper goes back to the menu by its scene name when the rest ends, so that name
        // needs a scene; a camera is all this test asks of it.
        Scenes.Register(Menu.MainMenu.SceneName, _ => new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        now = new DateTime(2027, 1, 4, 10, 0, 0);
        StartWithScreen();
        ParentsSettings.LimitMinutes = 15;

        // Nobody touches the window: only the first five minutes count.
        Host.Frames(4000, 0.1f);
        // 4000 frames of 0.1 s are 400 seconds, but the count stops near IdleSeconds because no
        // input arrives.
        Assert.InRange(PlayTime.TodaySeconds, PlayTimeKeeper.IdleSeconds - 1, PlayTimeKeeper.IdleSeconds + 1);

        // Each pass moves the pointer and runs one second. About 600 seconds are missing to reach
        // 900, so 700 passes leave room and still end the loop if the rest never comes.
        for (var s = 0; s < 700 && ManagerScenes.activeScene != RestScreen.SceneName; s++)
        {
            Host.Host.Inject(InputEvent.Move(0, 300 + s % 50, 300));
            Host.Frames(10, 0.1f);
        }
        Host.Frames(30);
        Assert.Equal(RestScreen.SceneName, ManagerScenes.activeScene);
        Assert.True(Logged("Play time: today's limit of 15 minutes is reached"));
        var atRest = PlayTime.TodaySeconds;
        Assert.InRange(atRest, 900f, 902f);

        // Resting is not play, and the rest stays while the day lasts.
        Host.Host.Inject(InputEvent.Move(0, 10, 10));
        Host.Frames(600, 0.1f);
        Assert.Equal(atRest, PlayTime.TodaySeconds);
        Assert.Equal(RestScreen.SceneName, ManagerScenes.activeScene);

        // Only the date changes, with no tap or lift: the keeper itself has to see the new day and
        // leave the rest screen.
        now = new DateTime(2027, 1, 5, 6, 30, 0);
        Host.Frames(120);
        Assert.Equal(Menu.MainMenu.SceneName, ManagerScenes.activeScene);
        Assert.True(Logged("Play time: the rest is over"));
    }

    /// <summary>
    /// A level with no behaviour of its own, so gameFinished changes only when the test sets it.
    /// </summary>
    private sealed class WonGame : Level
    {
    }

    [Fact]
    public void A_game_just_won_keeps_its_finish_before_the_rest()
    {
        Scenes.Register(RestScreen.SceneName, RestScreen.Build);
        now = new DateTime(2027, 1, 4, 10, 0, 0);
        StartWithScreen();
        var game = new SceneObject("Game").AddComponent<WonGame>(g =>
        {
            g.gameName = "Maze";
            g.playInstructionOnEnter = false;
        });
        Host.Frames(2);
        game.gameFinished = true;
        ParentsSettings.LimitMinutes = 15;
        // The limit is reached while the game is marked finished. The keeper holds the rest back
        // until gameFinished is false again, so the win can play out.
        PlayTime.Add(15 * 60);
        Host.Frames(120);
        Assert.NotEqual(RestScreen.SceneName, ManagerScenes.activeScene);

        game.gameFinished = false;
        Host.Frames(120);
        Assert.Equal(RestScreen.SceneName, ManagerScenes.activeScene);
    }

    [Fact]
    public void Counting_play_allocates_nothing_and_a_screen_change_writes_the_count()
    {
        now = new DateTime(2027, 1, 4, 10, 0, 0);
        StartWithScreen();
        ParentsSettings.LimitMinutes = 60;
        // These frames let one-time allocations happen before the measurement starts.
        Host.Frames(60);

        // Two minutes of a window in use (well within the idle time), counted frame by frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frames(1200, 0.1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 1200 frames of 0.1 s give 120 seconds; the upper bound leaves room for the frames run
        // before the measurement.
        Assert.InRange(PlayTime.TodaySeconds, 120f, 128f);
        Assert.Equal(0, bytes);

        // Written when the new screen came, a frame or two ago.
        LoadScreen();
        Assert.InRange(PlayTime.Unsaved, 0f, 0.1f);
        // The stored value may trail the live one by the frame or two counted since the write, but
        // may never be ahead of it.
        Assert.InRange(Settings.GetFloat(PlayTime.SecondsKey), PlayTime.TodaySeconds - 0.1f, PlayTime.TodaySeconds);
    }
}

