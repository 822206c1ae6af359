using System.Numerics;
using Skylorn.Engine;

namespace Eating;

/// <summary>
/// The scene "Kiro": a snowy hill, Kiro at the bottom with a cookie in his hand, the target swaying
/// on its little cloud above, the aiming line, the cookie as a template the controller copies, the
/// crumb marks on the target, and the gym interface (play button, countdown, bar, hand).
/// </summary>
public static class EatingScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/cookie/";

    /// <summary>Hits to win: about forty seconds of aiming for a five-year-old.</summary>
    public const int Iterations = 12;

    public const float CookieSpeed = 8f;
    public const float MaxCookieRotation = 300f;
    public const float CoolDown = 0.6f;

    /// <summary>Cookies fly on a layer of their own and pass through one another.</summary>
    public const int CookieLayer = 22;

    public static readonly Vector2 KiroFeet = new(0, -3.55f);
    public const float KiroScale = 1.05f;

    /// <summary>Kiro's throwing hand: where the aiming line starts and cookies are made.</summary>
    public static readonly Vector2 ThrowPoint = new(0.75f, -1.75f);

    /// <summary>The target's height it bobs about, and how it sways, bobs and tilts.</summary>
    public const float TargetHeight = 1.2f;
    public const float TargetSway = 4.2f;
    public const float TargetRadius = 0.62f;

    public const float CookieSize = 0.72f;
    public const int MarkCount = 6;

    // Drawing order, back to front.
    private const int OrderTarget = 10;
    private const int OrderMarks = 11;
    private const int OrderLine = 15;
    private const int OrderHero = 20;
    private const int OrderCookieInHand = 25;
    private const int OrderCookies = 30;

    public static void Build(Scene scene)
    {
        // Cookies never stop one another: only the target counts.
        Physics2D.IgnoreLayerCollision(CookieLayer, CookieLayer);
        GymScene.BuildCamera("#8ED6FF");
        GymScene.BuildBackdrop(Art + "background");
        var controller = new SceneObject("Kiro").AddComponent<Controller>(Configure);

        var kiro = new SceneObject("KiroFigure");
        controller.kiroAnim = GymScene.Hero(kiro, "Kiro", KiroFeet, KiroScale, OrderHero, "idle");
        var hand = new SceneObject("ThrowReference");
        hand.transform.localPosition = ThrowPoint;
        controller.throwReference = hand.transform;
        controller.cookieSpawn = hand.transform;
        BuildCookieInHand(controller, hand.transform);
        controller.line = BuildLine(hand.transform);

        BuildTarget(controller);
        var templates = GymScene.Templates();
        controller.cookie = BuildCookie(templates);
        controller.poolRoot = new SceneObject("Pooled").transform;
        GymScene.BuildInterface(controller, new Vector2(667, 380));
    }

    private static void Configure(Controller c)
    {
        GymScene.Configure(c, Controller.SceneName, Level.Character.Kiro, Iterations, "music_game_1");
        c.congratsGap = 40;
        c.cookieSpeed = CookieSpeed;
        c.maxCookieRotation = MaxCookieRotation;
        c.coolDown = CoolDown;
        c.throwSound = GymSounds.Get(GymSounds.Throw);
        c.hitSound = GymSounds.Get(GymSounds.Crunch);
        c.firstHitNarration = ManagerSound.NarrationKey("cookie_hit");
    }

    private static void BuildCookieInHand(Controller c, Transform hand)
    {
        var r = GymScene.Sprite(hand, "CookieToThrow", Art + "cookie", Vector2.Zero, new Vector2(CookieSize, CookieSize), OrderCookieInHand);
        c.cookieToThrow = r;
        // A little wiggle in the hand, quicker while the child aims.
        c.cookieToThrowAnimator = r.sceneObject.AddComponent<Animator>(a =>
        {
            a.AddState("Wiggle", AnimationClip.Create("Wiggle", 1.2f).Looping().Smooth()
                .Rotation(0, -8).Rotation(0.6f, 8).Rotation(1.2f, -8).Build());
            a.SetDefaultState("Wiggle");
        });
    }

    private static Transform BuildLine(Transform hand)
    {
        var line = new SceneObject("AimLine", hand);
        // Drawn pointing up from its bottom end, which sits on the hand.
        GymScene.Sprite(line.transform, "Dots", Art + "aim", new Vector2(0, 1.7f), new Vector2(0.36f, 3f), OrderLine);
        line.AddComponent<Line>(l => l.referencePoint = hand);
        return line.transform;
    }

    private static void BuildTarget(Controller c)
    {
        var target = new SceneObject("Target");
        target.transform.localPosition = new Vector2(0, TargetHeight);
        GymScene.Sprite(target.transform, "Board", Art + "target", new Vector2(0, 0.25f), new Vector2(2.1f, 2.3f), OrderTarget);
        target.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        target.AddComponent<CircleCollider>(col =>
        {
            col.isTrigger = true;
            col.radius = TargetRadius;
        });
        target.AddComponent<Diana>(d =>
        {
            d.speed = TargetHeight;
            d.horizontalFreq = 4f;
            // On a narrow screen it sways less, so the board never leaves the picture.
            d.maxPosition = MathF.Min(TargetSway, GymScene.ViewHalfHeight * Screen.aspect - 1.15f);
            d.verticalAmplitude = 0.35f;
            d.verticalFreq = 3f;
            d.rotationMaxAngle = 12f;
            d.rotationFreq = 2.5f;
        });
        var marks = new hitFade[MarkCount];
        for (var i = 0; i < marks.Length; i++)
        {
            var r = GymScene.Sprite(target.transform, "Crumbs", Art + "crumbs", Vector2.Zero, new Vector2(0.55f, 0.55f), OrderMarks);
            marks[i] = r.sceneObject.AddComponent<hitFade>();
            r.sceneObject.SetActive(false);
        }
        c.target = target.transform;
        c.marks = marks;
    }

    private static SceneObject BuildCookie(Transform templates)
    {
        var o = new SceneObject("Cookie", templates) { layer = CookieLayer };
        GymScene.Sprite(o.transform, "Look", Art + "cookie", Vector2.Zero, new Vector2(CookieSize, CookieSize), OrderCookies);
        o.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        o.AddComponent<CircleCollider>(col =>
        {
            col.isTrigger = true;
            col.radius = CookieSize * 0.42f;
        });
        o.AddComponent<Cookie>();
        return o;
    }
}
