using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>
/// The scene "Safari": the green plain with two bushes and a rock, the five kinds of animals as
/// templates (each popping up from its cover or crossing on its lane), the photo camera with its
/// own picture, the target picture under the corner menu and the row of photo places at the bottom.
/// </summary>
public static class SafariScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/safari/";

    public const float SpawnCooldown = 1.6f;

    /// <summary>The photo camera: its picture's size in pixels and how much of the scene it sees.</summary>
    public const int PhotoWidth = 480;
    public const int PhotoHeight = 360;
    public const float PhotoHalfHeight = 1.25f;

    /// <summary>The kinds in kind order, with the art folder of each.</summary>
    public static readonly (Animal.Type kind, string art)[] Kinds =
    {
        (Animal.Type.Capybara, "capybara"), (Animal.Type.Coati, "coati"), (Animal.Type.Leopard, "leopard"),
        (Animal.Type.Monkey, "monkey"), (Animal.Type.Toucan, "toucan"),
    };

    /// <summary>Where each kind pops up (hidden, behind its cover), in kind order.</summary>
    private static readonly Vector2[] PopFrom = { new(-3.5f, -1.55f), new(0.9f, -1.35f), new(3.6f, -1.55f), new(-2.1f, -1.55f), new(5.0f, -1.55f) };

    /// <summary>Each kind's crossing: from, to, size, seconds.</summary>
    private static readonly (Vector2 from, Vector2 to, float scale, float seconds)[] Lanes =
    {
        (new(-8f, -2.0f), new(8f, -2.0f), 0.5f, 8f),
        (new(8f, -2.1f), new(-8f, -2.1f), 0.48f, 7f),
        (new(-8f, 0.3f), new(8f, 0.3f), 0.46f, 7f),
        (new(8f, 0.6f), new(-8f, 0.6f), 0.46f, 8f),
        (new(-8f, 2.0f), new(8f, 2.3f), 0.45f, 7f),
    };

    private static readonly (string art, Vector2 at, Vector2 size)[] Covers =
    {
        ("bush", new(-2.8f, -1.2f), new(3.0f, 1.875f)),
        ("rock", new(0.9f, -1.0f), new(2.4f, 1.5f)),
        ("bush", new(4.3f, -1.2f), new(3.0f, 1.875f)),
    };

    public const float PopScale = 0.5f;
    public const float PopRise = 1.6f;
    public const float PopSeconds = 1.6f;

    // Drawing order, back to front.
    private const int OrderBackground = -100;
    private const int OrderFar = 5;
    private const int OrderPop = 10;
    private const int OrderCovers = 20;
    private const int OrderNear = 30;

    public static void Build(Scene scene)
    {
        MissionKit.MainCamera("#8ED6FF");
        var controller = new SceneObject("Safari").AddComponent<Controller>(Configure);
        MissionKit.Backdrop(Art + "background", OrderBackground);
        var fit = Fit();
        foreach (var (art, at, size) in Covers)
        {
            var cover = new SceneObject("Cover");
            cover.transform.localPosition = new Vector2(at.X * fit, at.Y);
            cover.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = Resources.LoadSprite(Art + art);
                r.size = size;
                r.sortingOrder = OrderCovers;
            });
        }
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        controller.animals = new Controller.Animal[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (kind, art) = Kinds[i];
            var lane = Lanes[i];
            var pop = BuildAnimal<AnimalShort>(templates.transform, art, kind, new Vector2(PopFrom[i].X * fit, PopFrom[i].Y), PopScale, OrderPop, a =>
            {
                a.speed = PopRise;
                a.time = PopSeconds;
            });
            var near = lane.from.Y < -1f;
            var cross = BuildAnimal<AnimalLong>(templates.transform, art, kind, lane.from, lane.scale, near ? OrderNear : OrderFar, a =>
            {
                a.time = lane.seconds;
                a.finalPos = new Vector3(lane.to, 0);
            });
            controller.animals[i] = new Controller.Animal { typo = kind, animal = [pop, cross] };
        }
        controller.safariCam = BuildPhotoCamera(fit);
        controller.hand = Hand.CreateWorld(null, "TutorialHand", sortingOrder: 1000, size: 1.5f);
        BuildInterface(controller, templates.transform);
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = true;
        // One round for the start and one for each of the five kinds.
        c.iterations = Kinds.Length + 1;
        c.puzzleID = 13;
        c.character = Level.Character.Solko;
        c.backgroundSound = SoundBank.Get("music_game_3");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.spawnCooldown = SpawnCooldown;
        c.photo = SafariSounds.Bank.Get(SafariSounds.Shutter);
    }

    /// <summary>On a screen narrower than the reference the covers and their animals move in.</summary>
    private static float Fit()
    {
        var room = MissionKit.HalfHeight * Screen.aspect - 0.9f;
        return room < 5.0f ? Math.Max(0.5f, room / 5.0f) : 1f;
    }

    private static SceneObject BuildAnimal<T>(Transform templates, string art, Animal.Type kind, Vector2 at, float scale, int order, Action<T> setup) where T : Animal, new()
    {
        var o = new SceneObject(art, templates);
        o.transform.localPosition = at;
        o.transform.localScale = new Vector2(scale, scale);
        if (SkeletonAssets.Build(o, Art + art) == null)
        {
            Log.Error($"Safari: the {art}'s figure could not be built");
        }
        var r = o.GetComponent<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = order;
        }
        var anim = o.AddComponent<SkeletonAnimation>(a => a.startingAnimation = "idle");
        o.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        // The whole figure, at least a finger wide even on the far lanes.
        var col = o.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(2.2f, 2.2f);
        });
        o.AddComponent<T>(a =>
        {
            a.animal = kind;
            a.anim = anim;
            a.col = col;
            setup(a);
        });
        return o;
    }

    private static SafariCapture BuildPhotoCamera(float fit)
    {
        var o = new SceneObject("SafariCam");
        var cam = o.AddComponent<Camera>(c =>
        {
            c.orthographicSize = PhotoHalfHeight;
            c.backgroundColor = Color.Hex("#8ED6FF");
            c.targetTexture = new RenderTexture(PhotoWidth, PhotoHeight, "safari photo");
        });
        // Drawn only when a photo is taken.
        cam.enabled = false;
        var halfWidth = PhotoHalfHeight * PhotoWidth / PhotoHeight;
        return o.AddComponent<SafariCapture>(s =>
        {
            s.cam = cam;
            s.clamp = new Vector2(MathF.Max(0, MissionKit.HalfHeight * Screen.aspect - halfWidth), MissionKit.HalfHeight - PhotoHalfHeight);
        });
    }

    private static void BuildInterface(Controller c, Transform templates)
    {
        var canvas = MenuKit.Canvas("Canvas", CanvasOrder.Screen);
        var layer = MenuKit.Layer(canvas.transform, "Safari");

        // The target picture, under the corner menu's back button.
        var target = MenuKit.Picture(layer.transform, "TargetAnimal", Art + "frame", 140, 250, 170, 170);
        target.sceneObject.AddComponent<HexAnimal>();
        foreach (var (kind, art) in Kinds)
        {
            var pic = new SceneObject(kind.ToString(), target.transform) { tag = "Player" };
            pic.AddComponent<UiRect>().Place(85, 82, 130, 130);
            MenuKit.Picture(pic.transform, "Body", Art + art + "/body", 65, 65, 130, 130);
            MenuKit.Picture(pic.transform, "Eyes", Art + art + "/eyes", 65, 65, 130, 130);
            pic.SetActive(false);
        }
        c.targetAnimal = target.transform;

        // The row of photo places: the band first, then one place per kind.
        var photos = MenuKit.Layer(canvas.transform, "Photos");
        MenuKit.Picture(photos.transform, "Strip", Art + "strip", 667, 690, 820, 144);
        for (var i = 0; i < Kinds.Length; i++)
        {
            MenuKit.Picture(photos.transform, "Slot" + i, Art + "slot", 667 + (i - 2) * 150, 690, 136, 102);
        }
        c.photos = photos.transform;

        var card = new SceneObject("PhotoCard", templates);
        card.AddComponent<UiRect>().Place(667, 375, 280, 220);
        card.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(Art + "card");
            i.raycastTarget = false;
        });
        var shot = new SceneObject("Photo", card.transform);
        shot.AddComponent<UiRect>().Stretch(16, 16, 16, 16);
        shot.AddComponent<RawImage>(r => r.raycastTarget = false);
        card.AddComponent<PhotoCollect>();
        c.photoCard = card;
    }
}
