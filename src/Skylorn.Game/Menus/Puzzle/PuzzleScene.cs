/*
 * Builds the picture album and the jigsaw in code. Build makes the camera, the canvases, the card
 * pages and the buttons first, then the Controller that receives them, and last the click
 * listeners that call it. BuildBoard is not called there: the Controller holds it as its
 * boardTemplate delegate, and each call makes a fresh board in the world and a tray on the album
 * canvas. AlbumPages decides which page is active and asks the Controller for that page's faces,
 * while DestroysWith takes the tray away with its board.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Puzzle;

/// <summary>
/// The scene "Puzzle": the album's pages of picture cards over a soft sky, and the jigsaw board
/// (in the world, so its slots are colliders the finger is felt over) with its tray of pieces and
/// buttons on the right.
/// </summary>
public static class PuzzleScene
{
    private const string Art = "art/album/";

    // The album page: 5 × 3 cards a page, so 45 pictures take three pages.
    public const int Columns = 5;
    public const int Rows = 3;
    public const int PerPage = Columns * Rows;
    /// <summary>
    /// Reference pixels. Five cards and four gaps span 5 × 190 + 4 × 20 = 1030, centred on x 667,
    /// so a row runs from 152 to 1182, between the two page arrows. The rows are centred at y 250,
    /// 413 and 576.
    /// </summary>
    private const float CardW = 190;
    private const float CardH = 143;
    private const float CardGap = 20;
    private const float FirstCardY = 250;

    // The board: 4 × 3 square pieces of a 4:3 picture.
    public const int PieceColumns = 4;
    public const int PieceRows = 3;
    /// <summary>
    /// World units, unlike the tray's constants below, because the board is made of sprites and
    /// colliders and not of interface rectangles.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(-2.07f, -0.45f);

    // The tray of pieces, reference pixels.
    private const float TrayX = 1020;
    private const float TrayY = 425;
    /// <summary>
    /// The distance from one entry to the next, not the entry's own height: entries are 180 tall,
    /// which leaves 16 between them. PuzzleBoard gets the same value as contentHeight, so its
    /// Layout keeps this spacing.
    /// </summary>
    private const float EntryHeight = 196;
    private const float ButtonsX = 1250;

    private const int BackgroundOrder = -100;
    /// <summary>
    /// BuildBoard counts up from here: frame 0, hint 1, revealed picture 2. Sparkles at 20 and
    /// confetti at 21 stay above them, so a new board layer must fit in between.
    /// </summary>
    private const int BoardOrder = 0;
    private const int SparkleOrder = 20;
    private const int AlbumCanvasOrder = 10;
    private const int TopCanvasOrder = 90;

    public const float FinishScreenTime = 3f;

    public static void Build(Scene scene)
    {
        var cam = MenuKit.MainCamera("#8ED6FF");
        // In the first three shapes size × aspect ratio is about 6.67 (5.0 × 4/3, 4.17 × 1.6, 3.75
        // × 16/9), so the same width stays in view. The widest shape keeps 3.75 and only gains
        // room at the sides.
        cam.sceneObject.AddComponent<PuzzleCameraFixer>(f => f.cameraValues = CameraShapes());
        var bg = new SceneObject("Background");
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = BackgroundOrder;
        });
        bg.AddComponent<Background>();
        new SceneObject("PointerHover").AddComponent<WorldPointerHover>();

        var canvas = MenuKit.Canvas("AlbumCanvas", AlbumCanvasOrder);
        // A second canvas with a higher order, so that the lifted piece and the hand are drawn
        // over the tray, the cards and the buttons of the first.
        var top = MenuKit.Canvas("AlbumTop", TopCanvasOrder);

        // The title, pages, arrows and dots all hang under this layer, which the Controller gets
        // as menuObject. The board's buttons and tray are its siblings on the canvas, so switching
        // this layer off leaves them alone.
        var menu = MenuKit.Layer(canvas.transform, "AlbumPage");
        MenuKit.Text(menu.transform, "AlbumTitle", "album_title", 667, 118, 600, 80, 56);
        var locked = Resources.LoadSprite(Art + "locked");
        var frame = Resources.LoadSprite(Art + "frame");
        // Division rounded up: 45 pictures give 59 / 15 = 3 pages, and a 46th would give 60 / 15 =
        // 4.
        var pageCount = (ProfileRules.PuzzlePictures + PerPage - 1) / PerPage;
        var pages = new SceneObject[pageCount];
        var faces = new Image?[ProfileRules.PuzzlePictures];
        var buttons = new Button[ProfileRules.PuzzlePictures];
        for (var p = 0; p < pageCount; p++)
        {
            pages[p] = MenuKit.Layer(menu.transform, "Page" + p);
        }
        for (var k = 0; k < faces.Length; k++)
        {
            // The place within the page. Picture 20 is slot 5 of page 1: column 0, row 1, so x =
            // 667 - 2 × 210 = 247 and y = 250 + 163 = 413.
            var slot = k % PerPage;
            var x = 667 + (slot % Columns - (Columns - 1) / 2f) * (CardW + CardGap);
            // The integer division has to come first, as it does here from left to right: it drops
            // the column and leaves the whole row number.
            var y = FirstCardY + slot / Columns * (CardH + CardGap);
            var card = new SceneObject("Picture_" + k, pages[k / PerPage].transform);
            card.AddComponent<UiRect>().Place(x, y, CardW, CardH);
            var cardImage = card.AddComponent<Image>(i => i.sprite = frame);
            // Place takes a centre and a size: 12..171 has its centre at 91.5 and a height of 159,
            // and 14..226 is centred on 120, half the card's width.
            var face = new SceneObject("Face", card.transform);
            // Inside the card's border, as its art says (14..226 of 240 by 12..171 of 180).
            face.AddComponent<UiRect>().Place(CardW / 2, CardH * 91.5f / 180f, CardW * 212f / 240f, CardH * 159f / 180f);
            // Each face starts as the locked picture, and AlbumPages.Show asks the Controller for
            // the real ones page by page. It takes no raycasts, so a press reaches the card behind
            // it, which carries the button.
            faces[k] = face.AddComponent<Image>(i =>
            {
                i.sprite = locked;
                i.raycastTarget = false;
            });
            buttons[k] = card.AddComponent<Button>(b => b.targetGraphic = cardImage);
        }
        var albumPages = menu.AddComponent<AlbumPages>(a => a.pages = pages);
        var prev = MenuKit.SpriteButton(menu.transform, "PagePrevious", "button_round_blue", "icon_arrow", 80, 413, 100, 100, 64);
        // Mirrors the whole button, because both arrows share one icon that points to the next
        // page.
        prev.GetComponent<UiRect>()!.transform.localScale = new Vector2(-1, 1);
        var next = MenuKit.SpriteButton(menu.transform, "PageNext", "button_round_blue", "icon_arrow", 1254, 413, 100, 100, 64);
        albumPages.previous = prev.sceneObject;
        albumPages.next = next.sceneObject;
        albumPages.dots = new Image[pageCount];
        for (var p = 0; p < pageCount; p++)
        {
            // Dots stand 44 apart around x 667; three pages put them at 623, 667 and 711.
            albumPages.dots[p] = MenuKit.Picture(menu.transform, "PageDot" + p, "art/ui/path_dot", 667 + (p - (pageCount - 1) / 2f) * 44, 690, 30, 30);
        }

        // The board's buttons, hidden with the board.
        var boardButtons = MenuKit.Layer(canvas.transform, "BoardButtons");
        var back = MenuKit.SpriteButton(boardButtons.transform, "BackPuzzle", "button_round_red", "icon_close", ButtonsX, 170, 110, 110, 72);
        var hint = MenuKit.SpriteButton(boardButtons.transform, "Hint", "button_round_yellow", "icon_album", ButtonsX, 330, 110, 110, 72);
        var exit = MenuKit.SpriteButton(boardButtons.transform, "Exit", "button_round_orange", "icon_replay", ButtonsX, 490, 110, 110, 72);

        // Lifted: a little larger than in the board, in a frame, so it is plain which piece is held.
        var dragging = MenuKit.Picture(top.transform, "DraggingPiece", Art + "piece_frame", 0, 0, 184, 184);
        var draggingFace = MenuKit.Picture(dragging.transform, "Face", null, 92, 92, 164, 164);
        var hand = Hand.CreateUi(top.transform);
        hand.sceneObject.SetActive(false);

        var confetis = Confetti.Create(null, "Confetti", SparkleOrder + 1);

        var controller = canvas.AddComponent<Controller>(c =>
        {
            c.audioBg = SoundBank.Get("music_game_3");
            c.menuObject = menu;
            c.items = new Puzzles[ProfileRules.PuzzlePictures];
            c.lockedPuzzle = locked;
            c.imageMenuImages = faces;
            c.uiSelectionAudio = SoundBank.Get("pop");
            c.crowd = SoundBank.Get("crowd_cheer");
            c.victoryNarration = ManagerSound.NarrationKey("album_victory");
            c.confetis = confetis;
            c.finishScreenTime = FinishScreenTime;
            c.instructions = ManagerSound.NarrationKey("instructions");
            c.noPuzzles = ManagerSound.NarrationKey("noPuzzles");
            c.instruction2 = ManagerSound.NarrationKey("instruction2");
            c.backPuzzle = boardButtons;
            c.dragging = dragging.rectTransform;
            c.draggingPiece = draggingFace;
            c.hand = hand;
            // Runs anew for each board and keeps hold of the album canvas for the tray. The
            // delegate takes the owner first, while BuildBoard takes the picture first.
            c.boardTemplate = (owner, picture) => BuildBoard(canvas.transform, picture, owner);
        });
        // The two refer to each other, so one link can only be made after both exist. Until this
        // line AlbumPages.Show would switch pages without asking for any faces.
        albumPages.controller = controller;
        controller.pages = albumPages;
        for (var k = 0; k < buttons.Length; k++)
        {
            // A for loop has one variable for all its rounds, so a listener that captured k would
            // see its final value, buttons.Length. The copy gives each button its own number.
            var index = k;
            buttons[k].onClick.AddListener(() => controller.SelectPuzzleImage(index));
        }
        prev.onClick.AddListener(() => albumPages.Turn(-1));
        next.onClick.AddListener(() => albumPages.Turn(1));
        back.onClick.AddListener(controller.BackPuzzle);
        // The board is looked up at the moment of the click, since it changes from picture to
        // picture; with no board open the click does nothing.
        hint.onClick.AddListener(() => controller.puzzle?.ToggleHint());
        exit.onClick.AddListener(() => controller.puzzle?.Exit());
    }

    /// <summary>The board for one picture: the world part (frame, hint, picture, slots, sparkles) and its tray of pieces.</summary>
    public static PuzzleBoard BuildBoard(Transform canvas, Sprite picture, Controller owner)
    {
        var root = new SceneObject("Board");
        root.transform.position = BoardCentre;
        root.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "board");
            r.sortingOrder = BoardOrder;
        });
        // Lies under the revealed picture, so it shows only where pieces are still missing.
        // PuzzleBoard.Awake makes it clear, and ToggleHint sets its alpha.
        var hintImage = new SceneObject("Hint", root.transform).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = picture;
            r.sortingOrder = BoardOrder + 1;
        });
        // The grid must be set before the slots below are made, as they take their centres and
        // size from it. PuzzleBoard.Awake also cuts the pieces by its columns and rows.
        var holder = new SceneObject("Picture", root.transform).AddComponent<RevealRenderer>(r =>
        {
            r.sprite = picture;
            r.SetGrid(PieceColumns, PieceRows);
            r.sortingOrder = BoardOrder + 2;
        });
        // Twelve pieces. One id from 0 to 11 names the picture's cell, the slot and the list entry
        // alike, so the arrays must keep the same length and order.
        var count = PieceColumns * PieceRows;
        var slots = new PieceDetection[count];
        for (var id = 0; id < count; id++)
        {
            var slot = new SceneObject("Slot_" + id, root.transform);
            slot.transform.localPosition = holder.CellCentre(id);
            var size = holder.cellSize;
            slot.AddComponent<BoxCollider>(c =>
            {
                c.size = size;
                c.isTrigger = true;
            });
            var piece = id;
            slots[id] = slot.AddComponent<PieceDetection>(d => d.id = piece);
        }
        // Gives off nothing by itself: PuzzleBoard.Place emits a burst at the slot's centre, a
        // world position, hence the world space. With 42 sparkles a burst and lives of at most 0.9
        // seconds, the limit of 200 holds four full bursts at once.
        var sparkles = new SceneObject("Sparkles", root.transform).AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            p.emissionEnabled = false;
            p.startLifetime = new FloatRange(0.45f, 0.9f);
            p.startSpeed = new FloatRange(1.4f, 3.4f);
            p.coneAngle = 360;
            p.radius = 0.5f;
            p.startSize = new FloatRange(0.18f, 0.36f);
            p.endSizeScale = 0.2f;
            p.rotationSpeed = new FloatRange(-300, 300);
            p.gravity = new Vector2(0, -2f);
            p.sortingOrder = SparkleOrder;
            p.maxParticles = 200;
        });

        // The tray, on the interface canvas; it goes with the board.
        var tray = new SceneObject("PiecesTray", canvas);
        tray.AddComponent<UiRect>().Place(TrayX, TrayY, 280, 600);
        tray.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(Art + "list_panel");
            i.raycastTarget = false;
        });
        // The tray is a child of the canvas and not of the board's root, so destroying the root
        // would otherwise leave it on the screen.
        root.AddComponent<DestroysWith>(d => d.other = tray);
        var viewport = new SceneObject("Viewport", tray.transform);
        // The window on the list, 568 high, shows just under three entries of 196 at a time; the
        // mask cuts off the rest.
        viewport.AddComponent<UiRect>().Place(140, 300, 240, 568);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport.transform);
        var contentRect = content.AddComponent<UiRect>().Place(120, 0, 240, count * EntryHeight);
        var scroll = viewport.AddComponent<ScrollView>(s => s.content = contentRect);
        var frame = Resources.LoadSprite(Art + "piece_frame");
        var entries = new PiecesMenuItem?[count];
        // Entries are stacked in id order only for now. PuzzleBoard.Awake gives each its id and
        // preview sprite, shuffles the order and moves them to their places.
        for (var id = 0; id < count; id++)
        {
            var entry = new SceneObject("Piece_" + id, content.transform);
            entry.AddComponent<UiRect>().Place(120, (id + 0.5f) * EntryHeight, 180, 180);
            entry.AddComponent<Image>(i => i.sprite = frame);
            // PuzzleBoard.SetEntryAlpha fades an entry through this group, frame and preview
            // together, and does nothing where it is missing.
            entry.AddComponent<CanvasGroup>();
            var preview = MenuKit.Picture(entry.transform, "Preview", null, 90, 90, 150, 150);
            entries[id] = entry.AddComponent<PiecesMenuItem>(m => m.preview = preview);
        }
        // PuzzleBoard.Awake counts the pieces, cuts their sprites and lays out the list from these
        // fields, so they belong in this callback; set on the returned board they could come too
        // late.
        return root.AddComponent<PuzzleBoard>(b =>
        {
            b.imageHolder = holder;
            b.hintImage = hintImage;
            b.pieces = slots;
            b.menuItems = entries;
            b.scroll = scroll;
            b.contentHeight = EntryHeight;
            b.ps = sparkles;
            b.clickSound = Main.Instance?.clickButtonMenu;
        });
    }

    /// <summary>The album's camera for the usual screen shapes: the board and its tray always fit across.</summary>
    private static CameraValues[] CameraShapes() =>
    [
        new CameraValues { name = "4:3", aspectRatio = 4f / 3f, size = 5.0f },
        new CameraValues { name = "16:10", aspectRatio = 1.6f, size = 4.17f },
        new CameraValues { name = "16:9", aspectRatio = 16f / 9f, size = 3.75f },
        new CameraValues { name = "19.5:9", aspectRatio = 19.5f / 9f, size = 3.75f },
    ];
}

/// <summary>Destroys another object when its own goes: the board's tray lives on the interface canvas.</summary>
public sealed class DestroysWith : Component
{
    public SceneObject? other;

    protected override void OnDestroy()
    {
        // The other object may have gone first, for example with its own parent, and must not be
        // destroyed twice.
        if (other != null && !other.destroyed)
        {
            SceneObject.Destroy(other);
        }
    }
}

/// <summary>The album's pages of picture cards, turned by the arrows; a page's pictures are drawn when it first shows.</summary>
public sealed class AlbumPages : Component
{
    public SceneObject[] pages = [];
    public SceneObject? previous;
    public SceneObject? next;
    public Image[] dots = [];
    public Controller? controller;

    public int page { get; private set; }

    public void Turn(int by)
    {
        // Stops at the first and last page: from page 2 of 0..2, a step of 1 stays at 2, so there
        // is neither sound nor redraw. It needs at least one page, since Math.Clamp throws when
        // the maximum is below the minimum.
        var to = Math.Clamp(page + by, 0, pages.Length - 1);
        if (to != page)
        {
            ManagerSound.PlayEffect(SoundBank.Get("whoosh"));
            Show(to);
        }
    }

    /// <summary>
    /// Uses the index as given, so the caller keeps it in range, as Turn does. An arrow that would
    /// lead nowhere is hidden.
    /// </summary>
    public void Show(int index)
    {
        page = index;
        for (var p = 0; p < pages.Length; p++)
        {
            pages[p].SetActive(p == index);
        }
        previous?.SetActive(index > 0);
        next?.SetActive(index < pages.Length - 1);
        for (var p = 0; p < dots.Length; p++)
        {
            dots[p].color = p == index ? Color.Hex("#FFD23F") : Color.White.WithAlpha(0.7f);
        }
        // Passes the first picture's number and the count: page 2 asks for 15 from number 30,
        // which is pictures 30 to 44.
        controller?.ShowFaces(index * PuzzleScene.PerPage, PuzzleScene.PerPage);
    }
}
