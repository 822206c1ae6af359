using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// What the flight and the dodger share: a hero held in place while the world streams past. The
/// play button starts the countdown; the level areas are laid end to end as their loading triggers
/// are met, and once enough time has been counted the next trigger brings the end area and the one
/// after it the landing; the marker crosses the bar in <see cref="MaxTimeDuration"/> seconds.
/// </summary>
public abstract class ScrollLevel : Level
{
    public Hand? hand;
    public Label? counterText;
    public float countdownTimer = 3f;
    public AudioClip? countdownSFX;
    public AudioClip? countdownGoSFX;

    public float MaxTimeDuration = 30f;
    public float TimeToEndStart = 25f;
    public float currDuration;
    public float levelSpeed = 4f;
    public float speed;

    public Transform? levelTrans;
    public Transform? levelAreasParent;
    public SceneObject[] levelAreas = [];
    public int levelAreasBufferSize = 3;
    public SceneObject? touchDetection;
    public UiRect? bichoBarra;
    public UiRect? bichoBarraEnd;

    /// <summary>The play button that starts the countdown; it goes once pressed.</summary>
    public SceneObject? playButton;

    // ---- runtime ----

    public bool movementEnabled;
    public bool finished;
    public bool isFinished;
    public bool lastWall;
    public float realSpeed;
    public float offScreenRight;
    public float areaWidth;
    public Vector2 bichoBarraStartPosition;
    public Vector2 bichoBarraEndPosition;

    /// <summary>The areas in play and the ones kept for later.</summary>
    public AreaChain? chain;

    private bool countdownStarted;

    public float nextAreaPos => chain?.nextAreaPos ?? 0f;

    public int lastArea => chain?.lastArea ?? -1;

    public int levelAreasBufferIndex => chain?.levelAreasBufferIndex ?? 0;

    /// <summary>The marker's ends, the speed, the layers' factor, and the areas ready to be laid.</summary>
    protected void SetUpWorld()
    {
        touchDetection?.SetActive(false);
        bichoBarraStartPosition = bichoBarra?.anchoredPosition ?? Vector2.Zero;
        bichoBarraEndPosition = bichoBarraEnd?.anchoredPosition ?? Vector2.Zero;
        realSpeed = speed;
        ParallaxHelicopter.isMoving = true;
        ParallaxHelicopter.speedScale = 1f;
        movementEnabled = false;
        areaWidth = levelAreas.Length > 0 ? levelAreas[0].GetComponent<ScrollArea>()?.width ?? 0f : 0f;
        if (levelAreas.Length < 2 || levelAreasParent == null || !(areaWidth > 0))
        {
            Log.Error($"{gameName}: an ordinary area and the end area are needed ({levelAreas.Length} areas given); there is nothing to go through");
            return;
        }
        chain = new AreaChain(gameName, levelAreas, levelAreasParent, levelAreasBufferSize, areaWidth);
    }

    protected override void Restart2()
    {
        StopAllSequences();
        Transition.Load(gameName);
    }

    /// <summary>The play button: the countdown, then <see cref="Begin"/>.</summary>
    public void StartButton()
    {
        if (countdownStarted)
        {
            return;
        }
        countdownStarted = true;
        playButton?.SetActive(false);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        StartSequence(Countdown.Run(counterText, countdownTimer, countdownSFX, countdownGoSFX, Begin));
    }

    /// <summary>"GO!" has been said.</summary>
    protected abstract void Begin();

    public void HitLastWall() => movementEnabled = false;

    /// <summary>The marker along the bar and the world along its way, for one frame.</summary>
    protected void MoveWorld(float dt)
    {
        if (bichoBarra != null)
        {
            var k = Mathx.Clamp01(MaxTimeDuration > 0 ? currDuration / MaxTimeDuration : 1f);
            bichoBarra.anchoredPosition = bichoBarraStartPosition + (bichoBarraEndPosition - bichoBarraStartPosition) * k;
        }
        if (levelTrans != null)
        {
            levelTrans.localPosition += new Vector2(realSpeed * dt * ParallaxHelicopter.speedScale, 0);
        }
    }

    /// <summary>The world x (nearest the hero) where the next area may start at the earliest.</summary>
    protected abstract float NextAreaNotBefore();

    /// <summary>A loading trigger was met: the next area, or the end area, or the landing.</summary>
    public void LoadArea()
    {
        if (chain == null || levelAreasParent == null)
        {
            return;
        }
        // Areas are placed in the parent's own space, so a world carried back never opens a gap.
        var notBefore = NextAreaNotBefore() - levelAreasParent.position.X;
        if (finished)
        {
            if (chain.isFinished)
            {
                Log.Info("LoadLastArea");
                if (lastWall)
                {
                    movementEnabled = false;
                    return;
                }
                lastWall = true;
                realSpeed = speed = levelSpeed;
                LoadEndArea();
                return;
            }
            isFinished = true;
            chain.LoadEnd(notBefore);
            return;
        }
        chain.Load(chain.PickOrdinary(), notBefore);
    }

    /// <summary>The end area's trigger was met: the landing begins (<see cref="lastWall"/> is set).</summary>
    protected abstract void LoadEndArea();

    protected void HideHand()
    {
        if (hand != null)
        {
            SceneObject.Destroy(hand.sceneObject);
            hand = null;
        }
    }
}
