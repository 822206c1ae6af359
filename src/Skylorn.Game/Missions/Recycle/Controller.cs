using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Recycle;

/// <summary>
/// The recycle sorting mission: pieces of plastic and glass lie on the beach at shuffled places
/// while the whale watches from the sea. The child drags each piece onto the bin of its kind; the
/// right bin takes it with a burst, anywhere else it flies back. When every piece is sorted the
/// mission is won; there is no way to lose.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Recycle";
    public const string RecycleItemState = "RecycleItem";

    public SceneObject?[] trashPrefabs = [];
    public Transform[] spawnPoints = [];
    public NewProgressBarUI? bar;
    public SkeletonAnimation? whaleAnim;
    public SceneObject? psPlastic;
    public SceneObject? psGlass;
    public RecycleObjects? currObj;
    public int orderLayer = 3;
    public bool isPlastic;
    public bool inBag;

    // ---- what the scene adds around the rules ----

    /// <summary>The bins, which the controller asks where a piece was let go.</summary>
    public BagType[] bins = [];

    public Hand? hand;

    /// <summary>The sounds of a piece landing in each bin.</summary>
    public AudioClip? plasticSound;
    public AudioClip? glassSound;

    /// <summary>The burst of the last piece sorted.</summary>
    public ParticleSystem? lastBurst;

    /// <summary>The pieces laid out, in the order of the templates.</summary>
    public readonly List<RecycleObjects> pieces = new();

    static Controller()
    {
        Runtime.ResetHooks += () =>
        {
            RecycleObjects.cc = null;
            BagType.cc = null;
        };
    }

    protected override void Awake()
    {
        RecycleObjects.cc = this;
        BagType.cc = this;
    }

    protected override void OnDestroy()
    {
        if (RecycleObjects.cc == this)
        {
            RecycleObjects.cc = null;
            BagType.cc = null;
        }
    }

    // ---- the game's hooks ----

    protected override void Start2()
    {
        Utils.ShuffleArray(spawnPoints);
        PlaceTrash();
        // Never more rounds than pieces: the last piece sorted must be the win.
        if (iterations > pieces.Count)
        {
            Log.Warning($"{SceneName}: {iterations} rounds asked for but {pieces.Count} pieces laid out; playing {pieces.Count}");
            iterations = Math.Max(1, pieces.Count);
        }
        whaleAnim?.AnimationState.AddAnimation(0, "idle", true, 0);
        bar?.SetAmountInstant(0);
        if (firstTime)
        {
            ShowHand();
        }
    }

    protected override void Update2()
    {
        var piece = currObj;
        if (piece == null || !piece.isDragging || !ReleasedThisFrame(piece.pointerId, out var at))
        {
            return;
        }
        // Where the finger let go decides, whatever order the bins noticed it in this frame.
        inBag = false;
        foreach (var bin in bins)
        {
            if (bin.Contains(at))
            {
                HoverBag(bin.isPlastic);
            }
        }
        if (inBag)
        {
            Sort(piece);
        }
        else
        {
            piece.ResetPos();
            Main.Instance?.OnAnswerWrongLevel(this);
        }
        currObj = null;
    }

    protected override void Next2()
    {
        bar?.SetAmount(currentLevel / (float)iterations);
    }

    protected override void Restart2() => Transition.Load(SceneName);

    // ---- laying out and sorting ----

    public void PlaceTrash()
    {
        pieces.Clear();
        for (var i = 0; i < trashPrefabs.Length; i++)
        {
            var template = trashPrefabs[i];
            if (template == null)
            {
                Log.Warning($"{SceneName}: piece {i} has no template; it is left out");
                continue;
            }
            if (i >= spawnPoints.Length)
            {
                Log.Warning($"{SceneName}: no place for piece {i} ({template.name}); it is left out");
                continue;
            }
            var copy = SceneObject.Instantiate(template, spawnPoints[i].position);
            copy.SetActive(true);
            var piece = copy.GetComponentInChildren<RecycleObjects>();
            if (piece == null)
            {
                Log.Warning($"{SceneName}: the template {template.name} has no piece to drag; it is left out");
                SceneObject.Destroy(copy);
                continue;
            }
            pieces.Add(piece);
        }
    }

    /// <summary>The pointer entered a bin of the kind given.</summary>
    public void HoverBag(bool isPlastic)
    {
        if (currObj != null && currObj.isPlastic == isPlastic)
        {
            this.isPlastic = isPlastic;
            inBag = true;
        }
    }

    public void ExitBag() => inBag = false;

    public void PickObj(RecycleObjects piece) => currObj = piece;

    /// <summary>A piece was picked up: the hand's work is done.</summary>
    internal void OnPicked(RecycleObjects piece)
    {
        if (hand != null && !hand.isDestroyed)
        {
            SceneObject.Destroy(hand.sceneObject);
        }
        hand = null;
    }

    /// <summary>Where the carried piece's pointer is in the world, while it is down.</summary>
    internal bool CarryPoint(out Vector2 world)
    {
        world = default;
        var cam = Camera.main;
        var piece = currObj;
        if (cam == null || piece == null)
        {
            return false;
        }
        for (var i = 0; i < Input.pointerCount; i++)
        {
            var p = Input.GetPointer(i);
            if (p.id == piece.pointerId)
            {
                world = cam.ScreenToWorldPoint(p.screenPosition);
                return true;
            }
        }
        return false;
    }

    private static bool ReleasedThisFrame(int pointerId, out Vector2 world)
    {
        world = default;
        var cam = Camera.main;
        foreach (var p in Input.releasedThisFrame)
        {
            if (p.id == pointerId && cam != null)
            {
                world = cam.ScreenToWorldPoint(p.screenPosition);
                return true;
            }
        }
        return false;
    }

    private void Sort(RecycleObjects piece)
    {
        piece.isDragging = false;
        piece.GetComponent<Animator>()?.Play(RecycleItemState);
        Main.Instance?.OnAnswerGoodLevel(this);
        ManagerSound.PlayEffect(isPlastic ? plasticSound : glassSound);
        var effect = isPlastic ? psPlastic : psGlass;
        if (effect != null)
        {
            var burst = SceneObject.Instantiate(effect, piece.transform.position);
            burst.SetActive(true);
            lastBurst = burst.GetComponent<ParticleSystem>();
            SceneObject.Destroy(burst, 1.5f);
        }
        if (whaleAnim != null)
        {
            // A happy hop out of the water.
            whaleAnim.AnimationState.SetAnimation(0, "up", false);
            whaleAnim.AnimationState.AddAnimation(0, "idle", true, 0);
        }
        var parent = piece.transform.parent;
        // The piece leaves its shadow first, so it can shrink away into the bin on its own.
        piece.transform.SetParent(null, worldPositionStays: true);
        if (parent != null)
        {
            SceneObject.Destroy(parent.sceneObject);
        }
        SceneObject.Destroy(piece.sceneObject, 0.5f);
        pieces.Remove(piece);
        Next();
        if (currentLevel >= iterations)
        {
            // The last piece fills the bar too: a win never shows a bar short of its end.
            bar?.SetAmount(1f);
        }
    }

    /// <summary>The first time, a hand drags the nearest piece to its bin, over and over.</summary>
    private void ShowHand()
    {
        if (pieces.Count == 0)
        {
            return;
        }
        var piece = pieces[0];
        BagType? bin = null;
        foreach (var b in bins)
        {
            if (b.isPlastic == piece.isPlastic)
            {
                bin = b;
            }
        }
        if (bin == null)
        {
            return;
        }
        hand = Hand.CreateWorld(null, "TutorialHand", sortingOrder: 1000, size: 1.6f);
        hand.HoldAndTravel(piece.transform.position, bin.transform.position + new Vector2(0, 0.3f), 1.6f);
    }
}
