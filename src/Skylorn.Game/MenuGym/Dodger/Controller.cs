using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Dodger;

/// <summary>
/// The dodger: Solko walks to the right while robots swing their arms across his path, high ones
/// to duck under (hold the duck button) and low ones to jump over (tap the jump button). Each arm
/// that touches him takes one of three hearts; the last heart lost ends the game. After enough
/// walking the finish line comes, the world glides to a stop and Solko cheers.
/// </summary>
public sealed class Controller : ScrollLevel
{
    public const string SceneName = "Dodger";
    public const string IdleAnimation = "GYM_Idle";
    public const string WalkAnimation = "GYM_Walk";
    public const string BendAnimation = "GYM_WalkBend";
    public const string JumpAnimation = "GYM_Jump";
    public const string HitAnimation = "GYM_Hit";
    public const string HappyAnimation = "Solko_Happy";

    /// <summary>The name of a high robot: the hand teaches the duck for it, the jump for any other.</summary>
    public const string HitterTop = "HitterTop";

    public static Controller? controller;

    public AudioClip? jumpSound;
    public AudioClip? bendSound;
    public AudioClip? RobotSound;
    public AudioClip? HitRobotSound;
    public SceneObject? solko;
    public int currentLifes = 3;
    public Image?[] lifes = [];
    public Sprite? LoseLife;
    public Color selected = new(0.75f, 0.75f, 0.75f, 1f);
    public Image? bendImage;
    public Image? jumpImage;
    public bool canPush = true;
    public bool stillBending;

    /// <summary>The duck button, to see whether a finger is still on it after a hit.</summary>
    public DodgerButton? bendButton;

    /// <summary>Said after a hit that leaves a heart, so the child hears what to do.</summary>
    public AudioClip? hitNarration;

    /// <summary>Seconds Solko stands still after a hit.</summary>
    public float hitFreeze = 1.5f;

    // ---- runtime ----

    public SkeletonAnimation? solkoAnim;
    public SolkoPose? pose;

    /// <summary>Arms that touched Solko, and arms passed.</summary>
    public int hits;

    static Controller()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public static Controller? GetController() => controller;

    protected override void Awake()
    {
        controller = this;
        Area.controller = this;
        hand?.sceneObject.SetActive(false);
        FindSolko();
    }

    private void FindSolko()
    {
        if (solkoAnim == null && solko != null)
        {
            solkoAnim = solko.GetComponentInChildren<SkeletonAnimation>();
            pose = solko.GetComponent<SolkoPose>();
            solkoAnim?.AnimationState.SetAnimation(0, IdleAnimation, true);
        }
    }

    protected override void OnDestroy()
    {
        if (controller == this)
        {
            controller = null;
            Area.controller = null;
        }
        ParallaxHelicopter.isMoving = true;
    }

    // ---- the game's hooks ----

    protected override void Start2()
    {
        FindSolko();
        SetUpWorld();
        gameFinished = true;
        if (lifes.Length < currentLifes)
        {
            Log.Warning($"{SceneName}: {lifes.Length} heart icons for {currentLifes} lives; the lives follow the icons");
            currentLifes = lifes.Length;
        }
        var cam = Camera.main;
        offScreenRight = cam != null ? cam.orthographicSize * 2 * Screen.aspect : 13.34f;
        StartSequence(Routines.Do(countdownTimer * 0.5f, LoadArea));
    }

    protected override void Update2()
    {
        if (!movementEnabled)
        {
            return;
        }
        if (!finished)
        {
            finished = currDuration >= TimeToEndStart;
        }
        var dt = Time.deltaTime;
        currDuration += dt;
        MoveWorld(dt);
    }

    // Whether won or lost, the game is over: the hand has nothing left to show.
    protected override void End2() => HideHand();

    // ---- the controls ----

    protected override void Begin()
    {
        currDuration = 0;
        gameFinished = lastWall = finished = false;
        movementEnabled = true;
        solkoAnim?.AnimationState.SetAnimation(0, WalkAnimation, true);
        touchDetection?.SetActive(true);
        if (hand == null)
        {
            return;
        }
        if (!firstTime)
        {
            HideHand();
            return;
        }
        // The first robot met tells which button the hand shows.
        var first = chain?.Previous(1)?.GetComponent<Area>();
        var robot = first != null && first.enemyList.Length > 0 ? first.enemyList[0] : null;
        var target = robot != null && robot.name == HitterTop ? bendImage : jumpImage;
        hand.sceneObject.SetActive(true);
        if (target != null)
        {
            hand.Pos(target.GetComponent<UiRect>()!.referenceCenter + new Vector2(10, 20));
        }
        hand.ClickStatic(0.6f);
    }

    /// <summary>The duck button is pressed.</summary>
    public void StartBendAnim()
    {
        if (!canPush || !movementEnabled)
        {
            return;
        }
        HideHand();
        ManagerSound.PlayEffect(bendSound);
        canPush = false;
        stillBending = true;
        solkoAnim?.AnimationState.SetAnimation(0, BendAnimation, true);
        pose?.SetDuck(true);
        Tint(bendImage, selected);
    }

    /// <summary>The duck button is let go.</summary>
    public void EndBendAnim()
    {
        if (!movementEnabled || !stillBending)
        {
            return;
        }
        canPush = true;
        StandUp();
    }

    private void StandUp()
    {
        solkoAnim?.AnimationState.SetAnimation(0, WalkAnimation, true);
        pose?.SetDuck(false);
        Tint(bendImage, Color.White);
        stillBending = false;
    }

    /// <summary>The jump button is pressed.</summary>
    public void JumpAnim()
    {
        if (!movementEnabled || !canPush)
        {
            return;
        }
        HideHand();
        canPush = false;
        Tint(jumpImage, selected);
        ManagerSound.PlayEffect(jumpSound);
        solkoAnim?.AnimationState.SetAnimation(0, JumpAnimation, false);
        // Walking again as he lands.
        solkoAnim?.AnimationState.AddAnimation(0, WalkAnimation, true, 0.1f);
        pose?.Jump();
        StartSequence(JumpDone());
    }

    // Counted frame by frame, so a jump costs nothing while he is in the air.
    private IEnumerator JumpDone()
    {
        for (var t = 0f; t < 0.1f; t += Time.deltaTime)
        {
            yield return null;
        }
        Tint(jumpImage, Color.White);
        for (var t = 0f; t < 1.1f; t += Time.deltaTime)
        {
            yield return null;
        }
        canPush = true;
    }

    private static void Tint(Image? image, Color c)
    {
        if (image != null)
        {
            image.color = c;
        }
    }

    // ---- what the props ask for ----

    public void Hit(Prop p, Vector2 pos)
    {
        if (gameFinished && !lastWall)
        {
            return;
        }
        if (p.type == Prop.Type.Loading)
        {
            LoadArea();
            if (!lastWall)
            {
                StartSequence(Swing());
            }
            return;
        }
        if (lastWall)
        {
            return;
        }
        HitObstacle(p);
    }

    protected override float NextAreaNotBefore() => (solko?.transform.position.X ?? 0f) + areaWidth * 0.5f;

    /// <summary>The robots of the area before the newest one swing, one a second, in their order.</summary>
    private IEnumerator Swing()
    {
        var area = chain?.Previous(2)?.GetComponent<Area>();
        if (area == null || area.enemyList.Length == 0)
        {
            yield break;
        }
        foreach (var robot in area.enemyList)
        {
            ManagerSound.PlayEffect(RobotSound);
            robot.Resolve();
            robot.anim?.SetTrigger(Prop.SwingTrigger);
            yield return new WaitSeconds(1f);
        }
    }

    private void HitObstacle(Prop p)
    {
        hits++;
        ManagerSound.PlayEffect(HitRobotSound);
        p.anim?.SetTrigger(Prop.HiddenTrigger);
        movementEnabled = false;
        // The sky stands still with the path while Solko gets his breath back.
        ParallaxHelicopter.isMoving = false;
        solkoAnim?.AnimationState.SetAnimation(0, HitAnimation, false);
        currentLifes -= 1;
        if (currentLifes >= 0 && currentLifes < lifes.Length && lifes[currentLifes] != null)
        {
            lifes[currentLifes]!.sprite = LoseLife;
        }
        Main.Instance?.OnAnswerWrongLevel(this);
        if (currentLifes <= 0)
        {
            StopAllSequences();
            touchDetection?.SetActive(false);
            End(false);
            return;
        }
        ManagerSound.PlayNarration(hitNarration);
        StartSequence(Routines.Do(hitFreeze, () =>
        {
            movementEnabled = true;
            ParallaxHelicopter.isMoving = true;
            canPush = true;
            stillBending = false;
            StandUp();
            // A finger that stayed on the duck button ducks him again at once.
            if (bendButton != null && bendButton.held > 0)
            {
                StartBendAnim();
            }
        }));
    }

    protected override void LoadEndArea()
    {
        touchDetection?.SetActive(false);
        StartSequence(Finish());
    }

    private IEnumerator Finish()
    {
        if (solko == null)
        {
            yield break;
        }
        yield return ScrollGlide.ToStop(solko.transform);
        foreach (var layer in GetComponentsInChildren<ParallaxHelicopter>())
        {
            layer.StopParallax();
        }
        movementEnabled = false;
        pose?.SetDuck(false);
        solkoAnim?.AnimationState.SetAnimation(0, HappyAnimation, true);
        ManagerSound.PlayEffect(Main.Instance?.goodAnswer);
        var cam = Camera.main;
        var p = solko.transform.position;
        if (cam != null)
        {
            // Over his head: he stands near the left edge, where a burst further left would be off the screen.
            Wallet.instance?.StarsExplosionUI(40, cam.WorldToScreenPoint(new Vector2(p.X, p.Y + 1.6f)));
        }
        yield return new WaitRealSeconds(1.5f);
        End(true);
    }
}
