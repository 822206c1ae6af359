using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// The space shooter mission: Gustel at the bottom blows tornadoes up at a formation of drones
/// that glides in and sways; the drones take turns to drop bubbles, and now and then a lone drone
/// swoops at Gustel. Each formation blown away brings the next; after the last one the mission is
/// won. A hit never costs the game: Gustel is dizzy for two seconds and the child goes on.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "SpaceInvaders";
    public const string TagPlayer = "Player";
    public const string TagEnemy = "Enemy";
    public const string TagDivers = "Divers";
    public const string TagBullet = "Bullet";

    /// <summary>How long a hit leaves Gustel dizzy, and how often he blinks meanwhile.</summary>
    public const float StunSeconds = 2f;
    public const float BlinkSeconds = 0.25f;

    /// <summary>Seconds a tornado flies, and a puff shows.</summary>
    public const float TornadoLife = 1f;
    public const float ExplosionLife = 0.5f;

    /// <summary>The wind-up of a drone before its bubble comes out.</summary>
    public const float ShootWindUp = 0.5f;

    /// <summary>The sound channel a diving drone whistles on (it stops with the drone).</summary>
    public const int DiveChannel = 2;

    public Transform? gustel;
    public float gustelSpeed = 0.08f;
    public float tornadoSpeed = 7f;
    public float shootCooldown = 0.4f;
    public float blotwigShootCooldown = 1.8f;
    public float diveCooldown = 7f;
    public bool canShoot;
    public bool hasHit;

    public AudioClip? hit;
    public AudioClip? gustelShoot;
    public AudioClip? explosionFx;
    public AudioClip? blottvikShoot;

    public SceneObject[] blotviksFormations = [];
    public SceneObject? diveBlotvik;
    public Vector2 diveBlotvikPosspawn = new(10, 10);
    public SceneObject? blotvikExplosion;
    public SceneObject? blotvikBullet;
    public SceneObject? gustelBullet;
    public float topX = 5f;

    public Transform? parentBlotviks;
    public int enemies;
    public int counter;

    // ---- what the scene adds around the rules ----

    /// <summary>How many copies of each fired thing are made when the scene loads.</summary>
    public int tornadoPoolSize = 8;
    public int bulletPoolSize = 12;
    public int explosionPoolSize = 10;
    public int diverPoolSize = 3;

    /// <summary>Where copies wait while out of play.</summary>
    public Transform? poolRoot;

    /// <summary>Sparkles set off where a tornado hits.</summary>
    public ParticleSystem? sparkles;

    /// <summary>How far the formations have come, shown at the top.</summary>
    public NewProgressBarUI? progressBar;

    /// <summary>Keeps the hero clear of the arrow buttons at the screen's sides.</summary>
    public float buttonClearance = 2.5f;

    /// <summary>The hand that shows a first-time player what to do, while it shows.</summary>
    public TutorialHint? hint;

    internal Pool? tornadoPool;
    internal Pool? bulletPool;
    internal Pool? explosionPool;
    internal Pool? diverPool;
    internal GustelLeft? leftButton;
    internal GustelRight? rightButton;

    private readonly List<Dron> dronScratch = new();
    private readonly ReusableWait diveWait = new();
    private readonly ReusableWait attackWait = new();
    private int formationsStarted;

    /// <summary>Formations put on screen so far, the space key's included.</summary>
    public int formationsSpawned => formationsStarted;

    static Controller()
    {
        Runtime.ResetHooks += () =>
        {
            Gustel.cc = null;
            Tornado.cc = null;
            Dron.cc = null;
            GustelRight.cc = null;
            GustelLeft.cc = null;
            DiveDron.cc = null;
        };
    }

    protected override void Awake()
    {
        Gustel.cc = this;
        Tornado.cc = this;
        Dron.cc = this;
        GustelRight.cc = this;
        GustelLeft.cc = this;
        DiveDron.cc = this;
        var root = poolRoot ?? new SceneObject("Pooled").transform;
        tornadoPool = MakePool(gustelBullet, root, tornadoPoolSize);
        bulletPool = MakePool(blotvikBullet, root, bulletPoolSize);
        explosionPool = MakePool(blotvikExplosion, root, explosionPoolSize);
        diverPool = MakePool(diveBlotvik, root, diverPoolSize);
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    // The finish screen puts the stars counter where the bar is; the bar's work is done by then.
    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (scene.name == FinishScreen.SceneName && progressBar != null && !progressBar.isDestroyed)
        {
            progressBar.sceneObject.SetActive(false);
        }
    }

    private Pool? MakePool(SceneObject? template, Transform root, int size)
    {
        if (template == null)
        {
            Log.Warning($"{SceneName}: a template is missing; that part of the mission is left out");
            return null;
        }
        return new Pool(template, root, size);
    }

    protected override void OnDestroy()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        if (Gustel.cc == this)
        {
            Gustel.cc = null;
            Tornado.cc = null;
            Dron.cc = null;
            GustelRight.cc = null;
            GustelLeft.cc = null;
            DiveDron.cc = null;
        }
    }

    // ---- the game's hooks ----

    protected override void Start2()
    {
        FitToScreen();
        StartSequence(DronDives());
        StartSequence(BlotwigAttack());
        SpawnNewFormation();
        progressBar?.SetAmountInstant(0);
        if (firstTime && gustel != null)
        {
            hint = TutorialHint.Show(gustel.position, topX);
        }
    }

    protected override void Update2()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            parentBlotviks?.sceneObject.SetActive(false);
            SpawnNewFormation();
        }
        if (hint != null && Input.GetPointerDown())
        {
            // The child has found the controls: the hand's work is done.
            hint.Hide();
            hint = null;
        }
    }

    protected override void Next2()
    {
        SpawnNewFormation();
        counter = 0;
    }

    protected override void End2()
    {
        hasHit = true;
        canShoot = false;
    }

    protected override void Restart2() => Transition.Load(SceneName);

    /// <summary>The hero's range, narrowed on screens too narrow for it beside the arrow buttons.</summary>
    private void FitToScreen()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return;
        }
        var room = cam.orthographicWidth - buttonClearance;
        if (room > 0.5f && room < topX)
        {
            topX = room;
        }
    }

    // ---- formations ----

    public void SpawnNewFormation()
    {
        if (blotviksFormations.Length == 0)
        {
            Log.Warning($"{SceneName}: there are no formations to send");
            return;
        }
        var index = Rng.Range(0, blotviksFormations.Length);
        var copy = TakeReadyFormation(index);
        copy.SetActive(true);
        KeepSwayOnScreen(copy);
        parentBlotviks = copy.transform;
        enemies = copy.transform.childCount;
        formationsStarted++;
    }

    // One copy of each formation, made before it is needed: a new formation then costs its frame
    // no building, and its replacement is made a frame later, when nothing else is happening.
    private SceneObject?[] readyFormations = [];

    private SceneObject TakeReadyFormation(int index)
    {
        if (readyFormations.Length != blotviksFormations.Length)
        {
            readyFormations = new SceneObject?[blotviksFormations.Length];
            // The first time: every other formation is made too, one a frame.
            for (var i = 0; i < readyFormations.Length; i++)
            {
                if (i != index)
                {
                    StartSequence(PrepareFormation(i, frames: 1 + i));
                }
            }
        }
        var copy = readyFormations[index];
        readyFormations[index] = null;
        if (copy == null || copy.destroyed)
        {
            copy = Sleeping(index);
        }
        StartSequence(PrepareFormation(index, frames: 1));
        return copy;
    }

    private IEnumerator PrepareFormation(int index, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
        if (index < readyFormations.Length && readyFormations[index] == null)
        {
            readyFormations[index] = Sleeping(index);
        }
    }

    /// <summary>
    /// A copy that has not woken: the template is set aside while it is copied, so the copy wakes
    /// only when it is sent, exactly as one made at that moment would.
    /// </summary>
    private SceneObject Sleeping(int index)
    {
        var template = blotviksFormations[index];
        var was = template.activeSelf;
        template.SetActive(false);
        var copy = Instantiate(template);
        template.SetActive(was);
        return copy;
    }

    /// <summary>On a narrow screen a wide formation sways less, so its outer drones never leave the picture.</summary>
    private static void KeepSwayOnScreen(SceneObject formation)
    {
        var cam = Camera.main;
        var move = formation.GetComponent<DronesMovement>();
        if (cam == null || move == null)
        {
            return;
        }
        var reach = 0f;
        for (var i = 0; i < formation.transform.childCount; i++)
        {
            reach = MathF.Max(reach, MathF.Abs(formation.transform.GetChild(i).localPosition.X));
        }
        var room = cam.orthographicWidth - reach - SwayMargin;
        move.maxPosition = Math.Clamp(room, 0f, move.maxPosition);
    }

    /// <summary>How much of the screen's edge a swaying formation leaves free.</summary>
    public const float SwayMargin = 0.6f;

    /// <summary>One formation drone blown away by a tornado.</summary>
    public void CheckWin()
    {
        counter += 1;
        ShowProgress();
        if (counter >= enemies)
        {
            Log.Info("All formation destroyed");
            CelebrateFormation();
            Next();
        }
    }

    private void ShowProgress()
    {
        if (progressBar == null || iterations <= 0)
        {
            return;
        }
        var part = enemies > 0 ? Math.Min(1f, counter / (float)enemies) : 1f;
        progressBar.SetAmount((currentLevel + part) / iterations);
    }

    private void CelebrateFormation()
    {
        var at = parentBlotviks != null ? parentBlotviks.position + new Vector2(0, 1.5f) : Vector2.Zero;
        Wallet.instance?.StarsExplosion(40, at, true);
        var a = gustel?.sceneObject.GetComponent<SkeletonAnimation>();
        if (a != null && !hasHit)
        {
            a.AnimationState.SetAnimation(0, "Gustel_Happy", false);
            a.AnimationState.AddAnimation(0, "Gustel_Idle", true, 0);
        }
    }

    /// <summary>A drone of the current formation chosen at random, or none when it has none left.</summary>
    public Dron? GetRandomBlotvek()
    {
        dronScratch.Clear();
        if (parentBlotviks != null && !parentBlotviks.sceneObject.destroyed)
        {
            CollectDrones(parentBlotviks, dronScratch);
        }
        if (dronScratch.Count == 0)
        {
            return null;
        }
        var d = dronScratch[Rng.Range(0, dronScratch.Count)];
        dronScratch.Clear();
        return d;
    }

    private static void CollectDrones(Transform t, List<Dron> into)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var d = child.sceneObject.GetComponent<Dron>();
            if (d != null && d.standing)
            {
                into.Add(d);
            }
            CollectDrones(child, into);
        }
    }

    // ---- the two sequences of the enemies ----

    private IEnumerator DronDives()
    {
        while (true)
        {
            yield return diveWait.For(diveCooldown);
            if (gameFinished)
            {
                yield break;
            }
            var x = Rng.Range(-diveBlotvikPosspawn.X, diveBlotvikPosspawn.X);
            var diver = diverPool?.Spawn<DiveDron>(new Vector2(x, diveBlotvikPosspawn.Y));
            if (diver != null)
            {
                diver.sceneObject.tag = TagDivers;
            }
        }
    }

    private IEnumerator BlotwigAttack()
    {
        yield return attackWait.For(blotwigShootCooldown);
        while (true)
        {
            if (gameFinished)
            {
                yield break;
            }
            var d = GetRandomBlotvek();
            if (d == null)
            {
                yield break;
            }
            d.ShootAnimation();
            yield return attackWait.For(ShootWindUp);
            if (d.standing)
            {
                d.Shoot();
                ManagerSound.PlayEffect(blottvikShoot);
                yield return attackWait.For(blotwigShootCooldown);
            }
        }
    }

    // ---- what the other parts ask of the controller ----

    internal void SpawnTornado(Vector2 at)
    {
        tornadoPool?.Spawn<Tornado>(at);
    }

    internal void SpawnBullet(Vector2 at)
    {
        bulletPool?.Spawn<EnemyBullet>(at);
    }

    internal void SpawnExplosion(Vector2 at)
    {
        explosionPool?.Spawn<Explosion>(at);
        sparkles?.Emit(12, at);
    }

    /// <summary>The main camera's shake, as a hit plays it.</summary>
    internal void ShakeCamera() => ParentsSettings.ShakeCamera();

    /// <summary>An arrow button is held: the drag leaves the hero to it.</summary>
    internal bool ButtonHeld => (leftButton != null && leftButton.moving) || (rightButton != null && rightButton.moving);
}
