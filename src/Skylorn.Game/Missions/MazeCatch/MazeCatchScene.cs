/*
 * Assembles the whole mission in code, with no scene data to load first. Create makes the camera,
 * the level templates, the ball, the blotviks, the bag and the mineral pool in turn, and last the
 * Controller, which receives references to them. BuildLevel turns rows of characters into hedges,
 * wall colliders and dens, and leaves the starting places in a LevelCreator; the private builders
 * make one kind of object each. The constants are shared between builders and controller, so that
 * layers, drawing orders and kinds agree. No method keeps state between calls.
 */
using System.Numerics;
using Skylorn.Engine;

namespace MazeCatch;

/// <summary>
/// The scene "MazeCatch": a lawn with a hedge maze (one of the level templates at a time), Zarek on
/// the left, the bag on the right that minerals fly into, the four blotviks and the ball, and the
/// progress bar at the top.
/// </summary>
public static class MazeCatchScene
{
    public const string Name = Controller.SceneName;
    /// <summary>
    /// Ends in a slash because picture names are appended to it directly.
    /// </summary>
    public const string Art = "art/games/mazecatch/";

    /// <summary>Mazes in one mission: three, a few minutes for a five-year-old.</summary>
    public const int Iterations = 3;

    /// <summary>
    /// Used both as the layer of the wall blocks and as the bit in the controller's colliderLayer
    /// mask; the two must agree, or blotviks would take walls for free corridors.
    /// </summary>
    public const int WallLayer = 0;
    public const int BlotvikLayer = 13;

    public const float BallRadius = 0.24f;
    public const float BlotvikBox = 0.56f;
    /// <summary>
    /// Also scales the step back after a bump, which MazeBlotwig takes as 0.05 of its velocity: 1.3
    /// * 0.05 = 0.065 units.
    /// </summary>
    public const float BlotvikSpeed = 1.3f;
    public const int Blotviks = 4;
    public const int CoinPoolSize = 24;

    public static readonly Vector2 BagPosition = new(5.95f, -2.35f);
    public static readonly Vector2 HeroPosition = new(-5.55f, -1.4f);

    private const int OrderBackground = -100;
    private const int OrderDen = -10;
    private const int OrderHedge = 0;
    private const int OrderCoin = 5;
    private const int OrderBlotvik = 10;
    private const int OrderBall = 20;
    private const int OrderBag = 30;
    private const int OrderPuff = 40;

    /// <summary>
    /// The index into this table is a blotvik's kind, and also the number of its gem picture. A
    /// fourth colour therefore needs a gem_3 picture too.
    /// </summary>
    private static readonly Color[] Kinds = { Color.Hex("#B58CFF"), Color.Hex("#25C2B0"), Color.Hex("#FF7EB6") };

    /// <summary>
    /// Drops both the scene argument and the controller that Create returns.
    /// </summary>
    public static void Build(Scene scene) => Create();

    public static Controller Create()
    {
        var camObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        camObject.AddComponent<Camera>(c =>
        {
            c.orthographicSize = 3.75f;
            c.backgroundColor = Color.Hex("#8FE36A");
        });
        // A child of the camera, so it follows the view if the camera moves.
        var bg = new SceneObject("Background", camObject.transform);
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = OrderBackground;
        });
        bg.AddComponent<Background>();

        var templates = new SceneObject("Templates");
        // Switched off before anything is put under it, so the levels and the mineral built below
        // it stay inactive models to copy from.
        templates.SetActive(false);
        var levels = new SceneObject[Levels.All.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = BuildLevel(templates.transform, "Level_" + i, Levels.All[i]);
        }

        var ballSteer = SpringBall.Create(new SpringBall.Look(Art + "ball", BallRadius, OrderBall,
            frequency: 1.8f, damping: 0.7f, drag: 1.4f, maxSpeed: 5f, minDistance: 0.1f, maxDistance: 1.2f));
        var ball = ballSteer.sceneObject;
        // The spring's anchor must already exist when SpringBall.Create returns; a null here would
        // throw.
        var anchor = ballSteer.springTransform!.sceneObject;

        var blotviks = new MazeBlotwig[Blotviks];
        for (var i = 0; i < blotviks.Length; i++)
        {
            blotviks[i] = BuildBlotvik(i);
        }

        var bag = BuildBag();
        var coin = BuildCoin(templates.transform);
        var pool = new SceneObject("CoinPool");
        pool.SetActive(false);
        for (var i = 0; i < CoinPoolSize; i++)
        {
            // Each copy is switched off itself, besides lying under an inactive pool, so moving it
            // to an active parent does not by itself make it appear.
            SceneObject.Instantiate(coin, pool.transform).SetActive(false);
        }

        var zarek = SkeletonAssets.Spawn("art/heroes/Zarek", "Zarek", null, HeroPosition, "Zarek_Idle");
        // Without the hero's skeleton the scene is still built, and the controller is handed null
        // for zarek.
        if (zarek != null)
        {
            zarek.transform.localScale = new Vector2(0.62f, 0.62f);
        }

        var canvas = MenuKit.Canvas("Canvas", CanvasOrder.Screen);
        var bar = NewProgressBarUI.Create(canvas.transform, 330, 62, 300, 48);
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0, 0, 180, 38, 300, 48);

        // As long as Kinds, so every enemy number given out by BuildBlotvik has its place here.
        var minerals = new Sprite?[Kinds.Length];
        for (var i = 0; i < minerals.Length; i++)
        {
            minerals[i] = Resources.LoadSprite(Art + "gem_" + i);
        }

        var hand = Hand.CreateWorld(null, "Hand", 1000, 1.5f);
        // Made last because its fields point at the objects built above.
        return new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 6;
            c.character = Level.Character.Zarek;
            c.iterations = Iterations;
            c.backgroundSound = SoundBank.Get("music_game_2");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.hand = hand;
            c.levels = levels;
            c.blotwigsHit = SoundBank.Get("pop");
            c.coinPick = SoundBank.Get("coin");
            c.coinBagSound = SoundBank.Get("star_land");
            c.player = ball.transform;
            c.springTransform = anchor.transform;
            c.minSpringDistance = ballSteer.minSpringDistance;
            c.maxSpringDistance = ballSteer.maxSpringDistance;
            c.blotviks = blotviks;
            c.blotvikSpeed = BlotvikSpeed;
            // The box a blotvik probes with is 0.06 smaller than its trigger, 0.03 on each side,
            // so a side wall that the trigger just touches does not block the way along the
            // corridor.
            c.blotvikSize = new Vector2(0.5f, 0.5f);
            // A bit mask, not a layer number: 1 << 0 = 1. Blotviks sit on bit 13, outside it, so
            // they do not block one another's probes.
            c.colliderLayer = 1 << WallLayer;
            c.minerals = minerals;
            c.dieBlotvikPS = BuildPuff();
            // The Animator sits on the bag's "Look" child, hence the search among children.
            c.bagAnim = bag.GetComponentInChildren<Animator>();
            c.coinParent = bag.transform;
            c.coin = coin;
            c.coinPool = pool.transform;
            // Shortest and longest wait in game seconds. Each blotvik draws a new wait after the
            // last one ends, and drops nothing if it is then in a den or being caught.
            c.coinSpawnTime = new Vector2(3.5f, 6.5f);
            c.coinAnimTime = 0.8f;
            c.offsetY = 1.2f;
            // Eases out on the way up, and speeds into the bag.
            c.movingCurve = static p => 1f - (1f - Mathx.Clamp01(p)) * (1f - Mathx.Clamp01(p));
            // Both curves clamp their input and run from 0 to 1. At p = 0.5 this one has reached
            // 0.25, the one above 0.75.
            c.accelerar = static p => Mathx.Clamp01(p) * Mathx.Clamp01(p);
            c.progressBar = bar;
            c.ball = ballSteer;
            c.zarek = zarek;
            ballSteer.touchBall = SoundBank.Get("tap");
        });
    }

    /// <summary>A level template: its hedges (one collider per run of hedge in a row), its dens, and where everyone starts.</summary>
    public static SceneObject BuildLevel(Transform parent, string name, string[] maze)
    {
        var level = new SceneObject(name, parent);
        var hedge = Resources.LoadSprite(Art + "hedge");
        for (var r = 0; r < maze.Length; r++)
        {
            // Column where the current run of hedge began; -1 while no run is open.
            var run = -1;
            // Goes one column past the end, which counts as no wall, so a run reaching the right
            // edge is closed too. In "##.#" the runs close at columns 2 and 4.
            for (var c = 0; c <= maze[r].Length; c++)
            {
                var wall = c < maze[r].Length && maze[r][c] == '#';
                if (wall)
                {
                    var tile = new SceneObject("Hedge", level.transform);
                    tile.transform.position = Levels.At(maze, c, r);
                    tile.AddComponent<SpriteRenderer>(s =>
                    {
                        s.sprite = hedge;
                        // The picture is 8% larger than its cell, so neighbouring hedges overlap
                        // without gaps; the colliders keep to the plain tile size.
                        s.size = new Vector2(Levels.Tile * 1.08f, Levels.Tile * 1.08f);
                        // Later rows draw over earlier ones where the pictures overlap.
                        s.sortingOrder = OrderHedge + r;
                    });
                    run = run < 0 ? c : run;
                }
                else if (run >= 0)
                {
                    var from = Levels.At(maze, run, r);
                    var to = Levels.At(maze, c - 1, r);
                    var block = new SceneObject("Wall", level.transform) { layer = WallLayer };
                    block.transform.position = (from + to) / 2;
                    // From and to are cell centres, so half a tile is missing at each end. Three
                    // cells in a run have centres two tiles apart and need a block three tiles
                    // wide.
                    block.AddComponent<BoxCollider>(b => b.size = new Vector2(to.X - from.X + Levels.Tile, Levels.Tile));
                    run = -1;
                }
            }
        }
        var dens = Levels.Find(maze, 'B');
        var starts = new Vector2[dens.Count];
        for (var i = 0; i < dens.Count; i++)
        {
            starts[i] = Levels.At(maze, dens[i].c, dens[i].r);
            // MazeBlotwig counts the colliders with this tag that it is inside, and drops minerals
            // only while the count is zero.
            var den = new SceneObject("Den", level.transform) { tag = Controller.TagRespawn };
            den.transform.position = starts[i];
            den.AddComponent<SpriteRenderer>(s =>
            {
                s.sprite = Resources.LoadSprite(Art + "den");
                s.size = new Vector2(Levels.Tile, Levels.Tile);
                s.sortingOrder = OrderDen;
            });
            den.AddComponent<BoxCollider>(b =>
            {
                b.isTrigger = true;
                b.size = new Vector2(Levels.Tile * 0.9f, Levels.Tile * 0.9f);
            });
        }
        var p = Levels.Find(maze, 'P');
        level.AddComponent<LevelCreator>(l =>
        {
            // The first 'P' counts; a maze without one starts the ball at the centre.
            l.playerPos = p.Count > 0 ? Levels.At(maze, p[0].c, p[0].r) : Levels.Centre;
            l.blotviksPos = starts;
        });
        return level;
    }

    private static MazeBlotwig BuildBlotvik(int i)
    {
        var o = new SceneObject("Blotvik" + i) { tag = Controller.TagEnemy, layer = BlotvikLayer };
        var figure = SkeletonAssets.Spawn(Art + "blotvik", "Figure", o.transform, Vector2.Zero, i % 2 == 0 ? "idle" : "idle2");
        // Without its figure a blotvik still gets its body, trigger and script, so the callers
        // need no null check.
        if (figure != null)
        {
            figure.transform.localScale = new Vector2(0.3f, 0.3f);
            var sk = figure.GetComponent<Skeleton>();
            sk?.SetColor(Kinds[i % Kinds.Length]);
            var r = figure.GetComponent<SkeletonRenderer>();
            if (r != null)
            {
                r.sortingOrder = OrderBlotvik;
            }
        }
        // MazeBlotwig sets the velocity itself and turns in OnTriggerEnter; walls do not stop it
        // by physics.
        o.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        o.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector2(BlotvikBox, BlotvikBox);
        });
        // With three kinds, blotvik 3 gets 3 % 3 = 0 and shares the colour and mineral of blotvik
        // 0.
        var b = o.AddComponent<MazeBlotwig>(m => m.enemy = i % Kinds.Length);
        // Kept off until its turn: OnEnable is what starts the blotvik running.
        o.SetActive(false);
        return b;
    }

    private static SceneObject BuildBag()
    {
        var bag = new SceneObject("Bag");
        bag.transform.position = BagPosition;
        var look = new SceneObject("Look", bag.transform);
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "bag");
            r.size = new Vector2(1.2f, 1.2f);
            r.sortingOrder = OrderBag;
        });
        // The picture bounces, not the bag: the minerals lying about are the bag's children.
        look.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", null);
            a.SetDefaultState("Idle");
            // Starts and ends at scale 1, the resting size, so the bounce joins Idle without a
            // jump.
            a.AddState("Collect", AnimationClip.Create("Collect", 0.35f).Smooth()
                .Scale(0, 1f).Scale(0.1f, 1.15f).Scale(0.22f, 0.95f).Scale(0.35f, 1f).Build());
        });
        return bag;
    }

    private static SceneObject BuildCoin(Transform templates)
    {
        var o = new SceneObject("Coin", templates);
        var look = new SceneObject("Look", o.transform);
        // No sprite is set, as one template serves all the kinds of mineral.
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.size = new Vector2(0.46f, 0.46f);
            r.sortingOrder = OrderCoin;
        });
        o.AddComponent<BoxCollider>(c =>
        {
            // Must stay a trigger: blotviks ignore triggers like this one, but would turn back
            // from a solid collider.
            c.isTrigger = true;
            c.size = new Vector2(0.4f, 0.4f);
        });
        var sparkle = new SceneObject("Sparkle", o.transform);
        sparkle.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            // Stars already thrown stay where they are while the mineral flies off.
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.burstOnStart = 8;
            // Room for two bursts of 8 at once.
            p.maxParticles = 16;
            p.startLifetime = new FloatRange(0.3f, 0.6f);
            p.startSpeed = new FloatRange(0.8f, 1.8f);
            p.coneAngle = 360;
            p.startSize = new FloatRange(0.1f, 0.2f);
            p.endSizeScale = 0.2f;
            p.sortingOrder = OrderCoin + 1;
        });
        o.AddComponent<Coin>();
        return o;
    }

    private static ParticleSystem BuildPuff() =>
        new SceneObject("CatchPuff").AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            // World space lets one puff system be moved to the next catch without dragging along
            // the particles still in the air.
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 120;
            p.startLifetime = new FloatRange(0.4f, 0.8f);
            p.startSpeed = new FloatRange(1.5f, 3f);
            p.coneAngle = 360;
            p.gravity = new Vector2(0, -3f);
            p.startSize = new FloatRange(0.14f, 0.28f);
            p.endSizeScale = 0.2f;
            p.startColor = Color.Hex("#FFE58A");
            p.endColor = Color.Hex("#FFAA1D").WithAlpha(0);
            p.rotationSpeed = new FloatRange(-300f, 300f);
            p.sortingOrder = OrderPuff;
            p.seed = 9;
        });
}
