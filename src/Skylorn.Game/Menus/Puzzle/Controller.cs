using System.Collections;
using Skylorn.Engine;

namespace Puzzle;

/// <summary>A picture of the album and whether the child has won it.</summary>
public struct Puzzles
{
    public Sprite? puzzleImage;
    public bool unlocked;
}

/// <summary>
/// The picture album: pages of the 45 album pictures, the won ones in colour and the rest locked.
/// Tapping a won picture opens it as a jigsaw; the child drags each piece out of the list on the
/// side onto its place, and when the last piece is in the crowd cheers and the album comes back.
/// </summary>
public sealed class Controller : Component
{
    public const string SceneName = "Puzzle";

    /// <summary>The name the tutorial hand is remembered by in <see cref="Main.gamesHandNeeded"/>.</summary>
    public const string HandKey = "Puzzle";

    /// <summary>The open album, reached by its board, list entries, slots and picture buttons.</summary>
    public static Controller? controller;

    public AudioClip? audioBg;
    public SceneObject? menuObject;
    public Puzzles[] items = [];
    public Sprite? lockedPuzzle;

    /// <summary>The album's picture buttons, in album order.</summary>
    public Image?[] imageMenuImages = [];

    /// <summary>Makes the board for a picture; the scene's board template.</summary>
    public Func<Controller, Sprite, PuzzleBoard>? boardTemplate;

    public PuzzleBoard? puzzle;
    public Sprite? puzzleImage;
    public AudioClip? uiSelectionAudio;
    public AudioClip? crowd;
    public AudioClip? victoryNarration;
    public ParticleSystem? confetis;
    public float finishScreenTime = 3f;
    public AudioClip? instructions;
    public AudioClip? noPuzzles;
    public AudioClip? instruction2;
    public SceneObject? backPuzzle;

    /// <summary>What follows the finger, over everything: a frame holding <see cref="draggingPiece"/>.</summary>
    public UiRect? dragging;

    /// <summary>The held piece's face: one cell of the picture.</summary>
    public Image? draggingPiece;

    public bool isDragging;
    public int pieceDragging = -1;

    /// <summary>The finger (or mouse) that holds the piece: another finger lifting does not drop it.</summary>
    public int dragPointerId;
    public int lastPieceOver = -1;

    /// <summary>Between the finger and the held piece's centre, in reference pixels.</summary>
    public System.Numerics.Vector2 actualOffset;

    public bool anyPuzzle;

    /// <summary>Shows how to move a piece until the child has solved a first picture.</summary>
    public Hand? hand;

    /// <summary>The album page's pages, when it has more than one.</summary>
    public AlbumPages? pages;

    private Sequence? ending;

    static Controller()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    /// <summary>Set when the end celebration runs; tests and scripts wait on it.</summary>
    public bool celebrating { get; private set; }

    protected override void Awake()
    {
        controller = this;
        menuObject?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (controller == this)
        {
            controller = null;
        }
    }

    protected override void Start()
    {
        MenuAds.HideMoreAppsButton();
        Main.Instance?.EnableStars(false);
        backPuzzle?.SetActive(false);
        ManagerSound.PlayBackground(audioBg);
        var locks = ManagerUser.UserInfo.puzzleLock;
        for (var j = 0; j < items.Length && j < locks.Length; j++)
        {
            if (locks[j])
            {
                items[j].unlocked = true;
                anyPuzzle = true;
            }
        }
        confetis?.sceneObject.SetActive(false);
        Desplegable.Instance?.OnStartLevel(null, false);
        ManagerSound.PlayNarration(anyPuzzle ? instructions : noPuzzles);
        if (pages != null)
        {
            pages.Show(pages.page);
        }
        else
        {
            ShowFaces(0, imageMenuImages.Length);
        }
        dragging?.sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Desplegable.Instance?.CallbackBack();
        }
        if (isDragging)
        {
            FollowFinger();
            if (!PiecesMenuItem.TryFindPointer(dragPointerId, out var p) || p.phase is PointerPhase.Ended or PointerPhase.Canceled)
            {
                EndDraggingPiece(pieceDragging);
            }
        }
    }

    /// <summary>Opens picture <paramref name="index"/> as a jigsaw; a locked or missing picture does nothing.</summary>
    public void SelectPuzzleImage(int index)
    {
        if (index < 0 || index >= items.Length || !items[index].unlocked || items[index].puzzleImage == null || puzzle != null)
        {
            return;
        }
        backPuzzle?.SetActive(true);
        puzzleImage = items[index].puzzleImage;
        ManagerSound.PlayEffect(uiSelectionAudio);
        menuObject?.SetActive(false);
        puzzle = boardTemplate?.Invoke(this, puzzleImage!);
        Log.Info($"Album: picture {index} opened as a puzzle");
        ManagerSound.PlayNarration(instruction2);
        var main = Main.Instance;
        if (hand != null && puzzle != null && (main == null || !main.gamesHandNeeded.Contains(HandKey)))
        {
            puzzle.ShowHand(hand);
        }
    }

    public void StartDraggingPiece(int id)
    {
        if (puzzle == null || isDragging)
        {
            return;
        }
        Log.Info("Controller: Start moving piece -- " + id);
        ManagerSound.PlayEffect(uiSelectionAudio);
        if (draggingPiece != null)
        {
            draggingPiece.sprite = puzzle.PieceSprite(id);
        }
        dragging?.sceneObject.SetActive(true);
        dragging?.transform.SetAsLastSibling();
        pieceDragging = id;
        actualOffset = System.Numerics.Vector2.Zero;
        isDragging = true;
        puzzle.SetScrolling(false);
        puzzle.SetEntryAlpha(id, 0);
        hand?.sceneObject.SetActive(false);
        FollowFinger();
    }

    public void EndDraggingPiece(int id)
    {
        Log.Info($"Placing {id} into {lastPieceOver}");
        isDragging = false;
        dragging?.sceneObject.SetActive(false);
        if (puzzle == null)
        {
            return;
        }
        puzzle.SetScrolling(true);
        if (lastPieceOver == id)
        {
            Main.Instance?.OnAnswerGoodLevel(null);
            Log.Info("Controller: CORRECT placement -- " + id);
            ShowPiece(id);
        }
        else
        {
            Log.Info("Controller: INCORRECT placement -- " + id);
            Main.Instance?.OnAnswerWrongLevel(null);
            puzzle.SetEntryAlpha(id, 1);
        }
        pieceDragging = -1;
    }

    public void ShowPiece(int id)
    {
        if (puzzle == null || !puzzle.Place(id))
        {
            return;
        }
        if (puzzle.remainingPieces == 0)
        {
            Log.Info("WIN!");
            ending = StartSequence(Celebrate());
        }
    }

    /// <summary>Closes an open board at once, back to the album page.</summary>
    public void BackPuzzle()
    {
        StopSequence(ending);
        CloseBoard();
    }

    public void MenuActive(bool shown) => menuObject?.SetActive(shown);

    /// <summary>
    /// Gives the buttons <paramref name="from"/> … their faces: the picture when won, else the locked
    /// face. Won pictures are drawn here, when a page first shows them.
    /// </summary>
    public void ShowFaces(int from, int count)
    {
        for (var k = Math.Max(0, from); k < from + count && k < imageMenuImages.Length && k < items.Length; k++)
        {
            var image = imageMenuImages[k];
            if (image == null)
            {
                continue;
            }
            if (items[k].unlocked)
            {
                items[k].puzzleImage ??= Main.Instance?.Picture(k);
            }
            image.sprite = items[k].unlocked && items[k].puzzleImage != null ? items[k].puzzleImage : lockedPuzzle;
        }
    }

    private IEnumerator Celebrate()
    {
        celebrating = true;
        ManagerSound.PlayEffect(crowd);
        ManagerSound.PlayNarration(victoryNarration);
        if (confetis != null)
        {
            confetis.sceneObject.SetActive(true);
            confetis.Play();
        }
        var main = Main.Instance;
        if (main != null && !main.gamesHandNeeded.Contains(HandKey))
        {
            main.gamesHandNeeded.Add(HandKey);
        }
        yield return new WaitSeconds(finishScreenTime);
        CloseBoard();
    }

    private void CloseBoard()
    {
        celebrating = false;
        if (isDragging)
        {
            isDragging = false;
            dragging?.sceneObject.SetActive(false);
        }
        lastPieceOver = -1;
        pieceDragging = -1;
        backPuzzle?.SetActive(false);
        hand?.sceneObject.SetActive(false);
        if (puzzle != null)
        {
            SceneObject.Destroy(puzzle.sceneObject);
            puzzle = null;
        }
        confetis?.sceneObject.SetActive(false);
        menuObject?.SetActive(true);
        Desplegable.Instance?.OnStartLevel(null, false);
    }

    private void FollowFinger()
    {
        if (dragging != null && PiecesMenuItem.TryFindPointer(dragPointerId, out var p))
        {
            Quorvel.Utils.PlaceAtReference(dragging, p.position - actualOffset);
        }
    }
}
