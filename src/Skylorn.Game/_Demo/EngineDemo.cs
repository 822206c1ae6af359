/*
 * Builds one self-contained showcase scene and keeps it moving. Build creates the world objects
 * first, then BuildInterface lays out the canvas, and both hand the pieces that must change later
 * to a single DemoDirector through its public fields. From then on the director drives everything:
 * Update animates the images, the strip and the coin's restarts, while the button, the toggle and
 * the goal trigger call its public methods. The hero is not wired by Build and looks the director
 * up when he is tapped. The director's links are nullable and checked before use, so a missing
 * piece drops its own effect only.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game;

/// <summary>
/// A scene that shows every kind of the engine at work, for looking at and for CI: SVG sprites,
/// texts in the eight languages, a button and a toggle, images filling, a mask, a body bouncing into
/// a trigger, particle bursts, an animated hero and sound.
/// </summary>
public static class EngineDemo
{
    /// <summary>
    /// Each code becomes part of a row's object name and its blue prefix, and each text is shown
    /// after it. BuildInterface makes one row per entry.
    /// </summary>
    private static readonly (string code, string text)[] Hellos =
    {
        ("es", "¡Hola! ¿Jugamos?"),
        ("en", "Hello! Shall we play?"),
        ("de", "Hallo! Spielen wir?"),
        ("fr", "Bonjour ! On joue ?"),
        ("pt", "Olá! Vamos brincar?"),
        ("la", "¡Hola! ¿Jugamos, amigos?"),
        ("ru", "Привет! Давай играть?"),
        ("it", "Ciao! Giochiamo?"),
    };

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#8fd3ff");

        var bg = new SceneObject("Background").AddComponent<SpriteRenderer>();
        bg.sprite = Resources.LoadSprite("art/backgrounds/mainmenu");
        bg.size = new Vector2(13.34f, 7.5f);
        bg.sortingOrder = -100;

        // Created before the things it controls because the goal and the interface need a
        // reference to it; its own links are filled in further down.
        var demo = new SceneObject("Demo").AddComponent<DemoDirector>();

        // An animated hero; tapping him makes him jump for joy.
        var kiro = SkeletonAssets.Spawn("art/heroes/Kiro", "Kiro", null, new Vector2(-4.9f, -1.2f), "Kiro_Idle");
        // Without a hero the rest of the scene is still built, since nothing later refers to him.
        if (kiro != null)
        {
            // The box gives the hero an area to tap. Being a trigger, it does not become an
            // obstacle for moving bodies.
            kiro.sceneObject.AddComponent<BoxCollider>(b => { b.size = new Vector2(1.6f, 2.2f); b.offset = new Vector2(0, 0.1f); b.isTrigger = true; });
            kiro.sceneObject.AddComponent<DemoHero>();
        }

        // Physics: a coin falls, bounces along a floor and rolls into a trigger.
        var floor = new SceneObject("Floor");
        floor.transform.localPosition = new Vector2(0.5f, -1.1f);
        var floorArt = floor.AddComponent<SpriteRenderer>();
        floorArt.sprite = Resources.LoadSprite("art/ui/button_wide_blue");
        floorArt.size = new Vector2(4.4f, 0.5f);
        // With its centre at (0.5, -1.1), this box spans x from -1.7 to 2.7 and has its top at y =
        // -0.9. The coin is released at x = -1.5, just inside the left end.
        floor.AddComponent<BoxCollider>(b => b.size = new Vector2(4.4f, 0.4f));

        var goal = new SceneObject("Goal") { tag = "Finish" };
        goal.transform.localPosition = new Vector2(2.3f, -0.45f);
        var goalArt = goal.AddComponent<SpriteRenderer>();
        goalArt.sprite = Resources.LoadSprite("art/ui/node_open");
        goalArt.size = new Vector2(1.3f, 1.3f);
        goalArt.color = new Color(1, 1, 1, 0.85f);
        // A trigger lets the coin roll in instead of bouncing off. The box covers y from -0.95 to
        // 0.05, and a coin of radius 0.3 resting on the floor has its centre near -0.6, so it
        // passes through the box.
        goal.AddComponent<BoxCollider>(b => { b.size = new Vector2(1.0f, 1.0f); b.isTrigger = true; });

        // The tag is what DemoGoal checks before it cheers. No position is set here, because
        // ResetBall places the coin when the director starts.
        var ball = new SceneObject("Ball") { tag = "Player" };
        var ballArt = ball.AddComponent<SpriteRenderer>();
        ballArt.sprite = Resources.LoadSprite("art/ui/coin");
        ballArt.size = new Vector2(0.6f, 0.6f);
        ballArt.sortingOrder = 5;
        ball.AddComponent<Body>(b => b.bodyType = BodyType.Dynamic);
        // The radius is half the 0.6 sprite size, so the visible coin and its collision shape
        // match; change both together.
        ball.AddComponent<CircleCollider>(c => { c.radius = 0.3f; c.bounciness = 0.55f; c.friction = 0.2f; });

        // With no play on awake and an emission rate of zero, particles come only from the
        // director's Emit calls, 40 for a tap and 60 for a goal.
        var burst = new SceneObject("Burst").AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 400;
            p.startLifetime = new FloatRange(0.6f, 1.1f);
            p.startSpeed = new FloatRange(2.5f, 5f);
            p.coneAngle = 180f;
            p.gravity = new Vector2(0, -6f);
            p.startSize = new FloatRange(0.18f, 0.32f);
            p.endSizeScale = 0.3f;
            p.startColor = Color.Hex("#ffe14d");
            p.endColor = Color.Hex("#ff8a3d").WithAlpha(0);
            p.rotationSpeed = new FloatRange(-360f, 360f);
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            p.sortingOrder = 20;
        });

        // These links must be set before the director's Start runs, because Start launches the
        // coin through ball, and ResetBall returns without doing anything when that is null.
        demo.ball = ball.GetComponent<Body>();
        demo.goal = goalArt;
        demo.burst = burst;
        goal.AddComponent<DemoGoal>(g => g.director = demo);

        BuildInterface(demo);
    }

    private static void BuildInterface(DemoDirector demo)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var canvas = canvasObj.transform;

        var title = Ui(canvas, "Title", 667, 42, 900, 70).AddComponent<Label>(l =>
        {
            l.text = "Skylorn <color=#ffe14d>engine</color> demo";
            l.richText = true;
            l.fontSize = 44;
            l.bold = true;
            l.color = Color.White;
            l.outline = true;
            l.outlineColor = Color.Hex("#2b2d42cc");
            l.outlineWidth = 3;
            l.alignment = Alignment.MiddleCenter;
        });
        _ = title;

        // SVG sprites: the eight portraits.
        string[] heroes = { "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza", "Wimbo", "Orlan" };
        for (var i = 0; i < heroes.Length; i++)
        {
            // Portraits sit 80 apart, from x = 387 to 387 + 7 * 80 = 947, which centres the row on
            // 667, the same x as the title. The lambda captures the shared loop variable i, so it
            // relies on AddComponent running it at once; run after the loop, it would read
            // heroes[8] and throw.
            Ui(canvas, "Portrait" + heroes[i], 387 + i * 80, 118, 72, 72).AddComponent<Image>(img =>
            {
                img.sprite = Resources.LoadSprite($"art/heroes/{heroes[i]}/portrait");
                img.preserveAspect = true;
                img.raycastTarget = false;
            });
        }

        // Texts in every language.
        var panel = Ui(canvas, "Languages", 1170, 400, 300, 470);
        panel.AddComponent<Image>(img => { img.sprite = Resources.LoadSprite("art/ui/panel"); img.raycastTarget = false; });
        for (var i = 0; i < Hellos.Length; i++)
        {
            var (code, text) = Hellos[i];
            var row = new SceneObject("Hello_" + code, panel.transform);
            // Coordinates are relative to the panel. Rows are 50 high and 54 apart, so the eighth
            // lies at y = 48 + 7 * 54 = 426 within the panel's 470; a ninth would land at 480,
            // beyond it, so a longer list needs a taller panel or tighter rows.
            row.AddComponent<UiRect>().Place(150, 48 + i * 54, 270, 50);
            row.AddComponent<Label>(l =>
            {
                l.richText = true;
                l.text = $"<b><color=#3d7bf5>{code}</color></b>  {text}";
                l.fontSize = 22;
                l.bestFit = true;
                l.minFontSize = 14;
                l.color = Color.Hex("#2b2d42");
                l.alignment = Alignment.MiddleLeft;
            });
        }

        // Images filling: a progress bar and a star filling round.
        Ui(canvas, "BarFrame", 560, 215, 320, 56).AddComponent<Image>(img => { img.sprite = Resources.LoadSprite("art/ui/progress_frame"); img.raycastTarget = false; });
        var bar = Ui(canvas, "BarFill", 560, 215, 296, 36).AddComponent<Image>(img =>
        {
            img.sprite = Resources.LoadSprite("art/ui/progress_fill");
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Horizontal;
            img.raycastTarget = false;
        });
        // Uses the same sprite and rectangle as the filling star, so the part not yet filled shows
        // as a faint dark shape.
        Ui(canvas, "StarShadow", 790, 215, 84, 84).AddComponent<Image>(img =>
        {
            img.sprite = Resources.LoadSprite("art/ui/star");
            img.color = new Color(0, 0, 0, 0.25f);
            img.raycastTarget = false;
        });
        var radial = Ui(canvas, "StarFill", 790, 215, 84, 84).AddComponent<Image>(img =>
        {
            img.sprite = Resources.LoadSprite("art/ui/star");
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.raycastTarget = false;
        });
        demo.bar = bar;
        demo.radial = radial;

        // A mask: stars parade through a window and are cut at its edges.
        var window = Ui(canvas, "MaskWindow", 180, 655, 280, 110);
        window.AddComponent<Image>(img => { img.sprite = Resources.LoadSprite("art/ui/panel"); img.raycastTarget = false; });
        window.AddComponent<RectMask>();
        var strip = new SceneObject("Strip", window.transform);
        // The strip is far wider than its 280 window, so icons still cover the window while Update
        // shifts it by up to 160. The starting position (140, 55) is repeated in Update and must
        // be changed in both places.
        var stripRect = strip.AddComponent<UiRect>().Place(140, 55, 720, 90);
        for (var i = 0; i < 9; i++)
        {
            var s = new SceneObject("MaskStar" + i, strip.transform);
            s.AddComponent<UiRect>().Place(40 + i * 80, 45, 70, 70);
            s.AddComponent<Image>(img =>
            {
                // Even slots get a star and odd slots a coin, so the pattern repeats every two
                // slots, or 160 units. Update wraps the strip by that distance.
                img.sprite = Resources.LoadSprite(i % 2 == 0 ? "art/ui/star" : "art/ui/coin");
                img.preserveAspect = true;
                img.raycastTarget = false;
            });
        }
        demo.strip = stripRect;

        // A button that counts taps, and a toggle for the music.
        var button = Ui(canvas, "TapButton", 560, 672, 250, 96);
        button.AddComponent<Image>(img => img.sprite = Resources.LoadSprite("art/ui/button_wide_green"));
        var caption = new SceneObject("Caption", button.transform);
        caption.AddComponent<UiRect>().Stretch(10, 8, 10, 14);
        caption.AddComponent<Label>(l =>
        {
            l.text = "Tap me!";
            l.fontSize = 34;
            l.bold = true;
            l.color = Color.White;
            l.outline = true;
            l.outlineColor = Color.Hex("#1d6b2c");
            l.alignment = Alignment.MiddleCenter;
        });
        var tap = button.AddComponent<Button>();
        tap.onClick.AddListener(demo.OnTap);

        var counter = Ui(canvas, "Counter", 560, 597, 250, 44).AddComponent<Label>(l =>
        {
            l.text = "Taps: 0";
            l.fontSize = 28;
            l.color = Color.White;
            l.outline = true;
            l.alignment = Alignment.MiddleCenter;
        });
        // The label starts at zero by hand; OnTap later rewrites it with the same prefix.
        demo.counter = counter;

        var toggleObj = Ui(canvas, "MusicToggle", 760, 672, 96, 96);
        toggleObj.AddComponent<Image>(img => img.sprite = Resources.LoadSprite("art/ui/button_round_blue"));
        var off = new SceneObject("Off", toggleObj.transform);
        off.AddComponent<UiRect>().Stretch(20, 18, 20, 22);
        // Neither icon takes raycasts, so a tap on one reaches the round button image behind it.
        var offImg = off.AddComponent<Image>(img => { img.sprite = Resources.LoadSprite("art/ui/icon_music_off"); img.preserveAspect = true; img.raycastTarget = false; });
        var on = new SceneObject("On", toggleObj.transform);
        on.AddComponent<UiRect>().Stretch(20, 18, 20, 22);
        var onImg = on.AddComponent<Image>(img => { img.sprite = Resources.LoadSprite("art/ui/icon_music_on"); img.preserveAspect = true; img.raycastTarget = false; });
        var toggle = toggleObj.AddComponent<Toggle>(t => t.graphic = onImg);
        // The state is set before the listener is added, so OnMusic does not run and no click is
        // heard while building. That is why the off icon has to be hidden by hand on the next
        // line.
        toggle.isOn = true;
        offImg.enabled = false;
        toggle.onValueChanged.AddListener(demo.OnMusic);
        demo.musicOff = offImg;
    }

    /// <summary>
    /// Makes a child of the parent with its rectangle already placed, and returns the object so the
    /// caller can add visuals or behaviour to it.
    /// </summary>
    private static SceneObject Ui(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o;
    }
}

/// <summary>Runs the demo: the filling images, the mask parade, the coin's round trips, taps and music.</summary>
public sealed class DemoDirector : Component
{
    public Body? ball;
    public SpriteRenderer? goal;
    public ParticleSystem? burst;
    public Image? bar;
    public Image? radial;
    public UiRect? strip;
    public Label? counter;
    public Image? musicOff;

    private AudioPlayer? music;
    /// <summary>
    /// A small pool of players, filled in Awake and reused in turn, so up to four effects can
    /// overlap.
    /// </summary>
    private readonly AudioPlayer[] effects = new AudioPlayer[4];
    private int nextEffect;
    private int taps;
    /// <summary>
    /// Seconds since the coin was last released, reset by ResetBall and compared with the time
    /// limit in Update.
    /// </summary>
    private float ballTime;

    /// <summary>
    /// Must run before any call to Play, which takes its player from the array filled here.
    /// </summary>
    protected override void Awake()
    {
        music = sceneObject.AddComponent<AudioPlayer>();
        music.clip = SoundBank.Get("music_menu");
        music.Loop = true;
        music.Volume = 0.5f;
        for (var i = 0; i < effects.Length; i++)
        {
            effects[i] = sceneObject.AddComponent<AudioPlayer>();
        }
    }

    protected override void Start()
    {
        music?.Play();
        Play("jingle");
        ResetBall();
    }

    public void Play(string effect)
    {
        var clip = SoundBank.Get(effect);
        // An unknown sound is skipped before the index moves on, so it does not use up a player.
        if (clip == null)
        {
            return;
        }
        var p = effects[nextEffect];
        // The index runs 0, 1, 2, 3 and back to 0, so a fifth effect takes over the first player,
        // even if that one is still sounding.
        nextEffect = (nextEffect + 1) % effects.Length;
        p.clip = clip;
        p.Play();
    }

    public void OnTap()
    {
        taps++;
        counter?.SetText("Taps: ", taps);
        Play("pop");
        // The point is in world units while the button is laid out in canvas units, so moving the
        // button does not move the burst.
        burst?.Emit(40, new Vector2(-1.1f, -1.7f));
    }

    /// <summary>
    /// Shows the off icon exactly when the music is off. Only the music player is paused; effects
    /// have their own players, so the click is heard in both directions.
    /// </summary>
    public void OnMusic(bool on)
    {
        if (musicOff != null)
        {
            musicOff.enabled = !on;
        }
        if (on)
        {
            music?.UnPause();
        }
        else
        {
            music?.Pause();
        }
        Play("click");
    }

    /// <summary>
    /// Called by DemoGoal when the coin enters. The yellow tint stays until ResetBall restores the
    /// colour for the next trip.
    /// </summary>
    public void OnGoal()
    {
        Play("star_land");
        burst?.Emit(60, goal != null ? goal.transform.position : Vector2.Zero);
        if (goal != null)
        {
            goal.color = Color.Hex("#ffe14d");
        }
    }

    /// <summary>
    /// Starts a new trip: back above the floor's left end, moving right at 1.7 with a spin.
    /// Velocity and spin are overwritten, so nothing carries over from the last trip. The goal's
    /// colour repeats the one set in Build; keep the two the same.
    /// </summary>
    private void ResetBall()
    {
        if (ball == null)
        {
            return;
        }
        ball.transform.position = new Vector2(-1.5f, 0.9f);
        ball.velocity = new Vector2(1.7f, 0f);
        ball.angularVelocity = -200f;
        ballTime = 0;
        if (goal != null)
        {
            goal.color = new Color(1, 1, 1, 0.85f);
        }
    }

    protected override void Update()
    {
        var t = Time.time;
        if (bar != null)
        {
            bar.fillAmount = Mathx.PingPong(t * 0.4f, 1f);
        }
        if (radial != null)
        {
            // The remainder makes the star fill and start again from empty: at t = 4 it is 1.2 % 1
            // = 0.2, and a full round takes about 3.3 seconds.
            radial.fillAmount = t * 0.3f % 1f;
        }
        if (strip != null)
        {
            // Moves left at 60 units a second and jumps back after 160, one star and coin pair, so
            // the jump lands on an identical picture. At t = 2 the shift is 120 and x is 20; at t
            // = 3 it is 180 % 160 = 20 and x is 120.
            var x = 140 - (t * 60f % 160f);
            strip.anchoredPosition = new Vector2(x, 55);
        }
        ballTime += Time.deltaTime;
        // The time limit restarts a coin that has come to rest or reached the goal, and the height
        // check restarts one that has fallen off the floor without waiting out the six seconds.
        if (ball != null && (ballTime > 6f || ball.transform.position.Y < -5f))
        {
            ResetBall();
        }
    }
}

/// <summary>The goal of the coin's trip: a trigger that lights up and cheers.</summary>
public sealed class DemoGoal : Component, ITriggerEnter
{
    public DemoDirector? director;

    public void OnTriggerEnter(Collider other)
    {
        // Other colliders are ignored; only the coin carries this tag in the scene.
        if (other.CompareTag("Player"))
        {
            director?.OnGoal();
        }
    }
}

/// <summary>A hero who jumps for joy when tapped.</summary>
public sealed class DemoHero : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        var anim = GetComponent<SkeletonAnimation>();
        if (anim == null)
        {
            return;
        }
        anim.AnimationState.SetAnimation(0, "Kiro_Happy", false);
        // Queued on the same track behind the single happy animation, so the hero returns to his
        // looping idle afterwards. Both names belong to this hero, so another skeleton would need
        // its own.
        anim.AnimationState.AddAnimation(0, "Kiro_Idle", true, 0f);
        FindFirst<DemoDirector>()?.Play("good");
    }

    private static T? FindFirst<T>() where T : class => SceneObject.FindFirst<T>();
}
