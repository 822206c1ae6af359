/*
 * Drives scene loading the way a running game would: each test registers small named scenes,
 * starts the host on one, asks ManagerScenes or Transition for a change, then advances frames by
 * hand and looks at which objects are left. A request only queues work, so the frames between a
 * request and its checks are part of every scenario that loads something. The scene registry, the
 * manager's state and the clock are reached through static members, so the order of steps inside a
 * test matters. The last two tests use the same frame stepping to check the turning of the loading
 * sign.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class SceneTests : CoreTestBase
{
    /// <summary>
    /// Gives the scene one object whose name differs from the scene's own, so a test can ask
    /// separately whether the scene exists and where its content ended up.
    /// </summary>
    private void RegisterPlain(string name, string obj) => Scenes.Register(name, _ => new SceneObject(obj));

    [Fact]
    public void The_first_scene_becomes_active_and_the_merge_asked_for_while_waking_runs_with_the_next_load()
    {
        // Starts false, so the later Assert.True also proves that the handler ran for Boot and did
        // not just stay silent.
        var seenAtFirstNotice = false;
        Scenes.Register("Boot", _ => SplashScene.BuildMain());
        Scenes.Register("Desplegable", s =>
        {
            DesplegableScene.Build(s);
            // The corner menu moves itself to the persistent layer, so it cannot show where merged
            // content lands. This plain object stays with its scene and can.
            new SceneObject("CornerExtra");
        });
        // Subscribed before the host starts, because the notice for Boot is raised during the
        // start. At that moment the merge must already be counted as waiting, but its scene must
        // not exist yet.
        Scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name == "Boot")
            {
                seenAtFirstNotice = ManagerScenes.MergesWaiting == 1 && Scenes.GetSceneByName("Desplegable") == null;
            }
        };

        Host.Host.Start("Boot");

        Assert.True(seenAtFirstNotice);
        Assert.Equal("Boot", ManagerScenes.activeScene);
        Assert.Null(ManagerScenes.previousScene);
        Assert.Equal(1, ManagerScenes.MergesWaiting);

        // The start alone leaves the merge waiting; frames carry it out. Afterwards the count is
        // 0, the merged scene is gone as a scene of its own, and its object belongs to Boot.
        Host.Frames(2);
        Assert.Equal(0, ManagerScenes.MergesWaiting);
        Assert.Null(Scenes.GetSceneByName("Desplegable"));
        Assert.Equal("Boot", ManagerScenes.activeScene);
        Assert.Same(ManagerScenes.activeSceneObject, SceneObject.Find("CornerExtra")!.scene);
        // The corner menu itself keeps to the layer that outlives screens.
        Assert.Same(Scenes.Persistent, Desplegable.Instance!.sceneObject.scene);
    }

    [Fact]
    public void A_merged_overlay_goes_with_its_screen_while_single_loads_track_the_previous_scene()
    {
        RegisterPlain("A", "a");
        RegisterPlain("B", "b");
        RegisterPlain("Overlay", "overlay");
        Host.Host.Start("A");
        // Sets the manager up by hand and reports the already loaded scene to it, so that A is
        // known as the active scene before anything is merged into it.
        ManagerScenes.Initialize();
        ManagerScenes.OnSceneLoaded(Scenes.ActiveScene!, LoadMode.Single);

        ManagerScenes.LoadSceneAdditiveMerge("Overlay");
        Host.Frames(2);
        Assert.Same(Scenes.GetSceneByName("A"), SceneObject.Find("overlay")!.scene);
        // The last additive scene is remembered by name even after its content has moved into A,
        // and the merge does not change which scene counts as active.
        Assert.Equal("Overlay", ManagerScenes.lastAdditive!.name);
        Assert.Equal("A", ManagerScenes.activeScene);

        ManagerScenes.LoadScene("B");
        Host.Frames(2);
        // Nobody unloads the overlay explicitly. Its object belonged to A after the merge, so the
        // single load of B takes it away together with A.
        Assert.Null(SceneObject.Find("overlay"));
        Assert.Equal("A", ManagerScenes.previousScene);
        Assert.Equal("B", ManagerScenes.activeScene);
    }

    [Fact]
    public void A_merge_of_a_scene_that_does_not_exist_leaves_nothing_pending()
    {
        RegisterPlain("A", "a");
        RegisterPlain("Overlay", "overlay");
        Host.Host.Start("A");
        ManagerScenes.Initialize();
        ManagerScenes.OnSceneLoaded(Scenes.ActiveScene!, LoadMode.Single);

        // FinishScreen is not registered in this test. The count is read without running a frame,
        // so the request must be turned down at once and not merely expire later.
        ManagerScenes.LoadSceneAdditiveMerge("FinishScreen");
        Assert.Equal(0, ManagerScenes.MergesWaiting);

        // An overlay that is not to be merged stays its own scene.
        ManagerScenes.LoadSceneAdditive("Overlay");
        Host.Frames(2);
        Assert.NotNull(Scenes.GetSceneByName("Overlay"));
    }

    /// <summary>
    /// The counter returns only if it was shown before and the next scene is Game again. Going to
    /// Next keeps it hidden even though it was visible, and a replay does not switch on a counter
    /// that was off.
    /// </summary>
    [Theory]
    [InlineData(true, "Game", true)]
    [InlineData(false, "Game", false)]
    [InlineData(true, "Next", false)]
    public void A_game_played_again_through_a_transition_gets_the_counter_back_as_it_was(bool shownBefore, string next, bool shownAfter)
    {
        var main = StartMain();
        RegisterPlain("Game", "game");
        RegisterPlain("Next", "next");
        ManagerScenes.LoadScene("Game");
        Host.Frames(2);
        main.EnableStars(shownBefore);

        Transition.Load(next);
        // No frame has run since the request, so hiding the counter must happen inside Load
        // itself, before the cover starts to fade in.
        Assert.False(main.starsCloud!.sceneObject.activeSelf);
        Host.Seconds(1.5f);

        Assert.Equal(next, ManagerScenes.activeScene);
        Assert.False(Transition.IsRunning);
        Assert.Equal(shownAfter, main.starsCloud.sceneObject.activeSelf);
    }

    [Fact]
    public void A_transition_covers_the_screen_loads_the_next_one_and_uncovers_it()
    {
        var main = StartMain();
        RegisterPlain("Game", "game");
        RegisterPlain("Next", "next");
        RegisterPlain("FinishScreen", "finish");
        ManagerScenes.LoadScene("Game");
        Host.Frames(2);
        // Merged into Game so that the test can also check that an overlay on the old screen
        // disappears with it.
        ManagerScenes.LoadSceneAdditiveMerge("FinishScreen");
        Host.Frames(2);
        // Drops what the earlier loads logged, so the positions compared below belong to this
        // transition alone.
        Lines.Clear();

        Transition.Load("Next");
        Assert.False(main.starsCloud!.sceneObject.activeSelf);
        // The fade is timed from this log line and not from the call to Load, since the transition
        // needs frames of its own before it starts.
        while (!Logged("Transition: Start"))
        {
            Host.Frames(1);
        }
        var cover = SceneObject.FindFirst<Transition>()!.image!;
        var startTime = Time.unscaledTime;

        // The cover must still be partly transparent at 0.40 s and fully opaque white by 0.45 s.
        // The old screen has to stay until then, or the player would see it vanish.
        Host.Seconds(0.40f);
        Assert.True(cover.color.a < 1f);
        Assert.NotNull(SceneObject.Find("game"));
        Host.Seconds(0.05f);
        Assert.Equal(new Color(1, 1, 1, 1), cover.color);

        Host.Frames(5);
        Assert.Equal("Next", ManagerScenes.activeScene);
        Assert.Equal("Game", ManagerScenes.previousScene);
        Assert.Null(SceneObject.Find("game"));
        Assert.Null(SceneObject.Find("finish"));
        Assert.NotNull(SceneObject.Find("next"));

        var order = new[] { "Transition: Start", "Transition: Unloading previous scene..", "Transition: Completed!" }.Select(IndexOfLog).ToArray();
        Assert.True(order[0] < order[1] && order[1] < order[2], string.Join(",", order));
        // The match is case sensitive, so the upper-case line for 0.9 is not collected here. For
        // example "loading... 0.5" is cut after 11 characters and parsed as 0.5, with a dot
        // whatever the machine's culture.
        var early = Lines.Where(l => l.Message.StartsWith("loading... ")).Select(l => float.Parse(l.Message["loading... ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(early);
        Assert.All(early, p => Assert.True(p < 0.9f));
        Assert.Contains(Lines, l => l.Message == "LOADING... 0.9");
        Assert.True(Lines.FindIndex(l => l.Message.StartsWith("loading... ")) < order[1]);
        // The last progress line comes before the unloading line, so all of them do. A search
        // without a hit gives -1 and would pass too, which is why the list is first checked not to
        // be empty.
        Assert.True(Lines.FindLastIndex(l => l.Message.StartsWith("loading... ")) < order[1]);

        Host.Seconds(0.5f);
        Assert.Null(SceneObject.FindFirst<Transition>());
        Assert.False(Transition.IsRunning);
        Assert.False(main.starsCloud.sceneObject.activeSelf);
        Assert.NotNull(Main.Instance);
        Assert.NotNull(Desplegable.Instance);
        // The waits add up to 0.95 s plus five frames, measured on the unscaled clock.
        Assert.InRange(Time.unscaledTime - startTime, 0.84f, 1.1f);
    }

    [Fact]
    public void A_paused_game_does_not_freeze_the_change_of_screen_and_a_second_request_is_dropped()
    {
        StartMain();
        RegisterPlain("Next", "next");
        RegisterPlain("Other", "other");
        // With scaled time standing still, the transition can finish only if it runs on unscaled
        // time.
        Time.timeScale = 0;

        Transition.Load("Next");
        // Asked for before any frame has run, so the first request is still under way and wins.
        Transition.Load("Other");
        Host.Seconds(1.5f);

        Assert.NotNull(SceneObject.Find("next"));
        Assert.Null(SceneObject.Find("other"));
        Assert.Null(SceneObject.FindFirst<Transition>());
    }

    [Fact]
    public void Without_its_scene_a_transition_still_changes_the_screen()
    {
        RegisterPlain("A", "a");
        RegisterPlain("Next", "next");
        Host.Host.Start("A");

        // Only A and Next are registered, so there is no cover to fade. The change then takes two
        // frames instead of the timed sequence.
        Transition.Load("Next");
        Host.Frames(2);

        Assert.NotNull(SceneObject.Find("next"));
    }

    [Fact]
    public void The_loading_sign_turns_30_degrees_a_frame_with_quarter_second_frames()
    {
        LoadingGif gif = null!;
        Scenes.Register("T", _ => gif = new SceneObject("sign").AddComponent<LoadingGif>());
        Host.Host.Start("T");
        // Raised so that a quarter-second frame is not cut to the usual limit of 0.1 s.
        Time.maximumDeltaTime = 0.25f;
        try
        {
            Host.Frames(1, 0.25f);
            var angles = new List<float>();
            for (var i = 0; i < 4; i++)
            {
                // Each frame spans more than two tenths of a second, yet the sign turns by a
                // single step of 30 degrees: a long frame is not made up for with extra steps.
                Host.Frames(1, 0.25f);
                angles.Add(gif.transform.localRotation);
            }

            Assert.Equal(new[] { -30f, -60f, -90f, -120f }, angles);
        }
        finally
        {
            // The limit is static and would carry over into other tests, so it is put back even
            // when an assertion fails.
            Time.maximumDeltaTime = 0.1f;
        }
    }

    [Fact]
    public void The_loading_sign_jumps_every_tenth_of_a_second_at_60_fps()
    {
        LoadingGif gif = null!;
        Scenes.Register("T", _ => gif = new SceneObject("sign").AddComponent<LoadingGif>());
        Host.Host.Start("T");

        Host.Seconds(1);

        // Ten steps of 30 degrees fit in one second, giving -300. The range also accepts nine,
        // -270, because summed frame times may fall just short of the last tenth.
        Assert.InRange(gif.transform.localRotation, -300f, -270f);
    }
}
