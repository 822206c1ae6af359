using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The parts every gym scene is built from: the camera that can shake, the backdrop, the big play
/// button with the countdown over it, the progress bar in the top row, the teaching hand, and the
/// values every gym game sets the same way. Interface positions are reference pixels (1334 × 750).
/// </summary>
public static class GymScene
{
    public const string PlayButtonName = "GymPlay";

    /// <summary>Half the world height the camera shows.</summary>
    public const float ViewHalfHeight = 3.75f;

    /// <summary>The bar's left end, level with the back button in the top left corner.</summary>
    public static readonly Vector2 BarPosition = new(-5.9f, 2.97f);

    public const float BarWidth = 4.6f;

    public const int OrderBackground = -100;
    public const int OrderHand = 1000;

    /// <summary>The values every gym game shares: not a mission, its hero, music and spoken instruction.</summary>
    public static void Configure(GymLevel c, string sceneName, Level.Character hero, int iterations, string music)
    {
        c.gameName = sceneName;
        c.isMision = false;
        c.iterations = iterations;
        c.character = hero;
        c.backgroundSound = SoundBank.Get(music);
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + sceneName);
        c.countdownTimer = 3f;
        c.countdownSFX = GymSounds.Get(GymSounds.Beep);
        c.countdownGoSFX = GymSounds.Get(GymSounds.Go);
    }

    /// <summary>The main camera, with the short shake a bump plays on it.</summary>
    public static Camera BuildCamera(string colour)
    {
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = o.AddComponent<Camera>(c =>
        {
            c.orthographicSize = ViewHalfHeight;
            c.backgroundColor = Color.Hex(colour);
        });
        o.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", null);
            a.SetDefaultState("Idle");
            // A short wobble that ends where it began, so the view never drifts.
            a.AddState("CameraShake", AnimationClip.Create("CameraShake", 0.45f).Relative().Smooth()
                .Position(0, 0, 0).Position(0.05f, 0.18f, -0.1f).Position(0.12f, -0.16f, 0.12f)
                .Position(0.2f, 0.12f, -0.06f).Position(0.3f, -0.06f, 0.04f).Position(0.45f, 0, 0).Build());
        });
        return cam;
    }

    /// <summary>A full-screen picture behind everything, covering any window shape.</summary>
    public static void BuildBackdrop(string sprite)
    {
        var bg = new SceneObject("Background");
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(sprite);
            r.sortingOrder = OrderBackground;
        });
        bg.AddComponent<Background>();
    }

    /// <summary>A picture in the world, <paramref name="size"/> world units, at a local point.</summary>
    public static SpriteRenderer Sprite(Transform? parent, string name, string sprite, Vector2 at, Vector2 size, int order)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        return o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(sprite);
            r.size = size;
            r.sortingOrder = order;
        });
    }

    /// <summary>A hero of the shared art whose feet stand on <paramref name="feet"/>; null (logged) when its figure is missing.</summary>
    public static SkeletonAnimation? Hero(SceneObject o, string hero, Vector2 feet, float scale, int order, string animation)
    {
        // The figure's canvas is 256 px with the feet 112 px below its centre; the world unit is 100 px.
        o.transform.localPosition = feet + new Vector2(0, 1.12f * scale);
        o.transform.localScale = new Vector2(scale, scale);
        if (SkeletonAssets.Build(o, "art/heroes/" + hero) == null)
        {
            Log.Error($"{o.name}: the figure of {hero} could not be built");
            return null;
        }
        var figure = o.GetComponent<SkeletonRenderer>();
        if (figure != null)
        {
            figure.sortingOrder = order;
        }
        return o.AddComponent<SkeletonAnimation>(a => a.startingAnimation = animation);
    }

    /// <summary>
    /// The interface: the big play button in the middle (it calls <see cref="GymLevel.Countdown"/>),
    /// the countdown's numbers (at <paramref name="countdownY"/>, clear of the hero), the bar and the
    /// hand. Returns the canvas.
    /// </summary>
    public static SceneObject BuildInterface(GymLevel level, Vector2 playAt, float countdownY = 375)
    {
        var canvas = MenuKit.Canvas("GymCanvas", CanvasOrder.Screen);
        var layer = MenuKit.Layer(canvas.transform, "Gym");
        var play = MenuKit.SpriteButton(layer.transform, PlayButtonName, "button_round_green", "icon_play", playAt.X, playAt.Y, 190, 190, 110);
        play.onClick.AddListener(level.Countdown);
        level.playButton = play.sceneObject;

        var o = new SceneObject("Countdown", layer.transform);
        o.AddComponent<UiRect>().Place(667, countdownY, 520, 260);
        level.countdown = o.AddComponent<Label>(l =>
        {
            l.fontSize = 200;
            l.bold = true;
            l.outline = true;
            l.outlineColor = MenuKit.Ink;
            l.outlineWidth = 14;
            l.color = Color.Hex("#FFD23F");
            l.alignment = Alignment.MiddleCenter;
            l.text = "3";
        });

        level.bar = BuildBar();
        level.hand = Hand.CreateWorld(null, "Hand", OrderHand, 1.8f);
        return canvas;
    }

    /// <summary>
    /// The progress bar in the top row. The shared bar puts its x on the corner's back button, so its
    /// origin is moved to its left end: the bar grows out of the button instead of hiding under it.
    /// </summary>
    private static ProgressBar BuildBar()
    {
        var bar = ProgressBar.Create(null, BarPosition, BarWidth);
        var half = (Resources.LoadSprite("art/ui/progress_frame")?.worldSize.X ?? 6f) / 2;
        for (var i = 0; i < bar.transform.childCount; i++)
        {
            bar.transform.GetChild(i).localPosition += new Vector2(half, 0);
        }
        return bar;
    }

    /// <summary>A holder of templates, switched off so that only their copies ever wake.</summary>
    public static Transform Templates()
    {
        var t = new SceneObject("Templates");
        t.SetActive(false);
        return t.transform;
    }

    /// <summary>A burst of small sprites set off where something happens (splashes, crumbs, sparks).</summary>
    public static ParticleSystem Burst(string name, string sprite, Color start, Color end, int order, int seed)
    {
        return new SceneObject(name).AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(sprite);
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 160;
            p.startLifetime = new FloatRange(0.35f, 0.7f);
            p.startSpeed = new FloatRange(1.5f, 3.5f);
            p.coneAngle = 160f;
            p.gravity = new Vector2(0, -7f);
            p.startSize = new FloatRange(0.12f, 0.26f);
            p.endSizeScale = 0.3f;
            p.startColor = start;
            p.endColor = end;
            p.rotationSpeed = new FloatRange(-360f, 360f);
            p.sortingOrder = order;
            p.seed = seed;
        });
    }
}
