using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game;

/// <summary>
/// "ArtGallery": every shared picture, hero and sound on big pages, for checking that the game looks
/// and sounds like one whole at any window size. The heroes cycle through their animations, the last
/// two pages play every effect and music of the bank by name, and the language button walks the
/// eight languages, showing an interface text and speaking a narration in each (arrow keys turn the
/// pages, L changes the language).
/// </summary>
public static class ArtGallery
{
    public const string SceneName = "ArtGallery";

    /// <summary>The interface text and the narration that the language button shows and plays.</summary>
    public const string SampleTextKey = "finish_win";
    public const string SampleNarration = "missionCompleted";

    /// <summary>In the order of <see cref="Level.Character"/>, as menus list them.</summary>
    public static readonly string[] Heroes = { "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza", "Wimbo", "Orlan" };

    public static readonly string[] Moves = { "Idle", "Happy", "Wrong", "Ok", "Talk", "Win", "Lose" };

    public static readonly string[] Colours = { "blue", "green", "orange", "red", "purple", "yellow" };

    private static readonly string[] ColourIcons = { "map", "check", "play", "close", "language", "album" };

    private static readonly string[] Icons =
    {
        "back", "arrow", "options", "language", "music_on", "music_off", "play", "replay",
        "lock", "check", "close", "map", "gym", "lab", "album",
    };

    private static readonly string[] Backgrounds = { "splash", "title", "mainmenu", "map", "transition" };

    // Interface texts shown on the wide buttons, so a language change shows on several pages.
    private static readonly string[] WideCaptions = { "game_play", "finish_replay", "menu_missions", "finish_back", "menu_lab", "menu_album" };

    internal static readonly Color Ink = Color.Hex("#2E2A4F");
    private static readonly Color Cloud = Color.White;

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#8ED6FF");

        var canvasObject = new SceneObject("GalleryCanvas");
        canvasObject.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen);
        var canvas = canvasObject.transform;

        var backdrop = new SceneObject("Backdrop", canvas);
        backdrop.AddComponent<UiRect>().Place(667, 375, 1334, 750);
        backdrop.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/backgrounds/mainmenu");
            i.raycastTarget = false;
        });
        backdrop.AddComponent<GalleryBackdrop>();

        var director = canvasObject.AddComponent<ArtGalleryDirector>();

        director.pages.Add(BuildHeroes(canvas, director));
        director.pages.Add(BuildPortraits(canvas, director));
        director.pages.Add(BuildBackgrounds(canvas));
        director.pages.Add(BuildRoundButtons(canvas));
        director.pages.Add(BuildWideButtons(canvas, director));
        director.pages.Add(BuildIcons(canvas));
        director.pages.Add(BuildPieces(canvas, director));
        director.pages.Add(BuildMarkers(canvas));
        director.pages.Add(BuildEffects(canvas, director));
        director.pages.Add(BuildMusic(canvas, director));

        BuildChrome(canvas, director);
        // Only the first page from the start: the first frame then draws (and sends to the
        // graphics card) one page of pictures, not all of them on top of one another.
        for (var i = 1; i < director.pages.Count; i++)
        {
            director.pages[i].SetActive(false);
        }
    }

    // ---- the frame around every page ----

    private static void BuildChrome(Transform canvas, ArtGalleryDirector director)
    {
        director.title = Text(canvas, "PageTitle", 667, 62, 560, 84, 54, bold: true);

        var language = RoundButton(canvas, "Language", "purple", "language", 84, 84, 110);
        language.onClick.AddListener(director.NextLanguage);

        var card = new SceneObject("LanguageCard", canvas);
        card.AddComponent<UiRect>().Place(330, 84, 340, 110);
        director.languageName = Text(card.transform, "LanguageName", 170, 32, 340, 48, 34, bold: true, align: Alignment.MiddleLeft);
        director.languageText = Text(card.transform, "LanguageText", 170, 80, 340, 44, 30, align: Alignment.MiddleLeft);
        director.languageText.color = Color.Hex("#FFE58A");

        var previous = RoundButton(canvas, "Previous", "blue", "back", 90, 660, 120);
        previous.onClick.AddListener(director.PreviousPage);
        var next = RoundButton(canvas, "Next", "blue", "arrow", 1244, 660, 120);
        next.onClick.AddListener(director.NextPage);

        var count = director.pages.Count;
        var dots = new Image[count];
        const float spacing = 44;
        var x0 = 667 - (count - 1) * spacing / 2;
        for (var i = 0; i < count; i++)
        {
            dots[i] = Picture(canvas, "PageDot" + i, "art/ui/path_dot", x0 + i * spacing, 690, 30, 30);
        }
        director.dots = dots;
        director.dotOn = Resources.LoadSprite("art/ui/path_dot_green");
        director.dotOff = Resources.LoadSprite("art/ui/path_dot");
    }

    // ---- pages ----

    private static SceneObject Page(Transform canvas, string name)
    {
        var page = new SceneObject("Page" + name, canvas);
        // A reference-sized box: children are placed in reference pixels from its top left.
        page.AddComponent<UiRect>().Place(667, 375, 1334, 750);
        return page;
    }

    private static SceneObject BuildHeroes(Transform canvas, ArtGalleryDirector director)
    {
        var page = Page(canvas, "Heroes");
        const float scale = 0.68f;
        var anims = new SkeletonAnimation?[Heroes.Length];
        for (var i = 0; i < Heroes.Length; i++)
        {
            var hero = Heroes[i];
            // Each hero starts at a different animation so one look at the page shows them all.
            var anim = SkeletonAssets.Spawn("art/heroes/" + hero, "Hero" + hero, page.transform, HeroCell(i), hero + "_" + Moves[i % Moves.Length]);
            if (anim == null)
            {
                Log.Warning($"ArtGallery: the hero {hero} could not be built");
                continue;
            }
            anim.transform.localScale = new Vector2(scale, scale);
            anims[i] = anim;
        }
        // The names go on top of every hero: a hero jumping for joy must not hide the name above it.
        for (var i = 0; i < Heroes.Length; i++)
        {
            var anim = anims[i];
            if (anim == null)
            {
                continue;
            }
            var cell = HeroCell(i);
            var label = Text(page.transform, "Move" + Heroes[i], cell.X, cell.Y + 100, 280, 44, 30, bold: true);
            var names = new string[Moves.Length];
            for (var m = 0; m < Moves.Length; m++)
            {
                names[m] = Heroes[i] + "_" + Moves[m];
            }
            var first = i % Moves.Length;
            anim.sceneObject.AddComponent<GalleryHero>(g =>
            {
                g.animation = anim;
                g.label = label;
                g.names = names;
                g.index = first;
            });
        }
        return page;
    }

    /// <summary>Four heroes a row, two rows; the point is the middle of the hero's 256 canvas.</summary>
    private static Vector2 HeroCell(int i) => new(217 + i % 4 * 300, i < 4 ? 230 : 474);

    private static SceneObject BuildPortraits(Transform canvas, ArtGalleryDirector director)
    {
        var page = Page(canvas, "Portraits");
        for (var i = 0; i < Heroes.Length; i++)
        {
            var x = 217 + i % 4 * 300;
            var y = i < 4 ? 240 : 470;
            Picture(page.transform, "Portrait" + Heroes[i], $"art/heroes/{Heroes[i]}/portrait", x, y, 170, 170);
            var name = Text(page.transform, "Name" + Heroes[i], x, y + 112, 280, 48, 36, bold: true);
            director.Translate(name, "hero_" + Heroes[i].ToLowerInvariant());
        }
        return page;
    }

    private static SceneObject BuildBackgrounds(Transform canvas)
    {
        var page = Page(canvas, "Backgrounds");
        const float w = 300, h = 169;
        for (var i = 0; i < Backgrounds.Length; i++)
        {
            var x = i < 3 ? 267 + i * 400 : 467 + (i - 3) * 400;
            var y = i < 3 ? 230 : 480;
            var frame = Picture(page.transform, "Frame" + Backgrounds[i], "art/ui/panel", x, y + 2, w + 36, h + 34);
            frame.preserveAspect = false;
            var thumb = Picture(page.transform, "Background" + Backgrounds[i], "art/backgrounds/" + Backgrounds[i], x, y, w, h);
            thumb.preserveAspect = false;
            if (Backgrounds[i] == "map")
            {
                AddMapNodes(thumb.transform, w / 1334f);
            }
            Text(page.transform, "BackgroundName" + i, x, y + h / 2 + 42, w, 40, 30, bold: true).text = Backgrounds[i];
        }
        return page;
    }

    // The mission nodes over the map show that map_nodes.json and the trail drawn on the map agree.
    private static void AddMapNodes(Transform map, float scale)
    {
        var json = Resources.LoadText("art/backgrounds/map_nodes.json");
        if (json == null)
        {
            return;
        }
        var numbers = Numbers(json);
        if (numbers.Count % 2 != 0)
        {
            Log.Warning("ArtGallery: map_nodes.json does not hold [x, y] pairs");
            return;
        }
        for (var i = 0; i < numbers.Count / 2; i++)
        {
            var sprite = i < 3 ? "node_won" : i == 3 ? "node_open" : "node_locked";
            Picture(map, "MapNode" + i, "art/ui/" + sprite, numbers[2 * i] * scale, numbers[2 * i + 1] * scale, 100 * scale, 100 * scale);
        }
    }

    // The file is a list of [x, y] pairs and nothing else; reading its numbers in order spares the
    // gallery the JSON library's first-use cost (a tenth of a second) at start-up.
    private static List<float> Numbers(string text)
    {
        var list = new List<float>();
        var i = 0;
        while (i < text.Length)
        {
            if (!(char.IsAsciiDigit(text[i]) || text[i] is '-' or '.'))
            {
                i++;
                continue;
            }
            var start = i;
            while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '-' or '.' or 'e' or 'E' or '+'))
            {
                i++;
            }
            if (float.TryParse(text.AsSpan(start, i - start), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                list.Add(v);
            }
        }
        return list;
    }

    private static SceneObject BuildRoundButtons(Transform canvas)
    {
        var page = Page(canvas, "RoundButtons");
        for (var i = 0; i < Colours.Length; i++)
        {
            var x = 167 + i * 200;
            var b = RoundButton(page.transform, "Round" + Colours[i], Colours[i], ColourIcons[i], x, 240, 130);
            _ = b;
            Caption(page.transform, "RoundName" + i, x, 330, Colours[i]);
            // The pressed face as it rests, without a press: the icon sits lower with the face.
            var pressed = Picture(page.transform, "RoundPressed" + Colours[i], $"art/ui/button_round_{Colours[i]}_pressed", x, 470, 130, 130);
            IconOn(pressed.sceneObject, ColourIcons[i], 130, pressed: true);
            Caption(page.transform, "RoundPressedName" + i, x, 560, "pressed");
        }
        return page;
    }

    private static SceneObject BuildWideButtons(Transform canvas, ArtGalleryDirector director)
    {
        var page = Page(canvas, "WideButtons");
        const float w = 250, h = 97;
        for (var i = 0; i < Colours.Length; i++)
        {
            var row = i / 2;
            var y = 215 + row * 155;
            for (var p = 0; p < 2; p++)
            {
                var x = 232 + (i % 2 * 2 + p) * 290;
                var pressed = p == 1;
                var file = $"art/ui/button_wide_{Colours[i]}" + (pressed ? "_pressed" : "");
                var button = Picture(page.transform, "Wide" + Colours[i] + (pressed ? "Pressed" : ""), file, x, y, w, h);
                button.preserveAspect = false;
                // The face's centre is at y 64 of 140 (72 when pressed); the caption follows it.
                var faceY = (pressed ? 72f : 64f) / 140f * h;
                var caption = Text(button.transform, "Caption", w / 2, faceY, w - 40, h * 0.6f, 32, bold: true);
                director.Translate(caption, WideCaptions[i]);
                Caption(page.transform, $"WideName{i}_{p}", x, y + h / 2 + 22, Colours[i] + (pressed ? " pressed" : ""));
            }
        }
        return page;
    }

    private static SceneObject BuildIcons(Transform canvas)
    {
        var page = Page(canvas, "Icons");
        for (var i = 0; i < Icons.Length; i++)
        {
            var x = 227 + i % 5 * 220;
            var y = 205 + i / 5 * 160;
            Picture(page.transform, "Icon" + Icons[i], "art/ui/icon_" + Icons[i], x, y, 110, 110);
            Caption(page.transform, "IconName" + i, x, y + 74, Icons[i]);
        }
        return page;
    }

    private static SceneObject BuildPieces(Transform canvas, ArtGalleryDirector director)
    {
        var page = Page(canvas, "Pieces");

        var panel = Picture(page.transform, "Panel", "art/ui/panel", 267, 250, 300, 210);
        // Content lies in x 40..560, y 40..370 of the 600 x 420 card.
        var panelText = Text(panel.transform, "PanelText", 150, 102, 240, 150, 34, bold: true, color: Ink, outline: false);
        panelText.wrap = true;
        director.Translate(panelText, "game_tic_tac_toe_title");
        Caption(page.transform, "PanelName", 267, 375, "panel");

        var bubble = Picture(page.transform, "SpeechBubble", "art/ui/speech_bubble", 667, 250, 312, 180);
        // Text area x 70..480, y 40..210 of 520 x 300.
        var bubbleText = Text(bubble.transform, "BubbleText", 165, 75, 240, 96, 30, bold: true, color: Ink, outline: false);
        bubbleText.wrap = true;
        director.Translate(bubbleText, "game_tic_tac_toe_hint");
        Caption(page.transform, "BubbleName", 667, 375, "speech_bubble");

        var counter = Picture(page.transform, "StarsCounter", "art/ui/stars_counter", 1067, 230, 270, 90);
        // The number sits in x 104..280, centred on y 52, of 300 x 100.
        var number = Text(counter.transform, "Number", 172 * 0.9f, 52 * 0.9f, 176 * 0.9f, 70, 44, bold: true);
        number.text = "2000";
        Caption(page.transform, "CounterName", 1067, 300, "stars_counter");

        Picture(page.transform, "DropdownBar", "art/ui/dropdown_bar", 1067, 400, 270, 90);
        Caption(page.transform, "DropdownName", 1067, 470, "dropdown_bar");

        var frame = Picture(page.transform, "ProgressFrame", "art/ui/progress_frame", 420, 520, 480, 64);
        frame.preserveAspect = false;
        var fill = Picture(page.transform, "ProgressFill", "art/ui/progress_fill", 420, 520, 480, 64);
        fill.preserveAspect = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        director.progress = fill;
        Text(page.transform, "ProgressName", 420, 580, 480, 36, 26).text = "progress_frame + progress_fill";

        var loading = Picture(page.transform, "Loading", "art/ui/loading", 900, 520, 110, 110);
        loading.sceneObject.AddComponent<GallerySpin>();
        Caption(page.transform, "LoadingName", 900, 595, "loading");
        return page;
    }

    private static SceneObject BuildMarkers(Transform canvas)
    {
        var page = Page(canvas, "Markers");
        string[] first = { "star", "coin", "hand_click", "hand_hold", "hand_release", "badge_lock" };
        string[] second = { "node_locked", "node_open", "node_won", "path_dot", "path_dot_green", "path_dot_red" };
        for (var i = 0; i < 6; i++)
        {
            var x = 167 + i * 200;
            Picture(page.transform, "Marker" + first[i], "art/ui/" + first[i], x, 240, 130, 130);
            Caption(page.transform, "MarkerName" + i, x, 330, first[i]);
            // Trail dots are 32 px art; shown at twice that to be seen, not at a button's size.
            var size = second[i].StartsWith("path_dot", StringComparison.Ordinal) ? 64 : 120;
            Picture(page.transform, "Marker" + second[i], "art/ui/" + second[i], x, 475, size, size);
            Caption(page.transform, "MarkerName" + (6 + i), x, 560, second[i]);
        }
        return page;
    }

    private static SceneObject BuildEffects(Transform canvas, ArtGalleryDirector director)
    {
        var page = Page(canvas, "Effects");
        var i = 0;
        foreach (var name in SoundBank.EffectNames)
        {
            SoundButton(page.transform, director, name, false, Colours[i % 3], 232 + i % 4 * 290, 190 + i / 4 * 115, 260, 90, "play");
            i++;
        }
        return page;
    }

    private static SceneObject BuildMusic(Transform canvas, ArtGalleryDirector director)
    {
        var page = Page(canvas, "Music");
        var i = 0;
        foreach (var name in SoundBank.MusicNames)
        {
            string[] colours = { "purple", "blue", "green", "orange" };
            SoundButton(page.transform, director, name, true, colours[i % 4], 437 + i % 2 * 460, 250 + i / 2 * 200, 380, 148, "music_on");
            i++;
        }
        return page;
    }

    private static void SoundButton(Transform parent, ArtGalleryDirector director, string name, bool isMusic, string colour,
        float x, float y, float w, float h, string icon)
    {
        var o = new SceneObject("Sound_" + name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        o.AddComponent<Image>(img => img.sprite = Resources.LoadSprite($"art/ui/button_wide_{colour}"));
        // The face's centre is at y 64 of 140.
        var faceY = 64f / 140f * h;
        var iconSize = h * 0.46f;
        var glyph = Picture(o.transform, "Icon", "art/ui/icon_" + icon, h * 0.22f + iconSize / 2, faceY, iconSize, iconSize);
        var left = h * 0.22f + iconSize + 6;
        var caption = Text(o.transform, "Caption", (left + w - h * 0.22f) / 2, faceY, w - h * 0.22f - left, h * 0.6f, h * 0.36f, bold: true);
        caption.text = name;
        o.AddComponent<Button>().onClick.AddListener(() => director.PlaySound(name, isMusic));
        if (isMusic)
        {
            director.musicIcons.Add((name, glyph));
        }
    }

    // ---- pieces of pages ----

    private static Image Picture(Transform parent, string name, string sprite, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Image>(img =>
        {
            img.sprite = Resources.LoadSprite(sprite);
            img.preserveAspect = true;
            img.raycastTarget = false;
        });
    }

    private static Label Text(Transform parent, string name, float x, float y, float w, float h, float size,
        bool bold = false, Alignment align = Alignment.MiddleCenter, Color? color = null, bool outline = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Label>(l =>
        {
            l.fontSize = size;
            l.bold = bold;
            l.color = color ?? Cloud;
            l.outline = outline;
            l.outlineColor = Ink;
            l.outlineWidth = 3;
            l.alignment = align;
            l.bestFit = true;
            l.minFontSize = size * 0.6f;
            l.wrap = false;
            l.richText = false;
        });
    }

    private static void Caption(Transform parent, string name, float x, float y, string text)
    {
        Text(parent, name, x, y, 200, 38, 28).text = text;
    }

    private static Button RoundButton(Transform parent, string name, string colour, string icon, float x, float y, float size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, size, size);
        var face = o.AddComponent<Image>(img => img.sprite = Resources.LoadSprite($"art/ui/button_round_{colour}"));
        var glyph = IconOn(o, icon, size, pressed: false);
        o.AddComponent<PressedFace>(p =>
        {
            p.face = face;
            p.icon = glyph;
            p.normal = face.sprite;
            p.pressed = Resources.LoadSprite($"art/ui/button_round_{colour}_pressed");
            p.drop = 6f / 160f * size;
        });
        return o.AddComponent<Button>();
    }

    private static UiRect IconOn(SceneObject button, string icon, float size, bool pressed)
    {
        var o = new SceneObject("Icon", button.transform);
        // The icon's centre is (80, 74) on the 160 canvas, (80, 80) on the pressed face.
        var rect = o.AddComponent<UiRect>().Place(size / 2, (pressed ? 80f : 74f) / 160f * size, size * 0.56f, size * 0.56f);
        o.AddComponent<Image>(img =>
        {
            img.sprite = Resources.LoadSprite("art/ui/icon_" + icon);
            img.preserveAspect = true;
            img.raycastTarget = false;
        });
        return rect;
    }
}

/// <summary>Runs the gallery: pages, sounds by name and the language walk.</summary>
public sealed class ArtGalleryDirector : Component
{
    public readonly List<SceneObject> pages = new();
    public Label? title;
    public Label? languageName;
    public Label? languageText;
    public Image[] dots = [];
    public Sprite? dotOn;
    public Sprite? dotOff;
    public Image? progress;
    public readonly List<(string name, Image icon)> musicIcons = new();

    private readonly List<(Label label, string key)> translated = new();
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Action<string, string>? onLanguageChanged;
    private string? playingMusic;

    public int page { get; private set; }

    /// <summary>The narration the last language change started; none when the language lacks it.</summary>
    public ManagerSoundSource? lastNarrationSound { get; private set; }

    private static readonly string[] PageTitles =
    {
        "Heroes", "Portraits", "Backgrounds", "Round buttons", "Wide buttons", "Icons", "Panels and bars", "Stars, hands and map", "Effects", "Music",
    };

    /// <summary>Fills the label from the interface table of the profile's language now and at every language change.</summary>
    public void Translate(Label label, string key)
    {
        translated.Add((label, key));
        label.text = UiText(key);
    }

    protected override void Awake()
    {
        onLanguageChanged = (_, _) => ShowLanguage();
        ManagerUser.LanguageChanged += onLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (onLanguageChanged != null)
        {
            ManagerUser.LanguageChanged -= onLanguageChanged;
        }
    }

    protected override void Start()
    {
        // The gallery has its own language button where the corner menu would sit.
        Desplegable.Instance?.SetMode(DesplegableMode.INVISIBLE);
        ShowPage(0);
        ShowLanguage();
        // For measuring the start-up with every shared picture on screen.
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"ArtGallery: {pages.Count} pages ready {since.TotalMilliseconds:0} ms after the program started");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Right))
        {
            NextPage();
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            PreviousPage();
        }
        else if (Input.GetKeyDown(Key.L))
        {
            NextLanguage();
        }
        if (progress != null)
        {
            // The fill lies in x 16..584 of 600: an amount of 0..1 maps onto that part of the picture.
            progress.fillAmount = (16f + 568f * Mathx.PingPong(Time.time * 0.35f, 1f)) / 600f;
        }
    }

    public void NextPage()
    {
        ManagerSound.PlayEffect(SoundBank.Get("whoosh"));
        ShowPage((page + 1) % pages.Count);
    }

    public void PreviousPage()
    {
        ManagerSound.PlayEffect(SoundBank.Get("whoosh"));
        ShowPage((page + pages.Count - 1) % pages.Count);
    }

    public void ShowPage(int index)
    {
        if (pages.Count == 0)
        {
            return;
        }
        page = Math.Clamp(index, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == page);
        }
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i].sprite = i == page ? dotOn : dotOff;
            dots[i].rectTransform.sizeDelta = i == page ? new Vector2(42, 42) : new Vector2(28, 28);
        }
        if (title != null)
        {
            title.text = page < PageTitles.Length ? PageTitles[page] : "";
        }
    }

    public void PlaySound(string name, bool isMusic)
    {
        var clip = SoundBank.Get(name);
        if (clip == null)
        {
            return;
        }
        if (!isMusic)
        {
            ManagerSound.PlayEffect(clip);
            return;
        }
        if (playingMusic == name)
        {
            // A second tap on the playing music stops it.
            ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
            playingMusic = null;
            ShowMusic();
            return;
        }
        ManagerSound.PlayBackground(clip);
        playingMusic = name;
        ShowMusic();
    }

    // The music that plays shows the "off" note: a second tap on it stops it.
    private void ShowMusic()
    {
        var on = Resources.LoadSprite("art/ui/icon_music_on");
        var off = Resources.LoadSprite("art/ui/icon_music_off");
        foreach (var (name, icon) in musicIcons)
        {
            icon.sprite = name == playingMusic ? off : on;
        }
    }

    /// <summary>The next of the eight languages: the profile takes it, the texts follow, and a narration says it.</summary>
    public void NextLanguage()
    {
        ManagerSound.PlayEffect(SoundBank.Get("click"));
        var languages = Main.Languages;
        var current = ManagerUser.UserInfo?.Language;
        var at = -1;
        for (var i = 0; i < languages.Count; i++)
        {
            if (languages[i] == current)
            {
                at = i;
            }
        }
        // ChangeLanguage reloads the narrations and tells every listener, this gallery included.
        ManagerUser.ChangeLanguage(languages[(at + 1) % languages.Count]);
        Speak();
    }

    private void Speak()
    {
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        lastNarrationSound = ManagerSound.PlayNarration(ManagerSound.NarrationKey(ArtGallery.SampleNarration));
        if (lastNarrationSound == null)
        {
            // The sound manager has said which line is missing; the gallery simply goes on without it.
            Log.Info($"ArtGallery: '{ManagerSound.NarrationLanguage}' has no '{ArtGallery.SampleNarration}' to say");
        }
    }

    private void ShowLanguage()
    {
        var code = CurrentLanguage();
        if (languageName != null)
        {
            languageName.text = UiText("lang_" + code);
        }
        if (languageText != null)
        {
            languageText.text = UiText(ArtGallery.SampleTextKey);
        }
        foreach (var (label, key) in translated)
        {
            label.text = UiText(key);
        }
    }

    private static string CurrentLanguage()
    {
        var code = ManagerUser.UserInfo?.Language;
        return code != null && Main.Languages.Contains(code) ? code : "en";
    }

    /// <summary>The interface text for the key in the profile's language; English, then the key itself, when it is missing (logged once).</summary>
    public string UiText(string key)
    {
        var code = CurrentLanguage();
        if (Table(code).TryGetValue(key, out var text))
        {
            return text;
        }
        if (reportedMissing.Add(code + "/" + key))
        {
            Log.Warning($"ArtGallery: the interface text '{key}' is missing in '{code}'");
        }
        return Table("en").TryGetValue(key, out text) ? text : key;
    }

    private Dictionary<string, string> Table(string code)
    {
        if (tables.TryGetValue(code, out var table))
        {
            return table;
        }
        table = ParseTable(Resources.LoadText("text/ui/" + code + ".tsv"));
        tables[code] = table;
        return table;
    }

    /// <summary>One "key&lt;TAB&gt;text" a line; the first of a repeated key counts.</summary>
    internal static Dictionary<string, string> ParseTable(string? tsv)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (tsv == null)
        {
            return table;
        }
        foreach (var raw in tsv.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var tab = line.IndexOf('\t');
            if (tab > 0)
            {
                table.TryAdd(line[..tab], line[(tab + 1)..]);
            }
        }
        return table;
    }
}

/// <summary>A hero of the gallery: plays its animations one after another, naming each under it.</summary>
public sealed class GalleryHero : Component
{
    public const float Period = 2.2f;

    public SkeletonAnimation? animation;
    public Label? label;
    public string[] names = [];
    public int index;

    private float shown;

    protected override void Start() => Show();

    protected override void Update()
    {
        shown += Time.deltaTime;
        if (shown >= Period && names.Length > 0)
        {
            shown -= Period;
            index = (index + 1) % names.Length;
            Show();
        }
    }

    private void Show()
    {
        if (names.Length == 0)
        {
            return;
        }
        animation?.AnimationState.SetAnimation(0, names[index], true);
        if (label != null)
        {
            label.text = names[index];
        }
    }

    public string current => names.Length > 0 ? names[index] : "";
}

/// <summary>Keeps the backdrop covering the whole window, cut rather than stretched where the window is not 16:9.</summary>
public sealed class GalleryBackdrop : Component
{
    private UiRect? rect;
    private Rect fitted;

    protected override void Awake() => rect = GetComponent<UiRect>();

    protected override void Update()
    {
        var window = Screen.referenceWindow;
        if (rect == null || window.Equals(fitted))
        {
            return;
        }
        fitted = window;
        var cover = MathF.Max(window.width / Screen.ReferenceWidth, window.height / Screen.ReferenceHeight);
        rect.sizeDelta = new Vector2(Screen.ReferenceWidth * cover, Screen.ReferenceHeight * cover);
    }
}

/// <summary>Turns the loading sign clockwise.</summary>
public sealed class GallerySpin : Component
{
    public float degreesPerSecond = 200f;

    protected override void Update() => transform.localRotation -= degreesPerSecond * Time.deltaTime;
}

/// <summary>Shows a round button's pressed face while it is held, with its icon lowered along with it.</summary>
public sealed class PressedFace : Component
{
    public Image? face;
    public UiRect? icon;
    public Sprite? normal;
    public Sprite? pressed;
    public float drop;

    private Button? button;
    private bool shown;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        button ??= GetComponent<Button>();
        var down = button != null && button.isPressed;
        if (down == shown || face == null)
        {
            return;
        }
        shown = down;
        face.sprite = down && pressed != null ? pressed : normal;
        if (icon != null)
        {
            var p = icon.anchoredPosition;
            icon.anchoredPosition = new Vector2(p.X, p.Y + (down ? drop : -drop));
        }
    }
}
