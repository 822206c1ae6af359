using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace DrizzaFire;

/// <summary>
/// The fire fighting mission: fires break out one after another on the meadow and grow, and while
/// the child holds a finger down Drizza's cloud rains and follows the finger sideways. A fire put
/// out brings stars and a puff of smoke; after the last one the mission is won, and when too many
/// fires burn at full size at once it is lost.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "DrizzaFire";

    /// <summary>The channels of the two loops; narrations keep channel 2 to themselves.</summary>
    public const int RainChannel = 4;
    public const int FireChannel = 3;

    public Hand? hand;
    public SkeletonAnimation? anim;
    public SceneObject[] fires = [];
    public Transform? drizzaCloud;
    public ParticleSystem? rainPS;
    public AudioClip? rainSound;
    public AudioClip? fireSound;
    public Collider? rainCol;
    public NewProgressBarUI? bar;
    public bool isPressed;
    public float offsetX;
    public float fireTimer = 3.5f;
    public float fireHp = 4f;
    public float growingFire = 1.5f;
    public ParticleSystem? smokePS;
    public int loseCondition = 3;
    public int maxFireCount;

    // ---- what the scene adds around the rules ----

    /// <summary>How far the cloud may go from the middle, so it never leaves the screen.</summary>
    public float cloudRange = 5.6f;

    /// <summary>How much of the screen's edge the outer fires leave free.</summary>
    public float spotMargin = 1f;

    /// <summary>How far the hand's gesture travels from the cloud.</summary>
    public float handTravel = 3f;

    public AudioClip? hissSound;

    /// <summary>Fires put out and fires lit so far, for the tests and the benchmark.</summary>
    public int firesOut;
    public int firesLit;

    static Controller()
    {
        Runtime.ResetHooks += () => Fire.cc = null;
    }

    protected override void Awake()
    {
        Fire.cc = this;
        for (var i = 0; i < fires.Length; i++)
        {
            var f = fires[i].GetComponent<Fire>();
            if (f != null)
            {
                f.index = i;
            }
        }
    }

    protected override void OnDisable()
    {
        ManagerSound.StopChannel(FireChannel, 0);
        ManagerSound.StopChannel(RainChannel, 0);
    }

    protected override void OnDestroy()
    {
        if (Fire.cc == this)
        {
            Fire.cc = null;
        }
    }

    // ---- the game's hooks ----

    protected override void Start2()
    {
        FitToScreen();
        PlayFireLoop();
        if (firstTime && drizzaCloud != null)
        {
            hand = Hand.CreateWorld(null, "TutorialHand", sortingOrder: 1000, size: 1.6f);
            var from = drizzaCloud.position + new Vector2(0, -0.6f);
            var to = from + new Vector2(Math.Clamp(handTravel, -cloudRange - from.X, cloudRange - from.X), 0);
            hand.HoldAndTravel(from, to, 2f);
        }
        if (rainCol != null)
        {
            rainCol.enabled = false;
        }
        bar?.SetAmountInstant(0);
        StartSequence(FireSequence());
    }

    protected override void Update2()
    {
        var cam = Camera.main;
        if (Input.GetPointerDown() && !isPressed && !PressedOnInterface())
        {
            isPressed = true;
            offsetX = PointerWorldX(cam) - (drizzaCloud?.position.X ?? 0);
            rainPS?.Play();
            if (rainCol != null)
            {
                rainCol.enabled = true;
            }
            ManagerSound.PlaySound(rainSound, true, RainChannel, ManagerSound.FLAG_CLEAR_CHANNEL, ManagerSound.TYPE_EFFECT);
            if (hand != null && !hand.isDestroyed)
            {
                SceneObject.Destroy(hand.sceneObject);
            }
            hand = null;
        }
        else if (isPressed && !AnyHeld())
        {
            StopRain();
            PlayFireLoop();
        }
        if (isPressed && drizzaCloud != null)
        {
            var x = Math.Clamp(PointerWorldX(cam) - offsetX, -cloudRange, cloudRange);
            drizzaCloud.position = new Vector2(x, drizzaCloud.position.Y);
        }
    }

    protected override void End2()
    {
        StopRain();
        ManagerSound.StopChannel(FireChannel, 0);
    }

    protected override void Restart2() => ManagerScenes.LoadScene(gameName);

    // ---- rain and the two loops ----

    private void StopRain()
    {
        isPressed = false;
        if (rainCol != null)
        {
            rainCol.enabled = false;
        }
        rainPS?.Stop();
        ManagerSound.StopChannel(RainChannel, 0);
    }

    // The loop restarts on its own channel rather than queueing behind itself: every release
    // would otherwise leave one more endless crackle waiting in line.
    private void PlayFireLoop()
    {
        ManagerSound.PlaySound(fireSound, true, FireChannel, ManagerSound.FLAG_CLEAR_CHANNEL, ManagerSound.TYPE_EFFECT);
    }

    // A press on a button of the interface (the corner menu) is for that button, not for rain.
    private static bool PressedOnInterface()
    {
        var hit = PointerRouter.UiHitTest;
        if (hit == null)
        {
            return false;
        }
        foreach (var p in Input.pressedThisFrame)
        {
            if (hit(p.position) == null)
            {
                return false;
            }
        }
        return true;
    }

    // A pointer let go this frame is still listed, as ended, until the next one.
    private static bool AnyHeld()
    {
        for (var i = 0; i < Input.pointerCount; i++)
        {
            if (Input.GetPointer(i).phase is not (PointerPhase.Ended or PointerPhase.Canceled))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The world x of the first finger (or the mouse) that is down.</summary>
    private static float PointerWorldX(Camera? cam)
    {
        for (var i = 0; cam != null && i < Input.pointerCount; i++)
        {
            var p = Input.GetPointer(i);
            if (p.phase is not (PointerPhase.Ended or PointerPhase.Canceled))
            {
                return cam.ScreenToWorldPoint(p.screenPosition).X;
            }
        }
        return 0;
    }

    /// <summary>On a narrow screen the cloud's way and the row of fires are drawn in to the picture.</summary>
    private void FitToScreen()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return;
        }
        cloudRange = MathF.Min(cloudRange, MathF.Max(0.5f, cam.orthographicWidth - 1.1f));
        var outer = 0f;
        foreach (var f in fires)
        {
            outer = MathF.Max(outer, MathF.Abs(f.transform.position.X));
        }
        var room = cam.orthographicWidth - spotMargin;
        if (outer > room && room > 0.5f)
        {
            var k = room / outer;
            foreach (var f in fires)
            {
                var p = f.transform.position;
                f.transform.position = new Vector2(p.X * k, p.Y);
            }
        }
    }

    // ---- fires ----

    private IEnumerator FireSequence()
    {
        while (true)
        {
            if (gameFinished)
            {
                yield break;
            }
            if (!AreSpotsFull())
            {
                fires[GetFreeSpot()].SetActive(true);
                firesLit++;
            }
            for (var t = 0f; t < fireTimer; t += Time.deltaTime)
            {
                yield return null;
            }
        }
    }

    public int GetFreeSpot()
    {
        int i;
        do
        {
            i = Quorvel.Rng.Range(0, fires.Length);
        }
        while (fires[i].activeSelf);
        return i;
    }

    public bool AreSpotsFull()
    {
        foreach (var f in fires)
        {
            if (!f.activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One more fire at full size.</summary>
    public void AddMaxFire()
    {
        maxFireCount += 1;
        // With the last fire out the win is on its way; a fire growing meanwhile cannot turn it into a loss.
        if (maxFireCount >= loseCondition && !gameFinished && currentLevel < iterations)
        {
            End(false);
        }
    }

    /// <summary>Rain reached a fire that was burning at full size.</summary>
    public void RainedOnFullFire() => maxFireCount -= 1;

    /// <summary>A fire has gone out at <paramref name="pos"/>.</summary>
    public void Continue(int index, Vector2 pos)
    {
        // Once the last fire needed is out, the others only shrink away while the win comes.
        if (gameFinished || currentLevel >= iterations)
        {
            return;
        }
        firesOut++;
        if (anim != null)
        {
            anim.AnimationState.SetAnimation(0, "Happy", false);
            anim.AnimationState.AddAnimation(0, "Idle", true, 0);
        }
        Wallet.instance?.StarsExplosion(40, pos, true);
        Main.Instance?.OnAnswerGoodLevel(this);
        ManagerSound.PlayEffect(hissSound);
        if (smokePS != null)
        {
            smokePS.Emit(6, pos + new Vector2(0, 0.4f));
        }
        Next();
        bar?.SetAmount(currentLevel / (float)iterations);
    }
}
