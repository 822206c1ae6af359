using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Puzzle;

/// <summary>
/// One open jigsaw: the empty board with its slots, the picture seen only through the pieces put
/// in, the faint whole picture of the hint, and the scrolling list of pieces in a fresh random
/// order. Pieces are cells of the picture cut at run time (<see cref="RevealRenderer.CellRect"/>).
/// </summary>
public sealed class PuzzleBoard : Component
{
    public const float HintAlpha = 0.25f;

    public RevealRenderer? imageHolder;
    public SpriteRenderer? hintImage;

    /// <summary>The list entries by piece id; null once a piece is on the board.</summary>
    public PiecesMenuItem?[] menuItems = [];

    /// <summary>The slots by piece id.</summary>
    public PieceDetection?[] pieces = [];

    public ScrollView? scroll;

    /// <summary>Height of one list entry, reference pixels.</summary>
    public float contentHeight = 196f;

    public ParticleSystem? ps;
    public AudioClip? clickSound;

    /// <summary>Sparkles set off by a piece put in.</summary>
    public int sparkleCount = 42;

    public int remainingPieces;
    public bool hintEnabled;

    /// <summary>The list's piece ids from top to bottom.</summary>
    private readonly List<int> order = new();

    private Sprite?[] pieceSprites = [];

    /// <summary>The ids as the list shows them, top first.</summary>
    public IReadOnlyList<int> listOrder => order;

    protected override void Awake()
    {
        var sprite = imageHolder?.sprite;
        pieceSprites = new Sprite?[menuItems.Length];
        if (sprite != null && imageHolder != null)
        {
            for (var id = 0; id < pieceSprites.Length; id++)
            {
                // The region of the picture's own texture: no pixels are copied.
                pieceSprites[id] = new Sprite(sprite.texture, RevealRenderer.CellRect(sprite, imageHolder.columns, imageHolder.rows, id), Resources.Centre, sprite.pixelsPerUnit, $"{sprite.name} piece {id}");
            }
        }
        imageHolder?.HideAll();
        if (hintImage != null)
        {
            hintImage.color = hintImage.color.WithAlpha(0);
        }
        remainingPieces = menuItems.Length;
        order.Clear();
        foreach (var id in Utils.ShuffledIndexArray(menuItems.Length))
        {
            order.Add(id);
        }
        for (var id = 0; id < menuItems.Length; id++)
        {
            var entry = menuItems[id];
            if (entry != null)
            {
                entry.id = id;
                entry.preview!.sprite = pieceSprites[id];
            }
        }
        Layout();
    }

    public Sprite? PieceSprite(int id) => id >= 0 && id < pieceSprites.Length ? pieceSprites[id] : null;

    public void SetScrolling(bool on)
    {
        if (scroll != null)
        {
            scroll.vertical = on;
        }
    }

    public void SetEntryAlpha(int id, float alpha)
    {
        var group = id >= 0 && id < menuItems.Length ? menuItems[id]?.GetComponent<CanvasGroup>() : null;
        if (group != null)
        {
            group.alpha = alpha;
        }
    }

    /// <summary>Puts piece <paramref name="id"/> into its place; false when it is already there.</summary>
    public bool Place(int id)
    {
        if (imageHolder == null || id < 0 || id >= menuItems.Length || imageHolder.IsShown(id))
        {
            return false;
        }
        imageHolder.Reveal(id);
        var entry = menuItems[id];
        if (entry != null)
        {
            SceneObject.Destroy(entry.sceneObject);
            menuItems[id] = null;
            order.Remove(id);
            remainingPieces--;
            Layout();
        }
        if (ps != null)
        {
            ps.Emit(sparkleCount, SlotCentre(id));
        }
        return true;
    }

    /// <summary>Where piece <paramref name="id"/> belongs, in the world.</summary>
    public Vector2 SlotCentre(int id) => imageHolder == null ? Vector2.Zero : imageHolder.transform.position + imageHolder.CellCentre(id);

    public void ToggleHint()
    {
        ManagerSound.PlayEffect(clickSound);
        hintEnabled = !hintEnabled;
        if (hintImage != null)
        {
            hintImage.color = hintImage.color.WithAlpha(hintEnabled ? HintAlpha : 0);
        }
    }

    /// <summary>Rebuilds the album from scratch, closing the board.</summary>
    public void Exit()
    {
        ManagerSound.PlayEffect(clickSound);
        ManagerScenes.LoadScene(Controller.SceneName);
    }

    /// <summary>The hand lifts the top piece of the list and carries it to its slot, again and again.</summary>
    public void ShowHand(Hand hand)
    {
        if (order.Count == 0 || menuItems[order[0]] is not { } entry)
        {
            return;
        }
        var cam = Camera.main;
        var from = entry.GetComponent<UiRect>()!.referenceCenter;
        var to = cam != null ? Screen.ScreenToReference(cam.WorldToScreenPoint(SlotCentre(order[0]))) : from;
        hand.sceneObject.SetActive(true);
        hand.transform.SetAsLastSibling();
        hand.HoldAndTravel(from, to, 1.4f);
    }

    private void Layout()
    {
        for (var i = 0; i < order.Count; i++)
        {
            var entry = menuItems[order[i]];
            var rect = entry?.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, (i + 0.5f) * contentHeight);
            }
        }
        if (scroll != null)
        {
            scroll.contentHeight = remainingPieces * contentHeight;
        }
    }
}

/// <summary>
/// A piece waiting in the list. A press starts the drag test: on the fourth frame the finger's
/// travel decides; mostly up or down is a scroll of the list, mostly sideways (or as much one way
/// as the other) lifts the piece. A finger lifted before then was a tap and lifts nothing.
/// </summary>
public sealed class PiecesMenuItem : Component, IPointerDownHandler
{
    /// <summary>The frame of the gesture on which its travel is measured.</summary>
    public const int DecisionStep = 4;

    public int id;
    public Image? preview;
    public Vector2 pointerDownPos;
    public bool draging;
    public int dragStep = -1;

    private int pointerId;

    public void OnPointerDown(PointerEvent e)
    {
        var c = Controller.controller;
        if (c == null || c.isDragging)
        {
            return;
        }
        pointerDownPos = e.position;
        pointerId = e.pointerId;
        draging = true;
        dragStep = 0;
    }

    protected override void Update()
    {
        if (!draging)
        {
            return;
        }
        if (!TryFindPointer(pointerId, out var p) || p.phase is PointerPhase.Ended or PointerPhase.Canceled)
        {
            draging = false;
            dragStep = -1;
            return;
        }
        dragStep++;
        if (dragStep != DecisionStep)
        {
            return;
        }
        var dx = MathF.Abs(p.position.X - pointerDownPos.X);
        var dy = MathF.Abs(p.position.Y - pointerDownPos.Y);
        Log.Info(FormattableString.Invariant($"X: {dx}, Y: {dy}"));
        draging = false;
        if (LiftsPiece(dx, dy) && Controller.controller is { } c)
        {
            c.dragPointerId = pointerId;
            c.StartDraggingPiece(id);
        }
        else
        {
            dragStep = -1;
            Log.Info("up");
        }
    }

    /// <summary>The drag test: a gesture lifts the piece unless it went more up or down than sideways.</summary>
    public static bool LiftsPiece(float horizontalTravel, float verticalTravel) => verticalTravel <= horizontalTravel;

    /// <summary>The pointer <paramref name="pointerId"/> this frame, if it is down or has just been lifted.</summary>
    public static bool TryFindPointer(int pointerId, out Pointer pointer)
    {
        var pointers = Input.pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id == pointerId)
            {
                pointer = pointers[i];
                return true;
            }
        }
        pointer = default;
        return false;
    }
}

/// <summary>A slot of the board; it feels the finger come over it and leave.</summary>
public sealed class PieceDetection : Component, IPointerEnterHandler, IPointerExitHandler
{
    public int id;

    public void OnPointerEnter(PointerEvent e)
    {
        if (Controller.controller != null)
        {
            Controller.controller.lastPieceOver = id;
        }
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (Controller.controller != null)
        {
            Controller.controller.lastPieceOver = -1;
        }
    }
}
