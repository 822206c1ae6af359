using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// The hero at the bottom. A press anywhere on the screen grabs him: he follows the finger
/// sideways, keeping the distance it had when it came down, and blows tornadoes while the finger
/// stays down. A hit makes him dizzy for two seconds: he blinks and neither moves nor blows.
/// </summary>
public sealed class Gustel : Component, ITriggerEnter
{
    public const string BlowAnimation = "Gustel_Blow2";
    public const string IdleAnimation = "Gustel_Idle";
    public const string HitAnimation = "Gustel_Hit";

    public static Controller? cc;

    public SkeletonAnimation? anim;
    public bool isDragging;
    public float deltaX;

    /// <summary>A press always blows at least one tornado, even a tap quicker than the fire rhythm.</summary>
    public bool shotOwed;

    private Renderer? ownRenderer;
    private Renderer? childRenderer;
    private int pointerId = -1;
    private readonly ReusableWait fireWait = new();
    private readonly ReusableWait blinkWait = new();

    protected override void Awake()
    {
        anim = GetComponent<SkeletonAnimation>();
        ownRenderer = GetComponent<Renderer>();
        if (transform.childCount > 0)
        {
            childRenderer = transform.GetChild(0).sceneObject.GetComponent<Renderer>();
        }
    }

    protected override void Start() => StartSequence(ShootTornade());

    protected override void Update()
    {
        var c = cc;
        if (c == null)
        {
            return;
        }
        var blocked = c.hasHit || c.gameFinished;
        if (Input.GetPointerDown() && !blocked)
        {
            var p = Input.pressedThisFrame[Input.pressedThisFrame.Count - 1];
            pointerId = p.id;
            c.canShoot = true;
            shotOwed = true;
            isDragging = true;
            deltaX = PointerX(p) - transform.position.X;
            if (ReleasedThisFrame(pointerId))
            {
                // Down and up between two frames: a tap, which still blows its tornado.
                isDragging = false;
            }
        }
        else if (ReleasedThisFrame(pointerId) || blocked)
        {
            isDragging = false;
            c.canShoot = shotOwed && !blocked;
            if (blocked)
            {
                shotOwed = false;
            }
        }
        if (isDragging && !c.ButtonHeld && TryHeldPointer(pointerId, out var held))
        {
            var x = Math.Clamp(PointerX(held) - deltaX, -c.topX, c.topX);
            transform.position = new Vector2(x, transform.position.Y);
        }
    }

    private static float PointerX(in Pointer p)
    {
        var cam = Camera.main;
        return cam != null ? cam.ScreenToWorldPoint(p.screenPosition).X : 0f;
    }

    private static bool ReleasedThisFrame(int id)
    {
        var ups = Input.releasedThisFrame;
        for (var i = 0; i < ups.Count; i++)
        {
            if (ups[i].id == id)
            {
                return true;
            }
        }
        return false;
    }

    private static bool TryHeldPointer(int id, out Pointer pointer)
    {
        var all = Input.pointers;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].id == id)
            {
                pointer = all[i];
                return true;
            }
        }
        pointer = default;
        return false;
    }

    private IEnumerator ShootTornade()
    {
        while (true)
        {
            var c = cc;
            if (c != null && c.canShoot)
            {
                Blow(c);
            }
            yield return fireWait.For(c != null && c.shootCooldown > 0 ? c.shootCooldown : 0.4f);
        }
    }

    private void Blow(Controller c)
    {
        if (anim != null)
        {
            var entry = anim.AnimationState.SetAnimation(0, BlowAnimation, false);
            // The blow is quickened to fit between two tornadoes, so each one is seen to be blown.
            var length = entry.Animation.Duration;
            if (length > c.shootCooldown && c.shootCooldown > 0)
            {
                entry.TimeScale = length / c.shootCooldown;
            }
            anim.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
        }
        c.SpawnTornado(transform.position);
        ManagerSound.PlayEffect(c.gustelShoot);
        shotOwed = false;
        if (!isDragging)
        {
            c.canShoot = false;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var c = cc;
        if (c == null || c.hasHit)
        {
            return;
        }
        if (other.CompareTag(Controller.TagEnemy) || other.CompareTag(Controller.TagDivers) || other.CompareTag(Controller.TagBullet))
        {
            StartSequence(Hited());
        }
    }

    private IEnumerator Hited()
    {
        var c = cc!;
        if (anim != null)
        {
            anim.AnimationState.SetAnimation(0, HitAnimation, false);
            anim.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
        }
        c.hasHit = true;
        c.canShoot = false;
        isDragging = false;
        shotOwed = false;
        ManagerSound.PlayEffect(c.hit);
        c.ShakeCamera();
        Main.Instance?.OnAnswerWrongLevel(null);
        for (var t = 0f; t < Controller.StunSeconds; t += Controller.BlinkSeconds)
        {
            Toggle(ownRenderer);
            Toggle(childRenderer);
            yield return blinkWait.For(Controller.BlinkSeconds);
        }
        // The end of the game keeps him still for good.
        c.hasHit = c.gameFinished;
    }

    private static void Toggle(Renderer? r)
    {
        if (r != null)
        {
            r.enabled = !r.enabled;
        }
    }
}
