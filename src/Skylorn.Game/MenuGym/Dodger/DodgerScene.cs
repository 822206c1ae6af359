/*
 * Puts the Dodger scene together in code and hands its pieces to one Controller, which runs the
 * game afterwards. Build makes that controller first, with Configure filling in its plain
 * settings, then hangs the scrolling layers and the world under it, stands Solko apart from them,
 * and has AreaBuilder make the areas from their folder with the Looks table and the callbacks
 * given here. BuildInterface comes last and stores the hearts, buttons and hand in the same
 * controller. Object names and trigger names set here are compared or fired by Controller, so the
 * two must change together.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Dodger;

/// <summary>
/// The scene "Dodger": a sunny meadow whose hills and path scroll by, Solko walking on the path at
/// the left, the robots of the areas read from their files as templates, and the interface: the
/// duck button at the left, the jump button at the right, three hearts, the bar, the play button,
/// the countdown and the hand for a first game.
/// </summary>
public static class DodgerScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/dodger/";
    public const string AreaFolder = "Dodger/Areas";

    /// <summary>Where Solko's feet are, and where he stands across the screen.</summary>
    public const float GroundY = -2.3f;
    public const float SolkoX = -3.6f;
    public const float SolkoScale = 0.7f;

    /// <summary>Tuning for a small child: the path's speed and the arms' sizes.</summary>
    public const float Speed = -2.6f;
    public const float FinishSpeed = -2.6f;

    /// <summary>
    /// A higher number is drawn further in front: Solko at 30 covers the robots at 10, and the
    /// sparks at 40 show over him.
    /// </summary>
    private const int OrderSky = -100;
    private const int OrderHills = -90;
    private const int OrderGround = -80;
    private const int OrderDecor = -10;
    private const int OrderRobots = 10;
    private const int OrderSolko = 30;
    private const int OrderSparks = 40;

    /// <summary>
    /// Keys are case-sensitive, and RobotMotions is told a robot hangs by comparing its key with
    /// "robot_top". The low robot's box spans -0.495 to 0.055 around its middle, so only its lower
    /// part can be hit and a jump has room. The loading strip has no picture, and is 12 units tall
    /// so that Solko meets it whether he jumps or ducks. Finish and flowers are decor with an empty
    /// box.
    /// </summary>
    public static readonly Dictionary<string, PropLook> Looks = new(StringComparer.Ordinal)
    {
        // Hanging at head height: standing or jumping he meets it, ducked he passes under.
        ["robot_top"] = new("Top", Art + "robot_top", new(1.2f, 3.3f), new(0.55f, 0.75f), spriteOffset: new(0, 1.1f)),
        // Sitting on the path: walking or ducking he meets it, jumping he passes over.
        ["robot_bot"] = new("Bot", Art + "robot_bot", new(1.1f, 1.0f), new(0.5f, 0.55f), boxOffset: new(0, -0.22f)),
        ["loading"] = new("Loading", "", Vector2.Zero, new(0.4f, 12f)),
        ["finish"] = new(AreaBuilder.Decor, Art + "finish", new(2.6f, 3.0f), Vector2.Zero),
        ["flowers"] = new(AreaBuilder.Decor, Art + "flowers", new(1.6f, 0.6f), Vector2.Zero),
    };

    public static void Build(Scene scene)
    {
        SkyInterface.Camera("#8ED6FF");
        var c = new SceneObject("Dodger").AddComponent<Controller>(x => Configure(x));
        SkyInterface.Backdrop(c.transform, Art + "back", OrderSky);
        // Keep the layers below the controller's object: its Finish looks for the
        // ParallaxHelicopter layers to stop only among its own children.
        var layers = new SceneObject("Layers", c.transform);
        SkyInterface.Band(layers.transform, "Hills", Art + "hills", new Vector2(16f, 2.6f), GroundY + 1.3f, 0.8f, OrderHills);
        // The path moves with the robots on it.
        SkyInterface.Band(layers.transform, "Ground", Art + "ground", new Vector2(16f, 1.7f), GroundY + 0.2f - 0.85f, -Speed, OrderGround);
        // Solko is not placed under World, so he keeps his place across the screen while the areas
        // move past him.
        var world = new SceneObject("World", c.transform);
        var areas = new SceneObject("Areas", world.transform);
        c.levelTrans = world.transform;
        c.levelAreasParent = areas.transform;
        c.solko = BuildSolko();
        c.levelAreas = AreaBuilder.Build(Name, AreaFolder, Looks,
            static type => type == "Loading" ? "loading" : null,
            static (o, type) =>
            {
                // The hand looks at this name to know which button to teach.
                o.name = type switch { "Top" => Controller.HitterTop, "Bot" => "HitterBot", _ => o.name };
                // Parse throws on a name that Prop.Type lacks, and it minds upper and lower case,
                // so a new robot type needs its enum member as well as its entry in Looks.
                o.AddComponent<Prop>(p => p.type = Enum.Parse<Prop.Type>(type));
                if (type != "Loading")
                {
                    SkyInterface.StarBurst(o.transform, "Sparks", "#FF8A3D", OrderSparks, 21);
                }
            },
            static (a, look) => RobotMotions(a, look == "robot_top"),
            static (f, root) => root.AddComponent<Area>(a =>
            {
                a.width = f.width;
                // This reads the Prop components off the finished area, so they must have been
                // added and given their type before it runs.
                a.enemyList = Robots(root);
            }),
            OrderRobots, OrderDecor);
        BuildInterface(c);
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = false;
        c.iterations = 1;
        c.character = Level.Character.Solko;
        c.backgroundSound = SoundBank.Get("music_game_1");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.jumpSound = SkySounds.Get(SkySounds.Spring);
        c.bendSound = SkySounds.Get(SkySounds.Duck);
        c.RobotSound = SkySounds.Get(SkySounds.Swing);
        c.HitRobotSound = SkySounds.Get(SkySounds.Bump);
        c.hitNarration = ManagerSound.NarrationKey("feedback_Dodger_hit");
        c.countdownSFX = SoundBank.Get("tap");
        c.countdownGoSFX = SoundBank.Get("star_appear");
        c.countdownTimer = 3f;
        c.currentLifes = 3;
        // Controller starts the ending once 25 seconds of walking have been counted. Its clock
        // stands still during the freeze after a hit, so hits make the game longer.
        c.MaxTimeDuration = 30f;
        c.TimeToEndStart = 25f;
        c.speed = Speed;
        c.levelSpeed = FinishSpeed;
        // Controller looks back along the chain of areas, one step for the hand's lesson and two
        // steps for the robots that swing; check both before lowering this.
        c.levelAreasBufferSize = 3;
        c.selected = Color.Hex("#CFE6F7");
        c.LoseLife = Resources.LoadSprite(Art + "heart_empty");
    }

    /// <summary>
    /// Loading strips are left out because Controller's Swing spends a second and a sound on each
    /// entry. The order matters twice: robots swing in it, and the first one decides which button
    /// the hand teaches. Positions are local, so they compare rightly only between props under the
    /// same parent. An area without robots gives an empty array, which Controller accepts.
    /// </summary>
    private static Prop[] Robots(SceneObject area)
    {
        var list = new List<Prop>();
        foreach (var p in area.GetComponentsInChildren<Prop>(true))
        {
            if (p.type != Prop.Type.Loading)
            {
                list.Add(p);
            }
        }
        list.Sort((a, b) => a.transform.localPosition.X.CompareTo(b.transform.localPosition.X));
        return list.ToArray();
    }

    /// <summary>A gentle sway at rest, the swing when its turn comes, and hiding away after touching Solko.</summary>
    private static void RobotMotions(Animator a, bool hanging)
    {
        // Each loop ends on the value it began with, so it repeats without a jerk.
        var idle = hanging
            ? AnimationClip.Create(Prop.IdleState, 2f).Looping().Relative().Smooth().Rotation(0, 0).Rotation(1f, 4f).Rotation(2f, 0).Build()
            : AnimationClip.Create(Prop.IdleState, 1.2f).Looping().Smooth().Scale(0, 1f).Scale(0.6f, new Vector2(1.04f, 0.96f)).Scale(1.2f, 1f).Build();
        a.AddState(Prop.IdleState, idle);
        a.SetDefaultState(Prop.IdleState);
        var swing = hanging
            ? AnimationClip.Create(Prop.SwingTrigger, 0.8f).Relative().Smooth().Rotation(0, 0).Rotation(0.2f, 12f).Rotation(0.45f, -10f).Rotation(0.65f, 5f).Rotation(0.8f, 0).Build()
            : AnimationClip.Create(Prop.SwingTrigger, 0.6f).Relative().Smooth().Position(0, 0, 0).Position(0.2f, 0, 0.25f).Position(0.4f, 0, 0).Position(0.5f, 0, 0.08f).Position(0.6f, 0, 0).Build();
        a.AddState(Prop.SwingTrigger, swing);
        // The state's name is also its trigger's name. Controller fires it when the robot's turn
        // comes, whatever state the robot is in, and the next transition brings it back to idle
        // without another trigger.
        a.AddAnyStateTransition(Prop.SwingTrigger).OnTrigger(Prop.SwingTrigger);
        a.AddTransition(Prop.SwingTrigger, Prop.IdleState).ExitTime(1f);
        // Ends at scale 0 with no timed way out, so a robot that touched Solko stays hidden unless
        // another trigger is fired.
        a.AddState(Prop.HiddenTrigger, AnimationClip.Create(Prop.HiddenTrigger, 0.4f).Smooth().Scale(0, 1f).Scale(0.15f, 1.15f).Scale(0.4f, 0f).Build());
        a.AddAnyStateTransition(Prop.HiddenTrigger).OnTrigger(Prop.HiddenTrigger);
    }

    private static SceneObject BuildSolko()
    {
        var rest = new SceneObject("SolkoPlace");
        rest.transform.localPosition = new Vector2(SolkoX, GroundY);
        // Solko sits at zero inside SolkoPlace, so his own local position is free to change
        // without losing the spot where he stands.
        var solko = new SceneObject("Solko", rest.transform);

        var figure = new SceneObject("Figure", solko.transform);
        // The figure's canvas is 256 px with the feet 112 px below its centre.
        figure.transform.localPosition = new Vector2(0, 1.12f * SolkoScale);
        // The lift above uses the same factor, 1.12 × 0.7 = 0.784, so the feet stay on the ground
        // when SolkoScale changes. The hitboxes hang on Solko, not on Figure, and must be resized
        // by hand.
        figure.transform.localScale = new Vector2(SolkoScale, SolkoScale);
        // A missing figure is only logged and the scene is still built, which is why the renderer
        // is checked for null below.
        if (SkeletonAssets.Build(figure, "art/heroes/Solko") == null)
        {
            Log.Error($"{Name}: Solko's figure could not be built");
        }
        var fr = figure.GetComponent<SkeletonRenderer>();
        if (fr != null)
        {
            fr.sortingOrder = OrderSolko;
        }
        figure.AddComponent<SkeletonAnimation>(a => a.startingAnimation = Controller.IdleAnimation);

        // Measured from his feet, the standing box reaches from 0.03 to 1.33 and the ducking one
        // from 0.03 to 0.88. An arm has to hang between those two tops to miss him only when he
        // ducks.
        var stand = Hitbox(solko.transform, "HitStand", new Vector2(0.7f, 1.3f));
        var duck = Hitbox(solko.transform, "HitDuck", new Vector2(0.7f, 0.85f));
        solko.AddComponent<SolkoPose>(p =>
        {
            p.figure = figure.transform;
            p.stand = stand;
            p.duck = duck;
        });
        return solko;
    }

    private static Collider Hitbox(Transform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, parent) { tag = AreaProp.TagPlayer };
        // Half the height is added so that a box of any size keeps its bottom edge 0.03 above the
        // feet.
        o.transform.localPosition = new Vector2(0, 0.03f + size.Y / 2);
        o.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        return o.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = size;
        });
    }

    // ---- the interface ----

    private static void BuildInterface(Controller c)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(x => x.sortingOrder = CanvasOrder.Screen);
        SkyInterface.ProgressBar(canvas.transform, "art/heroes/Solko/portrait", Art + "finish", 420, out var marker, out var end);
        c.bichoBarra = marker;
        c.bichoBarraEnd = end;

        var hearts = new SceneObject("Hearts", canvas.transform);
        hearts.AddComponent<UiRect>().Anchor(1, 0, -40, 36, 300, 90);
        // The count must match currentLifes in Configure; with fewer icons, Controller lowers the
        // lives to fit. It takes a life first and then empties the heart at that index, so the
        // first hit empties Heart2, at x = 100, and the hearts go from right to left.
        c.lifes = new Image?[3];
        for (var i = 0; i < 3; i++)
        {
            c.lifes[i] = SkyInterface.Icon(hearts.transform, "Heart" + i, Art + "heart", -100 + i * 100, 0, 84).GetComponent<Image>();
        }

        var layer = MenuKit.Layer(canvas.transform, "Front");
        // Both buttons share a layer of their own, so Controller can switch them on and off
        // together while the countdown, play button and hand stay as they are.
        var controls = MenuKit.Layer(layer.transform, "Controls");
        c.touchDetection = controls;
        c.bendImage = MoveButton(controls.transform, "DuckButton", "button_round_blue", "icon_down", "dodger_duck", 170, false, out var bend);
        // Kept because Controller asks after a hit whether a finger still holds the duck button.
        // Jumping needs only the press, so the other button is discarded.
        c.bendButton = bend;
        // 170 and 1164 add up to 1334, so the two buttons mirror each other around x = 667.
        c.jumpImage = MoveButton(controls.transform, "JumpButton", "button_round_orange", "icon_up", "dodger_jump", 1164, true, out _);

        c.counterText = SkyInterface.CountdownLabel(layer.transform);
        c.playButton = SkyInterface.PlayButton(layer.transform, c.StartButton).sceneObject;
        var hand = Hand.CreateUi(layer.transform, "Hand", 170f);
        // Hidden until Controller's Begin shows it, which happens only in a first game.
        hand.sceneObject.SetActive(false);
        c.hand = hand;
    }

    private static Image MoveButton(Transform parent, string name, string face, string icon, string label, float x, bool jump, out DodgerButton button)
    {
        var b = MenuKit.SpriteButton(parent, name, face, null, x, 590, 180, 180, 0);
        // Controller tints this image while the move lasts and reads its UiRect to place the hand,
        // so it has to be the button's own face and not the icon.
        var image = b.GetComponent<Image>()!;
        MenuKit.Picture(b.transform, "Icon", Art + icon, 90, 84, 100, 100);
        MenuKit.Text(b.transform, "Label", label, 90, 200, 220, 56, 34);
        button = b.sceneObject.AddComponent<DodgerButton>(d => d.isJump = jump);
        return image;
    }
}
