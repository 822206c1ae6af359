/*
 * Builds the parents' card with its tabs and pages and connects them to a ParentsCorner component.
 * Each page method creates its objects once and puts one or more Paint functions into a shared
 * list; these read the settings and the profile and update what was built. ParentsCorner.Show
 * activates one page, recolours the tabs and calls refresh, which runs the whole list, hidden
 * pages included. A button handler stores its change and then calls its own Paint. Texts set
 * outside Paint are fixed when the scene is built.
 */
using System.Globalization;
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The overlay scene "Parents": the screen dimmed behind a large card with five tabs (sound, play
/// time, progress, comfort, data). Plain dark text on the light card, sized for an adult to read.
/// </summary>
public static class ParentsScene
{
    /// <summary>Over the corner menu and the language menu, under the gate it is opened from.</summary>
    public const int Order = 750;

    private const float PanelW = 1200;
    private const float PanelH = 690;

    /// <summary>
    /// Colour of lit volume segments and of the last bar in the week chart; Empty is what Block
    /// starts with.
    /// </summary>
    private static readonly Color Fill = Color.Hex("#4CB944");
    private static readonly Color Empty = Color.Hex("#D9D4E8");

    /// <summary>
    /// The order must match corner.pages in Build, because a tab's index is the page it shows.
    /// </summary>
    private static readonly (string name, string key)[] Tabs =
    {
        ("TabSound", "parents_tab_sound"),
        ("TabTime", "parents_tab_time"),
        ("TabProgress", "parents_tab_progress"),
        ("TabComfort", "parents_tab_comfort"),
        ("TabData", "parents_tab_data"),
    };

    public static void Build(Scene scene)
    {
        var root = MenuKit.Canvas("ParentsCorner", Order);
        var tint = new SceneObject("Tint", root.transform);
        tint.AddComponent<UiRect>().Stretch();
        tint.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(0.6f));

        var panel = new SceneObject("ParentsPanel", root.transform);
        panel.AddComponent<UiRect>().Place(667, 385, PanelW, PanelH);
        panel.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/panel"));

        Plain(panel.transform, "ParentsTitle", 600, 58, 700, 60, 42).text = ParentsCorner.Text("parents_title");
        var close = MenuKit.SpriteButton(panel.transform, "ParentsClose", "button_round_red", "icon_close", PanelW - 30, 30, 100, 100, 64);

        // Added before the tabs because their handlers call it; its pages, tabs and refresh are
        // filled in further down.
        var corner = root.AddComponent<ParentsCorner>();
        var tabs = new Button[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            // A copy for the handler: all handlers would share i, which is 5 after the loop, and
            // Show would clamp that to the last page whichever tab was pressed.
            var index = i;
            // Centres run from 150 to 1050 in steps of 225, so tabs 210 wide stand 15 apart.
            tabs[i] = LabelButton(panel.transform, Tabs[i].name, "button_wide_blue", ParentsCorner.Text(Tabs[i].key), 150 + i * 225, 140, 210, 80, 28).button;
            tabs[i].onClick.AddListener(() =>
            {
                ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
                corner.Show(index);
            });
        }

        var refreshers = new List<Action>();
        // Same order as Tabs. Each call also adds its painters to refreshers, so the list is
        // complete before the first refresh.
        corner.pages = new[]
        {
            SoundPage(panel.transform, refreshers),
            TimePage(panel.transform, refreshers),
            ProgressPage(panel.transform, refreshers),
            ComfortPage(panel.transform, refreshers),
            ParentsData.Page(panel.transform, refreshers),
        };
        corner.tabs = tabs;
        corner.refresh = () =>
        {
            foreach (var r in refreshers)
            {
                r();
            }
        };
        close.onClick.AddListener(corner.Close);
    }

    // ---- sound ----

    private static SceneObject SoundPage(Transform panel, List<Action> refreshers)
    {
        var page = Page(panel, "SoundPage");
        // The sample lets the parent hear the new level after a step; the music row has an empty
        // one.
        var rows = new (string name, string key, string setting, Action sample)[]
        {
            ("Music", "parents_music", ParentsSettings.MusicKey, () => { }),
            ("Voices", "parents_voices", ParentsSettings.VoicesKey, () => ManagerSound.PlayNarration(ManagerSound.NarrationKey("congratLevelVoice_0"))),
            ("Effects", "parents_effects", ParentsSettings.EffectsKey, () => ManagerSound.PlayEffect(SoundBank.Get("coin"))),
        };
        for (var r = 0; r < rows.Length; r++)
        {
            var (name, key, setting, sample) = rows[r];
            var y = 270 + r * 125;
            Plain(page.transform, name + "Label", 230, y, 320, 60, 36, alignment: Alignment.MiddleLeft).text = ParentsCorner.Text(key);
            var minus = LabelButton(page.transform, name + "Down", "button_round_orange", "−", 470, y, 90, 90, 60).button;
            var plus = LabelButton(page.transform, name + "Up", "button_round_green", "+", 1060, y, 90, 90, 60).button;
            var segments = new Image[10];
            for (var s = 0; s < segments.Length; s++)
            {
                segments[s] = Block(page.transform, name + "Level" + s, 555 + s * 36, y, 30, 50);
            }
            var percent = Plain(page.transform, name + "Percent", 960, y, 110, 60, 32);
            // A local function of the loop body, so each row's Paint and Step work on that row's
            // own setting, segments and percent label.
            void Paint()
            {
                var level = ParentsSettings.Level(setting);
                // Rounding to whole tenths hides the drift of repeated 0.1 steps: a level of 0.7
                // or a hair beside it lights 7 segments and reads "70 %". The text is made from
                // lit, so it agrees with the bar.
                var lit = (int)MathF.Round(level * 10);
                for (var s = 0; s < segments.Length; s++)
                {
                    segments[s].color = s < lit ? Fill : Empty;
                }
                percent.text = (lit * 10).ToString(CultureInfo.InvariantCulture) + " %";
            }
            void Step(float by)
            {
                // Starts from the stored level, not from the rounded one on show, and sets no
                // bounds of its own.
                ParentsSettings.SetLevel(setting, ParentsSettings.Level(setting) + by);
                Paint();
                // Comes after SetLevel, so the sound is started with the new level already stored.
                sample();
            }
            minus.onClick.AddListener(() => Step(-0.1f));
            plus.onClick.AddListener(() => Step(0.1f));
            refreshers.Add(Paint);
        }
        return page;
    }

    // ---- play time ----

    private static SceneObject TimePage(Transform panel, List<Action> refreshers)
    {
        var page = Page(panel, "TimePage");
        Plain(page.transform, "LimitLabel", 600, 240, 1000, 60, 36).text = ParentsCorner.Text("parents_limit");
        var limits = ParentsSettings.Limits;
        var buttons = new Button[limits.Length];
        for (var i = 0; i < limits.Length; i++)
        {
            var minutes = limits[i];
            // A limit of 0 stands for no limit and is labelled as off.
            var text = minutes == 0 ? ParentsCorner.Text("parents_off") : ParentsCorner.Text("parents_minutes", minutes);
            buttons[i] = LabelButton(page.transform, "Limit" + minutes, "button_wide_blue", text, 270 + i * 220, 330, 200, 90, 32).button;
        }
        var today = Plain(page.transform, "PlayedToday", 600, 440, 1000, 56, 34);
        Plain(page.transform, "LimitNote", 600, 555, 1000, 120, 28).text = ParentsCorner.Text("parents_limit_note");
        void Paint()
        {
            // A stored limit that is not among the offered ones leaves every button blue.
            var chosen = ParentsSettings.LimitMinutes;
            for (var i = 0; i < buttons.Length; i++)
            {
                SetFace(buttons[i], limits[i] == chosen ? "button_wide_green" : "button_wide_blue");
            }
            // Minutes rounds down, so 119 seconds of play show as 1.
            today.text = ParentsCorner.Text("parents_today", ParentsCorner.Minutes(PlayTime.TodaySeconds));
        }
        // A second loop is needed because the handlers call Paint, which uses today, and that
        // label is assigned only after the buttons are made.
        for (var i = 0; i < limits.Length; i++)
        {
            var minutes = limits[i];
            buttons[i].onClick.AddListener(() =>
            {
                ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
                ParentsSettings.LimitMinutes = minutes;
                Paint();
            });
        }
        refreshers.Add(Paint);
        return page;
    }

    // ---- progress ----

    private static SceneObject ProgressPage(Transform panel, List<Action> refreshers)
    {
        var page = Page(panel, "ProgressPage");
        var won = Plain(page.transform, "GamesWon", 600, 215, 1000, 50, 32);
        var games = GameCatalog.All;
        var icons = new Image[games.Length];
        var ticks = new Image[games.Length];
        for (var i = 0; i < games.Length; i++)
        {
            // Ten icons to a row: game 12 gets column 2 and row 1, so x is 334 and y is 390. Two
            // rows fit; a 21st game would start a third at y 490, on top of the album line at 480.
            var x = 122 + i % 10 * 106;
            var y = 290 + i / 10 * 100;
            icons[i] = MenuKit.Picture(page.transform, "Game_" + games[i].scene, games[i].IconPath, x, y, 88, 88);
            // Shifted by 32 both ways, the tick covers the icon's lower right corner.
            ticks[i] = MenuKit.Picture(page.transform, "Won_" + games[i].scene, "art/ui/icon_check", x + 32, y + 32, 40, 40);
        }
        var album = Plain(page.transform, "AlbumWon", 300, 480, 520, 46, 30, alignment: Alignment.MiddleLeft);
        var stars = Plain(page.transform, "StarsHeld", 300, 530, 520, 46, 30, alignment: Alignment.MiddleLeft);
        var today = Plain(page.transform, "TodayPlayed", 300, 580, 520, 46, 30, alignment: Alignment.MiddleLeft);
        Plain(page.transform, "LocalNote", 300, 635, 520, 46, 24, alignment: Alignment.MiddleLeft).text = ParentsCorner.Text("parents_local_note");

        Plain(page.transform, "WeekTitle", 870, 470, 500, 40, 26).text = ParentsCorner.Text("parents_week");
        // The line the bars stand on. Paint works upwards from it, and Tallest is the height of
        // the busiest day.
        const float BaseY = 630;
        const float Tallest = 110;
        // Sized by DaysKept, while Paint loops over what LastDays returns, so that must not hold
        // more entries than this.
        var bars = new Image[PlayTime.DaysKept];
        var values = new Label[PlayTime.DaysKept];
        var days = new Label[PlayTime.DaysKept];
        for (var d = 0; d < bars.Length; d++)
        {
            // Paint repeats this formula when it moves the bars and values, so the two places must
            // change together.
            var x = 680 + d * 64;
            bars[d] = Block(page.transform, "Day" + d, x, BaseY, 40, 4);
            values[d] = Plain(page.transform, "DayMinutes" + d, x, BaseY - 20, 64, 30, 20);
            days[d] = Plain(page.transform, "DayName" + d, x, BaseY + 22, 64, 30, 20);
        }
        void Paint()
        {
            var user = ManagerUser.UserInfo;
            var count = 0;
            for (var i = 0; i < games.Length; i++)
            {
                // Goes through the catalogue and not the profile's list, so a name stored twice or
                // unknown to the catalogue does not raise the count.
                var done = user.gamesCompleted.Contains(games[i].scene);
                count += done ? 1 : 0;
                icons[i].color = done ? Color.White : Color.White.WithAlpha(0.3f);
                ticks[i].enabled = done;
            }
            won.text = ParentsCorner.Text("parents_games_won", count, games.Length);
            var pictures = 0;
            foreach (var unlocked in user.puzzleLock)
            {
                pictures += unlocked ? 1 : 0;
            }
            album.text = ParentsCorner.Text("parents_album", pictures, user.puzzleLock.Length);
            stars.text = ParentsCorner.Text("parents_stars", user.starsAmount);
            today.text = ParentsCorner.Text("parents_today", ParentsCorner.Minutes(PlayTime.TodaySeconds));
            var week = PlayTime.LastDays();
            // Starting at 1 avoids a division by zero in a week without play; every bar then gets
            // the minimum height of 4.
            var most = 1f;
            foreach (var (_, s) in week)
            {
                most = MathF.Max(most, s);
            }
            var culture = Culture(user.Language);
            for (var d = 0; d < week.Length; d++)
            {
                var (day, s) = week[d];
                // Scales against the busiest day: with 3600 seconds as the most, a day of 1800
                // gets 110 * 1800 / 3600 = 55.
                var h = MathF.Max(4, Tallest * s / most);
                // Place takes the centre, so half the height is subtracted to keep the foot on
                // BaseY: a bar of 55 is centred at 602.5 and ends at 630.
                bars[d].GetComponent<UiRect>()!.Place(680 + d * 64, BaseY - h / 2, 40, h);
                bars[d].color = d == week.Length - 1 ? Fill : Color.Hex("#5B8DEF");
                values[d].text = ParentsCorner.Minutes(s).ToString(CultureInfo.InvariantCulture);
                // Keeps the number just above its bar, 16 over the top edge.
                PlaceLabel(values[d], 680 + d * 64, BaseY - h - 16);
                days[d].text = culture.DateTimeFormat.GetAbbreviatedDayName(day.DayOfWeek);
            }
        }
        refreshers.Add(Paint);
        return page;
    }

    private static void PlaceLabel(Label label, float x, float y) => label.GetComponent<UiRect>()!.Place(x, y, 64, 30);

    /// <summary>
    /// Gives the culture for the day names. "pt" is read as Brazilian Portuguese, and an empty code
    /// or one that .NET rejects falls back to the invariant culture, whose names are English, so
    /// painting does not fail on an odd language code.
    /// </summary>
    private static CultureInfo Culture(string? code)
    {
        try
        {
            return string.IsNullOrEmpty(code) ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(code == "pt" ? "pt-BR" : code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    // ---- comfort ----

    private static SceneObject ComfortPage(Transform panel, List<Action> refreshers)
    {
        var page = Page(panel, "ComfortPage");
        // Each switch is a pair of functions over its setting, so one loop can build and run them
        // all; a new switch needs only a row here.
        var rows = new (string name, string key, string note, Func<bool> get, Action<bool> set)[]
        {
            ("Gentle", "parents_gentle", "parents_gentle_note", () => ParentsSettings.GentleEffects, v => ParentsSettings.GentleEffects = v),
            ("LargeText", "parents_large_text", "parents_large_text_note", () => ParentsSettings.LargeText, v => ParentsSettings.LargeText = v),
        };
        for (var r = 0; r < rows.Length; r++)
        {
            var (name, key, note, get, set) = rows[r];
            var y = 270 + r * 170;
            Plain(page.transform, name + "Label", 380, y, 600, 56, 36, alignment: Alignment.MiddleLeft).text = ParentsCorner.Text(key);
            Plain(page.transform, name + "Note", 380, y + 66, 600, 80, 28, alignment: Alignment.MiddleLeft).text = ParentsCorner.Text(note);
            // The label starts empty because Paint writes on or off into it at the first refresh.
            var (toggle, label) = LabelButton(page.transform, name + "Switch", "button_wide_blue", "", 900, y + 20, 220, 90, 32);
            void Paint()
            {
                var on = get();
                SetFace(toggle, on ? "button_wide_green" : "button_wide_red");
                label.text = ParentsCorner.Text(on ? "parents_on" : "parents_off");
            }
            toggle.onClick.AddListener(() =>
            {
                ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
                set(!get());
                // Reads the setting back, so the log shows what was stored and not what was asked
                // for.
                Log.Info($"Parents: {name} is now {(get() ? "on" : "off")}");
                Paint();
            });
            refreshers.Add(Paint);
        }
        return page;
    }

    // ---- pieces ----

    internal static SceneObject Page(Transform panel, string name)
    {
        // As large as the card and centred on it, so positions on a page are the same as positions
        // on the card. Every page starts out as created; ParentsCorner.Show decides which one is
        // active.
        var o = new SceneObject(name, panel);
        o.AddComponent<UiRect>().Place(PanelW / 2, PanelH / 2, PanelW, PanelH);
        return o;
    }

    /// <summary>A dark label that the code fills in, sized by the large-text switch.</summary>
    internal static Label Plain(Transform parent, string name, float x, float y, float w, float h, float size, Color? colour = null, Alignment alignment = Alignment.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Label>(l =>
        {
            // The scale is read once, when the label is made; nothing in this class resizes
            // existing labels after the large-text switch is changed.
            l.fontSize = size * ParentsSettings.TextScale;
            l.bold = true;
            l.color = colour ?? MenuKit.Ink;
            l.alignment = alignment;
            // Long translations wrap and may shrink to fit their box, down to 16, or to the given
            // size if that is smaller.
            l.wrap = true;
            l.bestFit = true;
            l.minFontSize = MathF.Min(size, 16f);
            l.raycastTarget = false;
        });
    }

    /// <summary>A button of the kit with a white outlined label on its face.</summary>
    internal static (Button button, Label label) LabelButton(Transform parent, string name, string face, string text, float x, float y, float w, float h, float size)
    {
        var button = MenuKit.SpriteButton(parent, name, face, null, x, y, w, h, 0);
        // The kit's faces sit a little above the middle of their picture.
        var round = face.Contains("round", StringComparison.Ordinal);
        // Centres the text on the face and not on the picture: on a button 90 high that is 41.6
        // for a round face and 41.1 for a wide one, where the middle is 45. The face name must
        // contain "round" for the first ratio to be used.
        var label = Plain(button.transform, "Label", w / 2, h * (round ? 74f / 160f : 64f / 140f), w - 20, h * 0.7f, size, Color.White);
        label.outline = true;
        label.outlineColor = MenuKit.Ink;
        // Grows with the text but never drops under 3: size 28 would give 2 and gets 3, while size
        // 60 gives about 4.3.
        label.outlineWidth = MathF.Max(3f, size / 14f);
        label.text = text;
        return (button, label);
    }

    /// <summary>
    /// Makes a plain coloured rectangle, used for the volume segments and the day bars; it starts
    /// in the Empty colour until a Paint sets another.
    /// </summary>
    private static Image Block(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Image>(i =>
        {
            i.color = Empty;
            i.raycastTarget = false;
        });
    }

    /// <summary>
    /// Swaps both pictures of a button, so each face needs a second sprite with the same name and
    /// "_pressed". A button without a PressedLook, or whose look has no image, is left as it is.
    /// </summary>
    internal static void SetFace(Button button, string face)
    {
        var look = button.GetComponent<PressedLook>();
        if (look?.image == null)
        {
            return;
        }
        look.normal = Resources.LoadSprite("art/ui/" + face);
        look.pressed = Resources.LoadSprite("art/ui/" + face + "_pressed");
        // Sets the visible sprite too, so the new face shows at once, and in its pressed form if
        // the button is being held down.
        look.image.sprite = button.isPressed ? look.pressed : look.normal;
    }
}
