using System.Numerics;
using Skylorn.Engine;

namespace Runner;

/// <summary>
/// The scene "Runner": a sunny stadium, Zarek on the running track with his lightning behind him,
/// the track scrolling under his feet, the left and right buttons at the bottom corners, the feet's
/// running sound, and the gym interface (play button, countdown, bar, hand).
/// </summary>
public static class RunnerScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/runner/";

    /// <summary>Steps to win: about half a minute of tapping for a five-year-old, past the first lightning.</summary>
    public const int Iterations = 60;

    public const float SlowDownSeconds = 2f;
    public const float TopSpeed = 10f;
    public const float RunPitchStep = 0.03f;

    public static readonly Vector2 ZarekFeet = new(0, -2.55f);
    public const float ZarekScale = 1.25f;

    /// <summary>The track's height and its tiles.</summary>
    public const float TrackY = -3.05f;
    public const float TileWidth = 4f;

    /// <summary>The buttons stand this far in from the sides, on the track.</summary>
    public const float ButtonInset = 1.4f;
    public const float ButtonY = -2.35f;
    public const float ButtonSize = 1.75f;

    // Drawing order, back to front.
    private const int OrderTrack = -40;
    private const int OrderLightning = 10;
    private const int OrderHero = 20;
    private const int OrderButtons = 60;

    public static void Build(Scene scene)
    {
        GymScene.BuildCamera("#8ED6FF");
        GymScene.BuildBackdrop(Art + "background");
        var controller = new SceneObject("Runner").AddComponent<Controller>(Configure);
        controller.floor = BuildTrack();

        var lightning = new SceneObject("Lightning");
        lightning.transform.localPosition = ZarekFeet + new Vector2(0, 1.5f);
        lightning.transform.localScale = new Vector2(1.5f, 1.5f);
        SkeletonAssets.Build(lightning, Art + "lightning");
        var glow = lightning.GetComponent<SkeletonRenderer>();
        if (glow != null)
        {
            glow.sortingOrder = OrderLightning;
        }
        controller.lightning = lightning.AddComponent<SkeletonAnimation>(a => a.startingAnimation = "phase1");
        lightning.SetActive(false);

        var zarek = new SceneObject("Zarek");
        controller.anim = GymScene.Hero(zarek, "Zarek", ZarekFeet, ZarekScale, OrderHero, "Slow");

        var halfWidth = GymScene.ViewHalfHeight * Screen.aspect;
        controller.leftBut = Button("LeftButton", new Vector2(-halfWidth + ButtonInset, ButtonY), true, "button_round_blue");
        controller.rightBut = Button("RightButton", new Vector2(halfWidth - ButtonInset, ButtonY), false, "button_round_orange");
        controller.run = controller.sceneObject.AddComponent<AudioPlayer>(p =>
        {
            p.clip = GymSounds.Get(GymSounds.Feet);
            p.Loop = true;
        });
        GymScene.BuildInterface(controller, new Vector2(667, 330), countdownY: 190);
    }

    private static void Configure(Controller c)
    {
        GymScene.Configure(c, Controller.SceneName, Level.Character.Zarek, Iterations, "music_game_2");
        c.congratsGap = 1000;
        c.slowDown = SlowDownSeconds;
        c.zarrekTopSpeed = TopSpeed;
        c.runSFXSpeed = RunPitchStep;
        c.superflash = GymSounds.Get(GymSounds.Flash);
        c.electricitySlow = GymSounds.Get(GymSounds.Buzz);
        c.sparks = GymSounds.Sparks();
        c.turnsNarration = ManagerSound.NarrationKey("runner_turns");
        c.fastNarration = ManagerSound.NarrationKey("runner_fast");
    }

    private static Floor BuildTrack()
    {
        var track = new SceneObject("Track");
        track.transform.localPosition = new Vector2(0, TrackY);
        // Enough tiles to cover the widest screen and one more to slide in.
        for (var i = 0; i < 6; i++)
        {
            GymScene.Sprite(track.transform, "Tile" + i, Art + "track", Vector2.Zero, new Vector2(TileWidth + 0.02f, 1.5f), OrderTrack);
        }
        return track.AddComponent<Floor>(f =>
        {
            f.tileWidth = TileWidth;
            f.speed = 1.6f;
            f.timeScale = 0;
        });
    }

    private static SceneObject Button(string name, Vector2 at, bool isLeft, string face)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = at;
        var look = GymScene.Sprite(o.transform, "Face", "art/ui/" + face, Vector2.Zero, new Vector2(ButtonSize, ButtonSize), OrderButtons);
        var icon = GymScene.Sprite(look.transform, "Icon", "art/ui/icon_arrow", new Vector2(0, 0.06f), new Vector2(ButtonSize * 0.55f, ButtonSize * 0.55f), OrderButtons + 1);
        icon.flipX = isLeft;
        o.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = ButtonSize * 0.5f;
        });
        o.AddComponent<RunButton>(b =>
        {
            b.isLeft = isLeft;
            b.face = look.transform;
        });
        return o;
    }
}
