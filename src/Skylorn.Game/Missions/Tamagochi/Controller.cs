/*
 * Runs a pet-washing mission as a small state machine: currentPhase names the step asked for, and
 * time spent with the held tool over the whale brings it to an end. ChangeTool hands out the tool
 * and switches on the step's colliders. Each frame Update2 moves the tool, TrackArea reports what
 * lies under it, and a spot answers through AreaEnter and AreaExit, which set isInArea.
 * DragingArea then counts the step's timer down and turns it into slot alphas. EndOfHoseOrRag and
 * EndOfSpotStep close a step and pick the next phase with the help of progressLevel, so phase,
 * progress and timers have to change together.
 */
using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Tamagochi;

/// <summary>The washing step the game asks for; <see cref="Brush"/> is the drying of the spots with Gustel's wind.</summary>
public enum WashingPhase
{
    /// <summary>
    /// The numbers take part in sums: EndOfHoseOrRag adds 1 to the last tool's value and
    /// EndOfSpotStep casts progressLevel - 1, so renumbering the steps changes which one follows.
    /// None lies outside that row and marks that no step is left.
    /// </summary>
    None = -1,
    Hose = 0,
    Soap = 1,
    Brush = 2,
    Rag = 3,
}

/// <summary>
/// Pet care: a sad, dirty whale is washed in five steps, each with its own tool taken from the row
/// of tool buttons and rubbed over the whale: the hose wets it, the soap scrubs its three spots, the
/// hose rinses it, Gustel's wind dries the spots and the rag dries it all. A step goes on only while
/// the held tool moves inside the step's area; the whale's look follows from the alpha of its slots.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Tamagochi";
    public const string SlotWater = "Water";
    /// <summary>
    /// The start and the rinse treat these arrays as whole sets, while a single spot reaches its
    /// own pair through the slot names in its CleanDirty. The dirt slots serve twice: soaping fades
    /// them out, the rinse fades them back in, and the wind fades them out again.
    /// </summary>
    public static readonly string[] DirtSlots = { "Dirty1", "Dirty2", "Dirty3" };
    public static readonly string[] SoapSlots = { "Dirty4", "Dirty5", "Dirty6" };

    /// <summary>The sound channel of the tools.</summary>
    public const int ToolChannel = 3;

    public WashingPhase currentPhase = WashingPhase.Hose;
    public float dragDuration = 3f;
    public float dragDurationSoap = 2.75f;
    public Sprite?[] toolsSprites = new Sprite?[4];
    public Vector2 spawnCurrToolPos;
    public CleanDirty? currentSlot;
    public SceneObject? gustelTool;
    public Transform? currTool;
    public Collider? hoseCollider;
    public Collider? whaleCollider;
    /// <summary>
    /// The tool taken last. Unlike currentPhase it keeps its value when a step ends, and
    /// EndOfHoseOrRag counts on from it.
    /// </summary>
    public WashingPhase currLevelTool = WashingPhase.None;
    public AudioClip? water_hose;
    public AudioClip?[] sponge = [];
    public AudioClip? gustelSound;
    public AudioClip? rag;
    public AudioClip? starsSound;
    public AudioClip? whaleSound;
    public AudioClip?[] instructionsSound = [];
    public float timeToStopSound = 0.5f;
    public int currInstruction;
    /// <summary>
    /// The rubbing clip whose gap is still running; null means that the next rub may sound.
    /// </summary>
    public AudioClip? current;
    public ManagerSoundSource? currSound;
    /// <summary>
    /// One flag for each spot, set by CleanDirty at its indexSlot. EndOfSpotStep reads exactly
    /// three, so an indexSlot has to be 0, 1 or 2.
    /// </summary>
    public bool[] slotsInfo = new bool[3];
    public Collider?[] colDirty = [];
    public SkeletonAnimation? whaleSkeleton;
    public ParticleSystem? particleWater;
    public ParticleSystem? particleStars;
    public ParticleSystem? particleBubles;
    public ParticleSystem? particleAir;
    public ParticleSystem? stars;
    /// <summary>
    /// One button for each step, not for each tool: the hose has index 0 for wetting and index 2
    /// for the rinse, with the soap at 1, the wind at 3 and the rag at 4.
    /// </summary>
    public Button?[] toolButtons = [];
    public Hand? hand;
    public Vector2[] handPoses = [];
    public float handSpeed = 3f;
    public Pair[] pairs = [];
    public Vector2[] shortPairs = new Vector2[2];
    public NewProgressBarUI? progressBar;
    /// <summary>
    /// Steps finished so far. Besides filling the bar it is the index of the next button and
    /// decides the phase after the rinse and after the wind, so it must go up by exactly one a
    /// step.
    /// </summary>
    public float progressLevel;
    public float maxLevel = 5;
    public float alfaMin;
    public float alfaMax = 1f;
    public Vector2 offSet;
    /// <summary>
    /// Seconds left in a hose or rag step. Its sibling dragAccSoap covers the three spots together
    /// and drives nothing but the fading of the water while soaping.
    /// </summary>
    public float dragAcc;
    public float dragAccSoap;
    public bool hasActiveTool;
    public bool movementTool;
    public bool isInArea;
    public bool firstHose;
    public bool start = true;
    public Camera? cam;

    private Collider? toolCollider;
    private Component? hovered;
    /// <summary>
    /// True from the moment the hand points at the next button until a tool is taken. It keeps
    /// PointAtNextTool, called every frame without a tool, from restarting the click, and HideHand
    /// from hiding that hint.
    /// </summary>
    private bool handWaiting;
    private readonly List<Collider> under = new();

    static Controller()
    {
        // The reference is static and outlives the scene, so a runtime reset has to clear it too.
        Runtime.ResetHooks += () => DragArea.controller = null;
    }

    protected override void Awake()
    {
        currentPhase = WashingPhase.Hose;
        cam = Camera.main;
        DragArea.controller = this;
        toolCollider = currTool?.sceneObject.GetComponent<Collider>();
        whaleSkeleton?.AnimationState.SetAnimation(0, "idle_sad", true);
        SetAlpha(SlotWater, 0);
        foreach (var s in DirtSlots)
        {
            SetAlpha(s, 1);
        }
        foreach (var s in SoapSlots)
        {
            SetAlpha(s, 0);
        }
    }

    protected override void OnDestroy()
    {
        // Another controller may already have put itself here in its Awake, for instance while the
        // scene is being reloaded; clearing without the check would wipe out the new one.
        if (DragArea.controller == this)
        {
            DragArea.controller = null;
        }
    }

    protected override void Start2()
    {
        dragAcc = dragDuration;
        // Three spots of 2.75 seconds each make 8.25 seconds for the whole soap step.
        dragAccSoap = 3 * dragDurationSoap;
        pairs = new Pair[handPoses.Length];
        firstHose = true;
        progressBar?.SetAmountInstant(0);
        StartSequence(Opening());
    }

    private IEnumerator Opening()
    {
        yield return null;
        for (var i = 0; i < handPoses.Length; i++)
        {
            pairs[i] = new Pair(HandPoint(handPoses[i]));
        }
        shortPairs[0] = ButtonPoint(0);
        // Without any poses there is nowhere to rub, so both ends of the short path fall on the
        // button.
        shortPairs[1] = handPoses.Length > 0 ? HandPoint(handPoses[0]) : shortPairs[0];
        hand?.Pos(shortPairs[0]);
        yield return new WaitSeconds(1.6f);
        hand?.sceneObject.SetActive(true);
        Narrate();
        // Until this is false ChangeTool refuses a tool and Update2 does not point at one, so the
        // opening can't be overtaken.
        start = false;
    }

    protected override void End2()
    {
        particleStars?.Stop();
        ManagerSound.StopAll(0);
        if (currTool != null)
        {
            currTool.position = spawnCurrToolPos;
            currTool.sceneObject.SetActive(false);
        }
    }

    protected override void Restart2() => Scenes.LoadSceneAsync(SceneName);

    // ---- the controls ----

    /// <summary>A tool button: only the button of the step asked for, once the opening is over.</summary>
    public void ChangeTool(WashingPhase v)
    {
        if (v != currentPhase || start || currTool == null)
        {
            return;
        }
        ShowIndicators(true);
        currLevelTool = v;
        // Child 0 goes with the hose, 1 with the soap and 2 with the wind; the rag has none.
        // Turning all three off first lets each case below switch on just its own, and AreaEnter
        // later tells the soap by child 1 being active.
        for (var i = 0; i < currTool.childCount && i < 3; i++)
        {
            currTool.GetChild(i).sceneObject.SetActive(false);
        }
        hasActiveTool = true;
        currTool.sceneObject.SetActive(true);
        currTool.position = spawnCurrToolPos;
        ManagerSound.SetEffectVolume(1);
        var look = currTool.sceneObject.GetComponent<SpriteRenderer>();
        switch (v)
        {
            case WashingPhase.Hose:
                Indicator(firstHose ? 0 : 2, false);
                Look(look, toolsSprites[0]);
                Child(0, true);
                currTool.localRotation = 0;
                // The hose and the rag work on the whole body, the soap and the wind on the spots.
                // A finished hose step turns the body off again and NewState turns the spots off,
                // so that one kind of area does not answer in a step meant for the other.
                Enable(whaleCollider, true);
                break;
            case WashingPhase.Soap:
                Indicator(1, false);
                Look(look, toolsSprites[1]);
                Child(1, true);
                currTool.localRotation = -150;
                EnableSpots();
                break;
            case WashingPhase.Brush:
                Indicator(3, false);
                // Gustel is shown by gustelTool instead, so the tool's own sprite goes; Look also
                // disables the renderer when it is given null.
                Look(look, null);
                gustelTool?.SetActive(true);
                Child(2, true);
                currTool.localRotation = 0;
                EnableSpots();
                break;
            case WashingPhase.Rag:
                Indicator(4, false);
                Look(look, toolsSprites[3]);
                gustelTool?.SetActive(false);
                currTool.localRotation = 120;
                Enable(whaleCollider, true);
                break;
        }
        Enable(toolCollider, true);
        Enable(hoseCollider, true);
        // The hand leaves the button, glides to the whale and shows the rubbing, until the tool moves.
        if (hand != null && !hand.isDestroyed)
        {
            handWaiting = false;
            hand.routine?.Stop();
            hand.TravelTo(shortPairs[1], 1, () =>
            {
                if (hand != null && !hand.isDestroyed && pairs.Length > 0)
                {
                    hand.HoldAndTrace(pairs, handSpeed, 0);
                }
            });
        }
    }

    /// <summary>A press on the tool takes it; the end of that press lets it go.</summary>
    public void SetMovementTool(bool v, Vector2 pointerWorld)
    {
        if (v && currTool != null)
        {
            // Keeps the grip where the press landed: with the pointer at (1, 2) and the tool at
            // (0.5, 1.5) the offset is (0.5, 0.5), and Update2 subtracts it so the tool does not
            // jump to the pointer.
            offSet = pointerWorld - currTool.position;
        }
        movementTool = v;
    }

    public void SetSlotToClean(CleanDirty spot) => currentSlot = spot;

    public void AreaEnter()
    {
        if (!movementTool)
        {
            return;
        }
        isInArea = true;
        if (currTool != null && currTool.childCount > 1 && currTool.GetChild(1).sceneObject.activeSelf)
        {
            particleBubles?.Play();
        }
        else if (currentPhase == WashingPhase.Rag)
        {
            particleStars?.Play();
        }
    }

    public void AreaExit()
    {
        isInArea = false;
        particleBubles?.Stop();
        particleAir?.Stop();
    }

    // ---- every frame ----

    protected override void Update2()
    {
        var held = false;
        if (Input.GetPointerUp())
        {
            // Both colliders are off while the tool is held. Letting go brings back the one that
            // belongs to the phase, and ChangeTool turns on both for the next tool.
            Enable(currentPhase == WashingPhase.Hose ? hoseCollider : toolCollider, true);
            movementTool = false;
        }
        else if (movementTool && hasActiveTool && currTool != null)
        {
            held = true;
            if (currentPhase == WashingPhase.Hose)
            {
                StartLoop(particleWater, water_hose);
            }
            else if (currentPhase == WashingPhase.Brush)
            {
                StartLoop(particleAir, gustelSound);
            }
            var pointer = PointerWorld();
            currTool.position = pointer - offSet;
            Enable(toolCollider, false);
            Enable(hoseCollider, false);
            HideHand();
        }
        // The "or" belongs to the pattern, so this reads as not held, and the phase is either Hose
        // or Brush. These are the two steps with a looping sound and stream; rubbing sounds run
        // out by themselves.
        if (!held && currentPhase is WashingPhase.Hose or WashingPhase.Brush)
        {
            particleWater?.Stop();
            particleAir?.Stop();
            if (currSound != null)
            {
                currSound.Stop(timeToStopSound);
                currSound = null;
            }
        }
        if (!hasActiveTool && !start)
        {
            currTool?.sceneObject.SetActive(false);
            ShowIndicators(true);
            if (currentPhase != WashingPhase.None)
            {
                PointAtNextTool();
            }
        }
        // This comes after the tool has been moved and before the rubbing, so that DragingArea
        // works with the area found in this very frame.
        TrackArea();
        if (isInArea)
        {
            DragingArea();
        }
    }

    private void StartLoop(ParticleSystem? ps, AudioClip? clip)
    {
        if (ps != null && !ps.isPlaying)
        {
            ps.Play();
        }
        // The call comes every frame while the tool is held, so the stored handle is what stops
        // the loop from being started again and again. Update2 clears it after letting go.
        if (currSound == null)
        {
            currSound = ManagerSound.PlaySound(clip, true, ToolChannel, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT);
        }
    }

    /// <summary>
    /// Which area the held tool's pointer is over: the whale's body or a spot whose collider is on.
    /// Entering and leaving are told to the areas, as a finger moving over them would.
    /// </summary>
    private void TrackArea()
    {
        Component? now = null;
        if (movementTool && hasActiveTool)
        {
            under.Clear();
            Physics2D.OverlapPointAll(PointerWorld(), under, Physics2D.AllLayers, includeTriggers: true);
            foreach (var c in under)
            {
                // The overlap list is not relied on to leave out disabled colliders; a finished
                // spot has its collider off and must not be entered again.
                if (!c.enabled)
                {
                    continue;
                }
                if (c.sceneObject.GetComponent<CleanDirty>() is { } spot)
                {
                    now = spot;
                    // A spot wins over the body. The search ends here, whereas a body is just
                    // noted and the loop goes on in case a spot comes later in the list.
                    break;
                }
                if (c.sceneObject.GetComponent<DragArea>() is { } body)
                {
                    now = body;
                }
            }
            under.Clear();
        }
        else if (hovered != null)
        {
            // Let go: the time done is kept, and the tool must come back onto the area.
            now = null;
        }
        // Enter and exit are told once for each crossing, not every frame.
        if (now == hovered)
        {
            return;
        }
        // Leaving has to come before entering. When the tool slides straight from one spot to
        // another, the other order would finish with isInArea false and the new spot would not be
        // worked.
        switch (hovered)
        {
            case CleanDirty s:
                s.OnToolExit();
                break;
            case DragArea a:
                a.OnToolExit();
                break;
        }
        hovered = now;
        switch (now)
        {
            case CleanDirty s:
                s.OnToolEnter();
                break;
            case DragArea a:
                a.OnToolEnter();
                break;
        }
    }

    private Vector2 PointerWorld()
    {
        var c = cam != null && !cam.isDestroyed ? cam : Camera.main;
        if (c == null || Input.pointerCount == 0)
        {
            return currTool?.position ?? Vector2.Zero;
        }
        return c.ScreenToWorldPoint(Input.GetPointer(0).screenPosition);
    }

    // ---- rubbing ----

    public void DragingArea()
    {
        // Time counts while the tool is held over the area, even if the pointer rests there.
        // Outside it the timers stand still and nothing is lost.
        if (!(isInArea && hasActiveTool && movementTool))
        {
            return;
        }
        var dt = Time.deltaTime;
        switch (currentPhase)
        {
            case WashingPhase.Hose:
            {
                // Read once before the timer can run out, because the end of the first wetting
                // sets firstHose to false and must not be taken for a rinse in the same pass.
                var rinse = !firstHose;
                dragAcc -= dt;
                // Progress from 0 to 1: with 2.25 of 3 seconds left it is 0.25. In a rinse that
                // gives water 0.25, soap 0.75 and wet patches 0.25.
                var p = Mathx.Clamp01(1 - dragAcc / dragDuration);
                SetAlpha(SlotWater, p);
                if (rinse)
                {
                    foreach (var s in SoapSlots)
                    {
                        SetAlpha(s, alfaMax * (1 - p));
                    }
                    foreach (var s in DirtSlots)
                    {
                        SetAlpha(s, p);
                    }
                }
                if (dragAcc <= 0)
                {
                    if (!rinse)
                    {
                        firstHose = false;
                    }
                    else if (currentSlot != null)
                    {
                        SetAlpha(currentSlot.slotNameNormalDirty, 1);
                        SetAlpha(currentSlot.slotNameDirty, 0);
                    }
                    Child(0, false);
                    stars?.Play();
                    ManagerSound.PlayEffect(starsSound);
                    EndOfHoseOrRag();
                }
                break;
            }
            case WashingPhase.Soap:
                Soap(dt);
                break;
            case WashingPhase.Brush:
                Wind(dt);
                break;
            case WashingPhase.Rag:
                if (current == null)
                {
                    PlayRub(rag, 3f);
                }
                dragAcc -= dt;
                // The rag runs the water backwards: 0.6 of 3 seconds left gives an alpha of 0.2.
                SetAlpha(SlotWater, Mathx.Clamp01(dragAcc / dragDuration));
                if (dragAcc <= 0)
                {
                    ManagerSound.PlayEffect(starsSound);
                    progressLevel += 1;
                    // Set before the call below, since EndOfHoseOrRag knows the end of the rag by
                    // this value. This path does not go through NewState, which is why the
                    // progress is counted here.
                    currentPhase = WashingPhase.None;
                    progressBar?.SetAmount(progressLevel / maxLevel);
                    EndOfHoseOrRag();
                }
                break;
        }
    }

    private void Soap(float dt)
    {
        var spot = currentSlot;
        if (spot == null)
        {
            return;
        }
        if (current == null && sponge.Length > 0)
        {
            PlayRub(sponge[Rng.Range(0, sponge.Length)], 1.5f);
        }
        // The slot's alpha itself is the test for done. It equals cleanTime / 2.75 here, so it
        // falls below 0.05 with under 0.1375 seconds left, and the next pass takes the other
        // branch, which sets the exact end values.
        if (Alpha(spot.slotNameNormalDirty) >= 0.05f)
        {
            dragAccSoap -= dt;
            spot.cleanTime -= dt;
            var q = Mathx.Clamp01(1 - spot.cleanTime / dragDurationSoap);
            SetAlpha(spot.slotNameDirty, alfaMax * q);
            SetAlpha(spot.slotNameNormalDirty, alfaMax * (1 - q));
            // The wetness from the first step is used up over all three spots: after one spot
            // about 5.5 of 8.25 seconds remain, an alpha near 0.67.
            SetAlpha(SlotWater, Mathx.Clamp01(dragAccSoap / (3 * dragDurationSoap)));
        }
        else
        {
            // This sets the flag that EndOfSpotStep checks, so it must come first. It also refills
            // cleanTime, which lets the wind step work the same spot for its full time.
            spot.SetCleannedState();
            SetAlpha(spot.slotNameNormalDirty, 0);
            SetAlpha(spot.slotNameDirty, 1);
            EndOfSpotStep();
        }
    }

    private void Wind(float dt)
    {
        var spot = currentSlot;
        if (spot == null)
        {
            return;
        }
        if (Alpha(spot.slotNameNormalDirty) >= 0.05f)
        {
            spot.cleanTime -= dt;
            // A blend from alfaMax down to alfaMin: with 1.1 of 2.75 seconds left the progress is
            // 0.6 and the alpha 0.4.
            SetAlpha(spot.slotNameNormalDirty, alfaMax + (alfaMin - alfaMax) * Mathx.Clamp01(1 - spot.cleanTime / dragDurationSoap));
        }
        else
        {
            SetAlpha(spot.slotNameNormalDirty, 0);
            spot.SetCleannedState();
            EndOfSpotStep();
        }
    }

    /// <summary>A rubbing sound, not again until <paramref name="gap"/> seconds later.</summary>
    private void PlayRub(AudioClip? clip, float gap)
    {
        if (clip == null)
        {
            return;
        }
        current = clip;
        ManagerSound.PlaySound(clip, false, ToolChannel, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT);
        StartSequence(Routines.Do(gap, () =>
        {
            // A timer may outlast its step. If another clip has taken over by then, its gap must
            // not be cut short.
            if (current == clip)
            {
                current = null;
            }
        }));
    }

    private void EndOfHoseOrRag()
    {
        current = null;
        // Refilled for the next step that uses it: the wetting leaves it ready for the rinse, and
        // the rinse for the rag.
        dragAcc = dragDuration;
        if (currentPhase == WashingPhase.None)
        {
            currTool?.sceneObject.SetActive(false);
            hasActiveTool = false;
            movementTool = false;
            AreaExit();
            if (whaleSkeleton != null)
            {
                whaleSkeleton.AnimationState.SetAnimation(0, "idle_ok", true);
                // Track 2 may still hold the sad loop that NewState put there; it is cleared
                // before HappyWhale adds the happy animations to the same track.
                whaleSkeleton.AnimationState.ClearTrack(2);
            }
            StartSequence(Routines.Do(0.45f, HappyWhale));
            // The win comes three and a half seconds after the rag, whatever the whale is still doing.
            StartSequence(Routines.Do(3.5f, () => End(true)));
            return;
        }
        Enable(whaleCollider, false);
        NewState();
        // NewState has already raised progressLevel, so it must run first. After the wetting it is
        // 1 and Hose + 1 gives Soap; after the rinse it is 3, where the same sum would lead back
        // to Soap, hence the separate case.
        currentPhase = progressLevel == 3 ? WashingPhase.Brush : currLevelTool + 1;
        Narrate();
    }

    private void EndOfSpotStep()
    {
        if (!(slotsInfo[0] && slotsInfo[1] && slotsInfo[2]))
        {
            return;
        }
        Child(0, false);
        // Cleared flags let the wind step count the same three spots afresh.
        slotsInfo = new bool[3];
        dragAccSoap = 3 * dragDurationSoap;
        var after = currentPhase;
        NewState();
        // Soap leads back to the hose, now as a rinse because firstHose is false. After the wind
        // progressLevel is 4, and 4 - 1 is Rag.
        currentPhase = after == WashingPhase.Soap ? WashingPhase.Hose : (WashingPhase)(int)(progressLevel - 1);
        Narrate();
    }

    private void HappyWhale()
    {
        ManagerSound.StopChannel(ToolChannel);
        ManagerSound.PlayEffect(whaleSound);
        whaleSkeleton?.AnimationState.AddAnimation(2, "water", true, 0);
        whaleSkeleton?.AnimationState.AddAnimation(2, "win", true, 0);
    }

    /// <summary>A step is done: the whale answers, the tool goes back, the bar fills a fifth.</summary>
    private void NewState()
    {
        StartSequence(Routines.Do(1f, () =>
        {
            // Also ends a loop left over from a hose or wind step: when the next phase is Soap or
            // Rag, the stop in Update2 does not run for it.
            ManagerSound.StopChannel(ToolChannel);
            ManagerSound.PlayEffect(whaleSound);
        }));
        if (whaleSkeleton != null)
        {
            whaleSkeleton.AnimationState.AddAnimation(2, "water", false, 0);
            whaleSkeleton.AnimationState.AddAnimation(2, "wrong", false, 0);
            StartSequence(Routines.Do(1f, () => whaleSkeleton?.AnimationState.AddAnimation(2, "idle_sad", true, 0)));
        }
        currTool?.sceneObject.SetActive(false);
        hasActiveTool = false;
        movementTool = false;
        AreaExit();
        // Forgotten here so that the next tool gets a fresh enter, even over the same area.
        hovered = null;
        progressLevel += 1;
        progressBar?.SetAmount(progressLevel / maxLevel);
        HideHand();
        currInstruction += 1;
        // Praise before the next step is told.
        AddScore(congratsGap);
        foreach (var c in colDirty)
        {
            Enable(c, false);
        }
    }

    public void StartSoundCleanned() => ManagerSound.PlayEffect(starsSound);

    private void Narrate()
    {
        // A step without a clip passes in silence. NewState moves the index on, so the callers
        // narrate after it.
        if (currInstruction < instructionsSound.Length)
        {
            ManagerSound.PlayNarration(instructionsSound[currInstruction]);
        }
    }

    // ---- the hand ----

    /// <summary>The hand rests on the button of the next step, pressing it.</summary>
    private void PointAtNextTool()
    {
        if (hand == null || hand.isDestroyed || handWaiting)
        {
            return;
        }
        handWaiting = true;
        hand.sceneObject.SetActive(true);
        var at = ButtonPoint((int)progressLevel);
        hand.Pos(at);
        hand.Click(at);
    }

    private void HideHand()
    {
        if (hand != null && !hand.isDestroyed && hand.sceneObject.activeSelf && !handWaiting)
        {
            hand.routine?.Stop();
            hand.sceneObject.SetActive(false);
        }
    }

    private bool UiHand => hand != null && hand.GetComponent<UiRect>() != null;

    /// <summary>A world point in the hand's own space: reference-screen points for a hand of the interface.</summary>
    public Vector2 HandPoint(Vector2 world)
    {
        var c = cam != null && !cam.isDestroyed ? cam : Camera.main;
        // An interface hand is placed in reference-screen units, a world hand in world units;
        // without a camera the point is handed back unchanged.
        return UiHand && c != null ? Screen.ScreenToReference(c.WorldToScreenPoint(world)) : world;
    }

    /// <summary>The middle of a tool button, in the hand's own space.</summary>
    public Vector2 ButtonPoint(int i)
    {
        var c = cam != null && !cam.isDestroyed ? cam : Camera.main;
        var rect = i >= 0 && i < toolButtons.Length ? toolButtons[i]?.GetComponent<UiRect>() : null;
        // With an index out of range, a missing button or no camera, the hand goes to the place
        // where the tool appears.
        if (rect == null || c == null)
        {
            return HandPoint(spawnCurrToolPos);
        }
        var reference = rect.referenceCenter;
        return UiHand ? reference : c.ScreenToWorldPoint(Screen.ReferenceToScreen(reference));
    }

    // ---- small helpers ----

    private void ShowIndicators(bool on)
    {
        for (var i = 0; i < toolButtons.Length; i++)
        {
            Indicator(i, on);
        }
    }

    private void Indicator(int i, bool on)
    {
        var b = i >= 0 && i < toolButtons.Length ? toolButtons[i] : null;
        if (b != null && b.transform.childCount > 0)
        {
            b.transform.GetChild(0).sceneObject.SetActive(on);
        }
    }

    private void Child(int i, bool on)
    {
        if (currTool != null && i < currTool.childCount)
        {
            currTool.GetChild(i).sceneObject.SetActive(on);
        }
    }

    private static void Look(SpriteRenderer? r, Sprite? s)
    {
        if (r != null)
        {
            r.sprite = s;
            r.enabled = s != null;
        }
    }

    private void EnableSpots()
    {
        foreach (var c in colDirty)
        {
            Enable(c, true);
        }
    }

    private static void Enable(Collider? c, bool on)
    {
        if (c != null)
        {
            c.enabled = on;
        }
    }

    private Slot? FindSlot(string name) => whaleSkeleton?.GetComponent<Skeleton>()?.FindSlot(name);

    /// <summary>
    /// A missing skeleton or slot reads as 0, which Soap and Wind take for a finished spot, so a
    /// misspelt slot name ends that spot at the first touch.
    /// </summary>
    public float Alpha(string slot) => FindSlot(slot)?.A ?? 0;

    public void SetAlpha(string slot, float a)
    {
        var s = FindSlot(slot);
        if (s != null)
        {
            s.A = a;
        }
    }
}
