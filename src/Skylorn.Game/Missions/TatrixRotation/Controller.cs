using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Tatrix;

/// <summary>
/// The hex tile puzzle: a level template is placed, every tile in it is turned by a few sixths of a
/// turn, and the child taps tiles until each one points the way the level was designed. A run of
/// puzzles makes the mission; the time per puzzle nudges a stored difficulty. With
/// <see cref="inEditor"/> set the same scene lets a designer lay tiles out and fix their solution.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Tantrix";
    public const string HexTag = "Hex";

    /// <summary>The difficulty stays between these.</summary>
    public const int MinDiff = 0;
    public const int MaxDiff = 2;

    public List<SceneObject> level1Prefabs = new();
    public int lastID = -1;
    public float rotateAmmount = 60f;
    public SceneObject? activePrefab;
    public bool isRotating;
    public float hexRotTime = 0.25f;
    public ProgressBar? bar;
    public bool mixPhase;
    public bool canMove = true;
    public AudioClip? lvlChange;
    public AudioClip? rotateHex;
    public float average = 30f;
    public float timer;
    public int diff;
    public bool inEditor;
    public List<SceneObject> hexes = new();
    public bool hasRemovedLast;
    public SceneObject? activeHex;
    public Transform? prefabParent;
    public SceneObject? littleCurve;
    public SceneObject? straight;
    public SceneObject? bigCurve;

    // ---- the look of the game (scene data) ----

    /// <summary>The hero beside the board, who cheers each tile that fits and each finished picture.</summary>
    public SkeletonAnimation? hero;
    public string heroName = "Mistra";

    /// <summary>The pointing hand of a first game; it leaves once the child has turned a tile the right way.</summary>
    public Hand? hand;

    /// <summary>Sparkles that burst from a tile the moment it points the right way.</summary>
    public ParticleSystem? sparkles;
    public AudioClip? fitSound;

    /// <summary>The slot under every tile and the light round a tile that fits: laid under each placed level.</summary>
    public Sprite? slotSprite;
    public Sprite? glowSprite;

    /// <summary>Where the slot's shadow falls, in world units from the tile's centre.</summary>
    public Vector2 slotOffset = new(0.05f, -0.08f);

    private readonly Dictionary<Transform, TileGlow> glows = new();
    private readonly List<Transform> shuffled = new();
    private bool handDone;
    private int lastRotateSoundFrame = -1;

    protected override void Awake()
    {
        Piece.cc = this;
        if (inEditor)
        {
            Show.editor = this;
            TogglePiece.editor = this;
        }
        isRotating = false;
        mixPhase = true;
        diff = 0;
    }

    protected override void Start2()
    {
        if (hand != null)
        {
            // Hidden until the first puzzle can be played; only a first game of the run is taught.
            hand.sceneObject.SetActive(false);
            handDone = !firstTime || inEditor;
        }
        if (!inEditor)
        {
            PlaceNewLevel();
        }
    }

    protected override void Update2() => timer += Time.deltaTime;

    protected override void Restart2()
    {
        if (inEditor)
        {
            // In the editor R is the key that clears the layout; reloading would lose the rest of the session.
            return;
        }
        ManagerScenes.LoadScene(SceneName);
    }

    // ---- placing and shuffling ----

    public void PlaceNewLevel()
    {
        ManagerSound.PlayEffect(lvlChange);
        var n = level1Prefabs.Count;
        if (n == 0)
        {
            Log.Error("Tantrix: the scene has no level templates");
            return;
        }
        var id = Rng.Range(0, n);
        // With one template the rule "never the same twice" cannot hold; drawing on would never end.
        while (id == lastID && n > 1)
        {
            id = Rng.Range(0, n);
        }
        lastID = id;
        var template = level1Prefabs[id];
        if (template == null)
        {
            Log.Error($"Tantrix: level template {id} is missing");
            return;
        }
        activePrefab = Instantiate(template, template.transform.position);
        if (!activePrefab.activeSelf)
        {
            activePrefab.SetActive(true);
        }
        MixHexes();
        Dress(activePrefab);
    }

    public void MixHexes()
    {
        mixPhase = true;
        if (activePrefab == null)
        {
            return;
        }
        shuffled.Clear();
        Collect(activePrefab.transform, shuffled);
        foreach (var d in shuffled)
        {
            if (d.sceneObject.CompareTag(HexTag))
            {
                StartSequence(RotateHexes(d, Rng.Range(1, 5)));
            }
            else
            {
                d.sceneObject.SetActive(false);
            }
        }
        shuffled.Clear();
        StartSequence(EndOfShuffle());
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.sceneObject.activeSelf)
            {
                continue;
            }
            into.Add(c);
            Collect(c, into);
        }
    }

    private IEnumerator EndOfShuffle()
    {
        yield return new WaitSeconds(1f);
        mixPhase = false;
        canMove = true;
        timer = 0;
        // Tiles the shuffle happened to leave the right way (a straight turned by half) light up at once.
        foreach (var (tile, glow) in glows)
        {
            var p = tile.sceneObject.GetComponent<Piece>();
            glow.Set(p != null && p.HasCorrectRot());
        }
        ShowHand();
    }

    // ---- turning ----

    /// <summary>A press on a tile's collider.</summary>
    public void TileTapped(Transform tile)
    {
        if (isRotating || !canMove || gameFinished)
        {
            return;
        }
        StartSequence(RotateHexes(tile, 1));
    }

    public IEnumerator RotateHexes(Transform trans, int rng)
    {
        isRotating = true;
        // The tile turns at once (its sides, for the check); only the picture takes the turn time.
        if (trans.sceneObject.destroyed)
        {
            isRotating = false;
            yield break;
        }
        var piece = trans.sceneObject.GetComponent<Piece>();
        var wasRight = piece != null && piece.HasCorrectRot();
        for (var i = 0; i < rng; i++)
        {
            piece?.RotateSide(inEditor);
        }
        if (wasRight && !mixPhase)
        {
            Glow(trans, false);
        }
        var angle = rng * rotateAmmount;
        var start = Normalise(trans.localRotation);
        var end = start + angle;
        var t = 0f;
        while (t < hexRotTime)
        {
            trans.localRotation = start + (end - start) * MathF.Min(t / hexRotTime, 1f);
            t += Time.deltaTime;
            yield return null;
            if (trans.sceneObject.destroyed)
            {
                isRotating = false;
                yield break;
            }
        }
        PlayRotateSound();
        yield return null;
        if (!trans.sceneObject.destroyed)
        {
            trans.localRotation = end;
        }
        isRotating = false;
        if (!mixPhase && !inEditor && piece != null && piece.HasCorrectRot() && !trans.sceneObject.destroyed)
        {
            Fitted(trans);
        }
    }

    public static float Normalise(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    // Every tile of a shuffle ends its turn in the same frame: one click for all of them, not a stack.
    private void PlayRotateSound()
    {
        var frame = Time.frameCount;
        if (frame == lastRotateSoundFrame)
        {
            return;
        }
        lastRotateSoundFrame = frame;
        ManagerSound.PlayEffect(rotateHex);
    }

    // ---- the check ----

    public void CheckWin()
    {
        if (activePrefab == null)
        {
            return;
        }
        var pieces = activePrefab.GetComponentsInChildren<Piece>();
        if (pieces.Count == 0)
        {
            return;
        }
        foreach (var p in pieces)
        {
            if (!p.HasCorrectRot())
            {
                return;
            }
            if (p.type != Piece.PieceType.Straight)
            {
                Log.Info("COMPLETED!");
            }
        }
        if (timer > average)
        {
            if (diff == MaxDiff)
            {
                diff = 1;
            }
        }
        else
        {
            diff = Math.Min(diff + 1, MaxDiff);
        }
        if (mixPhase)
        {
            return;
        }
        // The solved board is done with: a tap in the half second before the mission ends must not
        // undo it, nor solve it a second time.
        canMove = false;
        Cheer();
        ManagerUser.UserInfo.difficulty = diff;
        ManagerUser.DataSave();
        Next();
    }

    // ---- between puzzles ----

    // The last picture ends the game without a next round; its bar still fills to the end.
    protected override void End2()
    {
        if (victory)
        {
            bar?.SetAmount(1f);
        }
    }

    protected override void Next2()
    {
        bar?.SetAmount(iterations > 0 ? (float)currentLevel / iterations : 1f);
        activePrefab?.GetComponent<Animator>()?.Play("Correct");
        Wallet.instance?.StarsExplosion(50);
        Main.Instance?.OnAnswerGoodLevel(this);
        canMove = false;
        StartSequence(ChangeLevel(activePrefab));
    }

    private IEnumerator ChangeLevel(SceneObject? solved)
    {
        yield return new WaitSeconds(0.7f);
        if (solved != null && !solved.destroyed)
        {
            solved.GetComponent<Animator>()?.Play("Dissapear");
            Destroy(solved, 0.7f);
        }
        yield return new WaitSeconds(0.3f);
        PlaceNewLevel();
    }

    // ---- the look ----

    /// <summary>Lays a slot under every tile of a placed level and a light that shows once the tile fits.</summary>
    private void Dress(SceneObject level)
    {
        glows.Clear();
        if (slotSprite == null && glowSprite == null)
        {
            return;
        }
        foreach (var p in level.GetComponentsInChildren<Piece>())
        {
            var tile = p.transform;
            var renderer = p.GetComponent<SpriteRenderer>();
            var order = renderer?.sortingOrder ?? 0;
            // Beside the tile rather than under it: a tile's children would turn with it, and the
            // shadow must stay put.
            var slot = new SceneObject("Slot", level.transform);
            slot.transform.localPosition = tile.localPosition;
            if (slotSprite != null)
            {
                var shadow = new SceneObject("Shadow", slot.transform);
                shadow.transform.localPosition = slotOffset;
                shadow.AddComponent<SpriteRenderer>(r =>
                {
                    r.sprite = slotSprite;
                    r.sortingOrder = order - 2;
                });
            }
            if (glowSprite != null)
            {
                var light = new SceneObject("Glow", slot.transform);
                var sr = light.AddComponent<SpriteRenderer>(r =>
                {
                    r.sprite = glowSprite;
                    r.sortingOrder = order - 1;
                    r.color = Color.White.WithAlpha(0);
                });
                glows[tile] = light.AddComponent<TileGlow>(g => g.glow = sr);
            }
        }
    }

    private void Fitted(Transform tile)
    {
        Glow(tile, true);
        sparkles?.Emit(24, tile.position);
        ManagerSound.PlayEffect(fitSound);
        if (!handDone && hand != null)
        {
            // One tile turned right by the child's own hand is the lesson; the hand goes for good,
            // and so does its tapping loop, which a hidden object would otherwise keep running.
            handDone = true;
            hand.routine?.Stop();
            hand.sceneObject.SetActive(false);
        }
        if (canMove)
        {
            HeroPlays("_Ok");
        }
    }

    private void Glow(Transform tile, bool on)
    {
        if (glows.TryGetValue(tile, out var glow))
        {
            glow.Set(on);
        }
    }

    private void Cheer() => HeroPlays("_Win");

    private void HeroPlays(string animation)
    {
        if (hero == null || hero.isDestroyed)
        {
            return;
        }
        hero.AnimationState.SetAnimation(0, heroName + animation, false);
        hero.AnimationState.AddAnimation(0, heroName + "_Idle", true, 0);
    }

    /// <summary>On a first game, the hand taps the first tile that does not point the right way yet.</summary>
    private void ShowHand()
    {
        if (handDone || hand == null || activePrefab == null)
        {
            return;
        }
        Piece? target = null;
        foreach (var p in activePrefab.GetComponentsInChildren<Piece>())
        {
            if (!p.HasCorrectRot())
            {
                target = p;
                break;
            }
        }
        if (target == null)
        {
            return;
        }
        hand.sceneObject.SetActive(true);
        hand.Click(target.transform.position);
    }

    // ---- the editor ----

    public void SetHex(int num)
    {
        switch (num)
        {
            case 0:
                activeHex = littleCurve;
                break;
            case 1:
                activeHex = straight;
                break;
            case 2:
                activeHex = bigCurve;
                break;
        }
    }

    /// <summary>With no tile placed yet, a first one where the template itself stands.</summary>
    public void FirstPiece()
    {
        if (hexes.Count > 0 || activeHex == null)
        {
            return;
        }
        var copy = Instantiate(activeHex, prefabParent);
        copy.SetActive(true);
        hexes.Add(copy);
    }

    /// <summary>A copy of the chosen tile at a grid slot, unturned.</summary>
    public void PlaceHex(Vector2 position)
    {
        if (activeHex == null)
        {
            return;
        }
        var copy = Instantiate(activeHex, prefabParent);
        copy.transform.position = position;
        copy.transform.localRotation = 0;
        copy.SetActive(true);
        hexes.Add(copy);
        hasRemovedLast = false;
    }

    /// <summary>Undoes the last placement; one undo per placement however many slots hear the click.</summary>
    public void RemoveLast()
    {
        if (hasRemovedLast || hexes.Count == 0)
        {
            return;
        }
        var last = hexes[^1];
        Destroy(last);
        Log.Info("Hexes Count - 1 = " + (hexes.Count - 1));
        hexes.RemoveAt(hexes.Count - 1);
        hasRemovedLast = true;
    }

    public void ClearList()
    {
        foreach (var h in hexes)
        {
            Destroy(h);
        }
        hexes.Clear();
    }
}
