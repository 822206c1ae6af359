using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Eating;

/// <summary>
/// Cookie throwing: Kiro throws cookies at a target that sways, bobs and tilts by itself. A finger
/// held down shows the aiming line from Kiro's hand toward it; letting go throws a spinning cookie
/// that way. Every cookie that reaches the target leaves crumbs and a step on the bar; enough hits
/// win. Between two throws Kiro takes a new cookie; the game cannot be lost.
/// </summary>
public sealed class Controller : GymLevel
{
    public const string SceneName = "Kiro";

    /// <summary>Closer than this to the throwing place, a release has no direction.</summary>
    public const float NoDirection = 0.00001f;

    public float cookieSpeed = 9f;
    public float maxCookieRotation = 360f;
    public float coolDown = 0.6f;
    public SceneObject? cookie;
    public Transform? cookieSpawn;
    public Transform? line;
    public SpriteRenderer? cookieToThrow;
    public Animator? cookieToThrowAnimator;
    public Transform? throwReference;
    public AudioClip? throwSound;
    public AudioClip? hitSound;
    public SkeletonAnimation? kiroAnim;
    public Camera? cam;
    public bool canThrow;

    /// <summary>The target, and the crumb marks it carries (switched off until a cookie lands).</summary>
    public Transform? target;
    public hitFade[] marks = [];

    /// <summary>Said the first time a cookie lands.</summary>
    public AudioClip? firstHitNarration;

    public int cookiePoolSize = 6;
    public Transform? poolRoot;

    /// <summary>Cookies thrown so far.</summary>
    public int thrown;

    private Pool? cookies;
    private readonly ReusableWait coolWait = new();
    private int nextMark;
    private bool saidFirstHit;

    // A press that an interface element took (the corner menu) is not an aim.
    private bool aimingFromInterface;

    static Controller()
    {
        Runtime.ResetHooks += () => Cookie.cc = null;
    }

    protected override void Awake()
    {
        base.Awake();
        Cookie.cc = this;
        if (cookie == null)
        {
            Log.Warning($"{SceneName}: the cookie template is missing; nothing can be thrown");
        }
        else
        {
            cookies = new Pool(cookie, poolRoot ?? new SceneObject("Pooled").transform, cookiePoolSize);
        }
        line?.sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Cookie.cc == this)
        {
            Cookie.cc = null;
        }
    }

    // ---- the game's hooks ----

    protected override void Begin()
    {
        cam = Camera.main;
        line?.sceneObject.SetActive(false);
        var h = ShowHand();
        if (h != null && target != null)
        {
            // Pointing at the target: hold there, then let go.
            h.Pos(target.position + new Vector2(0, -0.3f));
            h.ClickStatic();
        }
        canThrow = true;
    }

    protected override void Update2()
    {
        if (GymPointer.pressed)
        {
            aimingFromInterface = PointerRouter.LastPressTarget != null;
        }
        var aiming = canThrow && GymPointer.held && !aimingFromInterface;
        line?.sceneObject.SetActive(aiming);
        if (aiming && cookieToThrowAnimator != null)
        {
            cookieToThrowAnimator.speed = 3;
        }
        if (canThrow && GymPointer.released && !aimingFromInterface && GymPointer.TryWorld(out var at))
        {
            if (cookieToThrow != null)
            {
                cookieToThrow.enabled = false;
            }
            ThrowCookie(Direction(at));
            canThrow = false;
            StartSequence(CoolDown());
            DestroyHand();
        }
    }

    protected override void Restart2() => Transition.Load(SceneName);

    // ---- throwing ----

    /// <summary>The unit vector from the throwing place toward <paramref name="at"/>; zero when they coincide.</summary>
    public Vector2 Direction(Vector2 at)
    {
        var from = throwReference?.position ?? Vector2.Zero;
        var d = at - from;
        var length = d.Length();
        return length < NoDirection ? Vector2.Zero : d / length;
    }

    public void ThrowCookie(Vector2 direction)
    {
        var c = cookies?.Spawn<Cookie>(cookieSpawn?.position ?? Vector2.Zero);
        if (c != null)
        {
            var d = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
            c.Fly(d * cookieSpeed, Rng.Range(-maxCookieRotation, maxCookieRotation));
            thrown++;
        }
        if (kiroAnim != null)
        {
            kiroAnim.AnimationState.SetAnimation(0, "shoot", false);
            kiroAnim.AnimationState.AddAnimation(0, "idle", true, 0);
        }
        ManagerSound.PlayEffect(throwSound);
    }

    private IEnumerator CoolDown()
    {
        yield return coolWait.For(coolDown);
        canThrow = true;
        if (cookieToThrowAnimator != null)
        {
            cookieToThrowAnimator.speed = 1;
        }
        if (cookieToThrow != null)
        {
            cookieToThrow.enabled = true;
        }
    }

    // ---- hits ----

    /// <summary>A cookie touched <paramref name="other"/>: crumbs on it, and a hit.</summary>
    internal void CookieReached(Cookie c, Collider other)
    {
        Mark(c.transform.position, other.transform);
        ManagerSound.PlayEffect(hitSound);
        if (gameFinished || currentLevel >= iterations)
        {
            // Cookies still flying when the game is won only leave crumbs.
            return;
        }
        Answer(true);
        Hit();
        if (!saidFirstHit)
        {
            saidFirstHit = true;
            ManagerSound.PlayNarration(firstHitNarration);
        }
    }

    /// <summary>One hit: a step on the bar; the last one wins.</summary>
    public void Hit()
    {
        AddScore(10);
        Next();
        ShowProgress();
    }

    /// <summary>The next crumb mark, put where the cookie landed on the thing it touched, so it moves with it.</summary>
    private void Mark(Vector2 at, Transform on)
    {
        if (marks.Length == 0)
        {
            return;
        }
        var m = marks[nextMark];
        nextMark = (nextMark + 1) % marks.Length;
        if (m.transform.parent != on)
        {
            m.transform.SetParent(on, worldPositionStays: false);
        }
        m.transform.position = at;
        m.sceneObject.SetActive(false);
        m.sceneObject.SetActive(true);
    }
}
