/*
 * Builds the finish screen's interface tree in code, then hands its pieces to one FinishScreen
 * component that runs it. Build creates the objects from back to front: dimmer, hidden hero
 * templates, glow backdrop, heading with picture card, reward panel, Wimbo's panel. The private
 * helpers each make one kind of piece and return it, or pass an inner image or label out, so that
 * Build can store it in a FinishScreen field. The button listeners come last because they call
 * that component.
 */
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The scene "FinishScreen": one interface layer over the ended game. The hero stands in a glow on
/// the left; the picture card, the reward panel and Wimbo's panel take turns on the right.
/// </summary>
public static class FinishScreenScene
{
    /// <summary>The backdrop's x from the screen's centre while the panels are out; it moves to 0 to celebrate.</summary>
    public const float HeroX = -450f;

    private const float HeroScale = 1.55f;
    /// <summary>
    /// Shared centre of the picture card, the reward panel and Wimbo's panel. They would cover one
    /// another if shown together, so Build leaves all three inactive.
    /// </summary>
    private const float PanelX = 900f;

    /// <summary>
    /// A hero's position here is its number in HeroColors, characterAnims and the portraits: 3 is
    /// Gustel in each. The names also form art folders and the "_Win" animation names, so a changed
    /// spelling changes which assets are looked up. The lab's wheel lists its heroes in another
    /// order, so its indexes must not be mixed with these.
    /// </summary>
    private static readonly string[] Heroes = { "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza", "Wimbo", "Orlan" };

    /// <summary>One tint per hero, in the heroes' numbering, from the palette.</summary>
    public static readonly Color[] HeroColors =
    {
        Color.Hex("#FF5064"), Color.Hex("#B58CFF"), Color.Hex("#7C5CE6"), Color.Hex("#25C2B0"),
        Color.Hex("#FF8A3D"), Color.Hex("#5A92F0"), Color.Hex("#4F60A8"), Color.Hex("#9A6236"),
    };

    private static readonly Color Ink = Color.Hex("#2E2A4F");

    public static void Build(Scene scene)
    {
        var root = new SceneObject(FinishScreen.SceneName);
        root.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen + 50);
        var rt = root.transform;

        // The game below stays in view but takes no more taps.
        var dim = new SceneObject("Dim", rt);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>(i => i.color = Ink.WithAlpha(0.55f));

        // Templates of every hero; the screen copies the one of the game under the backdrop.
        var templates = new SceneObject("CharacterTemplates", rt);
        templates.AddComponent<UiRect>().Stretch();
        // Switching off the holder hides all the figures at once, while each figure's own active
        // flag stays on and needs no change on a copy placed under the backdrop.
        templates.SetActive(false);
        var characterAnims = new SceneObject?[Heroes.Length];
        for (var i = 0; i < Heroes.Length; i++)
        {
            // The feet are given in the 520 by 520 space of the backdrop, where the copy will
            // stand: 260 is its middle, and the figure's origin lands at 430 - 112 * 1.55 = 256.4.
            // An entry is null when that hero's skeleton could not be built, so readers of
            // characterAnims must allow for gaps.
            characterAnims[i] = Figure(templates.transform, Heroes[i], Heroes[i] + "_Win", HeroScale, new Vector2(260, 430))?.sceneObject;
        }

        var bg = new SceneObject("HeroBackdrop", rt);
        var bgRect = bg.AddComponent<UiRect>();
        bgRect.Place(Screen.ReferenceWidth / 2f + HeroX, 485, 520, 520);
        var glow = FinishArt.Sprite(FinishArt.GlowSvg, "finish glow");
        // Without a glow sprite the backdrop just has no rig. The object and its SkeletonAnimation
        // are made either way, so the hero still has a parent and bgAnim is still set.
        if (glow != null)
        {
            var rig = new RigData { name = "FinishGlow", canvas = FinishArt.GlowCanvas };
            rig.parts.Add(new RigPart { name = "glow", file = "glow", pivot = new Vector2(FinishArt.GlowCanvas / 2f, FinishArt.GlowCanvas / 2f) });
            // The rig has a single part, so the resolver ignores the file name it is asked for and
            // returns the glow.
            Skeleton.Build(bg, rig, _ => glow);
        }
        var bgAnim = bg.AddComponent<SkeletonAnimation>();

        // Heading and picture card, sent out together once the stars are offered.
        var puzzlePanel = Panel(rt, "PuzzlePanel", stretch: true);
        // Below the stars counter, over the hero while it celebrates in the middle.
        var heading = Text(puzzlePanel.transform, "Heading", 667, 178, 760, 100, 64, Color.White);
        heading.outline = true;
        heading.outlineColor = Ink;
        heading.outlineWidth = 5;

        var card = new SceneObject("PuzzleCard", puzzlePanel.transform);
        var cardRect = card.AddComponent<UiRect>();
        cardRect.Place(PanelX, 400, 420, 400);
        var frame = new SceneObject("PictureFrame", card.transform);
        // Pieces are placed by their centre, measured from the parent's top left corner: 210 is
        // half the card's width of 420, and the picture at 210, 165 is the exact middle of this
        // 420 by 330 frame.
        frame.AddComponent<UiRect>().Place(210, 180, 420, 330);
        frame.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/panel");
            i.raycastTarget = false;
        });
        var picture = new SceneObject("Picture", frame.transform);
        picture.AddComponent<UiRect>().Place(210, 165, 250, 250);
        var puzzleImg = picture.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        var ribbon = Text(card.transform, "NewPicture", 210, 372, 420, 70, 44, Color.Hex("#FFD23F"));
        Translate(ribbon, "finish_new_picture");
        ribbon.outline = true;
        ribbon.outlineColor = Ink;
        ribbon.outlineWidth = 4;
        // Only the card is hidden. Its parent stays active, so the heading can be seen while the
        // card is still waiting.
        card.SetActive(false);

        // The reward: child 0 the base stars, child 1 the bonus for a video.
        var coins = Panel(rt, "RewardPanel", stretch: false);
        // Panel always adds a UiRect, so the lookup cannot give null, but without stretching it
        // leaves the rectangle unplaced and the caller has to place it.
        coins.GetComponent<UiRect>()!.Place(PanelX, 420, 680, 320);
        // These two calls must keep their order, since it decides the child numbers. With tiles
        // 300 wide, offsets of -170 and 170 leave a gap of 40 between them and 20 at either end of
        // the 680 wide panel.
        var baseButton = RewardButton(coins.transform, "BaseReward", -170, "art/ui/button_wide_green", "art/ui/icon_check",
            "finish_take_stars", 1, out var rewardLabel);
        var bonusButton = RewardButton(coins.transform, "BonusReward", 170, "art/ui/button_wide_purple", "art/ui/icon_play",
            "finish_watch_video", 3, out var adRewardLabel);
        coins.SetActive(false);

        // Wimbo's panel with the game's icon, replay and back.
        var wimboPanel = Panel(rt, "WimboPanel", stretch: false);
        wimboPanel.GetComponent<UiRect>()!.Place(PanelX, 430, 600, 420);
        wimboPanel.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/panel");
            i.raycastTarget = false;
        });
        var wimbo = Figure(wimboPanel.transform, "Wimbo", "Wimbo_Idle", 1.05f, new Vector2(130, 250));
        // Wimbo speaks of the game: its icon in his speech bubble, the tail pointing at him.
        var iconFrame = new SceneObject("IconFrame", wimboPanel.transform);
        iconFrame.AddComponent<UiRect>().Place(400, 130, 312, 180);
        iconFrame.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/speech_bubble");
            i.raycastTarget = false;
        });
        var iconObject = new SceneObject("Icon", iconFrame.transform);
        iconObject.AddComponent<UiRect>().Place(165, 75, 120, 120);
        var icon = iconObject.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        var buttonFace = FinishArt.Sprite(FinishArt.ButtonFaceSvg, "finish button");
        var buttonShine = FinishArt.Sprite(FinishArt.ButtonShineSvg, "finish button shine");
        var replay = RoundButton(wimboPanel.transform, "FinishReplay", 330, 285, buttonFace, buttonShine, "art/ui/icon_replay", "finish_replay", out var replayImage);
        var back = RoundButton(wimboPanel.transform, "FinishBack", 490, 285, buttonFace, buttonShine, "art/ui/icon_back", "finish_back", out var backImage);
        wimboPanel.SetActive(false);

        // Both arrays are indexed by a game's position in GameTable. Narration is looked up for
        // every position, as wimboAudios_0, wimboAudios_1 and so on; icons are filled only for the
        // games named below and stay null for the rest.
        var wimboIcons = new Sprite?[FinishScreen.GameTable.Length];
        var wimboAudios = new AudioClip?[FinishScreen.GameTable.Length];
        for (var i = 0; i < wimboAudios.Length; i++)
        {
            wimboAudios[i] = ManagerSound.NarrationKey("wimboAudios_" + i);
        }
        // The names must match GameTable entries letter for letter. IndexOf gives -1 for a missing
        // name, and writing to slot -1 throws, so renaming a game in the table alone would stop
        // this scene from being built.
        wimboIcons[Array.IndexOf(FinishScreen.GameTable, "Tic-Tac-Toe")] = Resources.LoadSprite("art/games/tictactoe/icon");
        wimboIcons[Array.IndexOf(FinishScreen.GameTable, "DrizzaFire")] = Resources.LoadSprite("art/games/fire/icon");
        wimboIcons[Array.IndexOf(FinishScreen.GameTable, "Recycle")] = Resources.LoadSprite("art/games/recycle/icon");
        wimboIcons[Array.IndexOf(FinishScreen.GameTable, "NewRecycle")] = Resources.LoadSprite("art/games/river/icon");
        wimboIcons[Array.IndexOf(FinishScreen.GameTable, "Safari")] = Resources.LoadSprite("art/games/safari/icon");

        var standIns = new Sprite?[Heroes.Length];
        for (var i = 0; i < Heroes.Length; i++)
        {
            standIns[i] = Resources.LoadSprite($"art/heroes/{Heroes[i]}/portrait");
        }

        var fs = root.AddComponent<FinishScreen>(f =>
        {
            f.audioBg = SoundBank.Get("victory");
            f.victoryNarration = ManagerSound.NarrationKey("finish_victory");
            f.puzzleParent = puzzlePanel;
            f.characterAnims = characterAnims;
            f.bgAnim = bgAnim;
            f.puzzleImg = puzzleImg;
            f.puzleTransform = cardRect;
            f.rotation = 2f;
            f.animationTime = 1.5f;
            f.coinsParent = coins;
            f.reward = rewardLabel;
            f.adReward = adRewardLabel;
            f.wimboParent = wimboPanel;
            // These two fields take the face images and not the Button components, because the
            // face is what gets the hero's colour. The taps are wired separately below.
            f.backButton = backImage;
            f.replayButton = replayImage;
            f.charactersColors = HeroColors;
            f.icon = icon;
            f.wimboIcons = wimboIcons;
            f.wimboAudios = wimboAudios;
            f.wimbo = wimbo;
            f.heading = heading;
            // Both texts are fixed at build time, with English as the fallback. The heading is not
            // passed through Translate, so no translating component can overwrite what the screen
            // puts there.
            f.winText = TextNow("finish_win");
            f.loseText = TextNow("finish_lose");
            f.standInPictures = standIns;
        });
        // The flag tells GetCoins which tile was tapped: false for the base stars, true for the
        // video bonus.
        baseButton.onClick.AddListener(() => fs.GetCoins(false));
        bonusButton.onClick.AddListener(() => fs.GetCoins(true));
        replay.onClick.AddListener(fs.RestartCallback);
        back.onClick.AddListener(fs.ReturnCallback);
    }

    // ---- pieces ----

    /// <summary>A hero drawn in the interface, its feet at <paramref name="feet"/> of its parent's rectangle.</summary>
    private static SkeletonAnimation? Figure(Transform parent, string hero, string animation, float scale, Vector2 feet)
    {
        var o = new SceneObject(hero, parent);
        // The figure's origin is its canvas centre, 112 canvas pixels above its feet.
        o.AddComponent<UiRect>().Place(feet.X, feet.Y - 112 * scale, 10, 10);
        // The object exists before the art is loaded. If no skeleton can be built, it stays behind
        // empty and the caller gets null, with no animation component added.
        if (SkeletonAssets.Build(o, "art/heroes/" + hero) == null)
        {
            return null;
        }
        var g = o.GetComponent<SkeletonGraphic>();
        // The scale must be the one used in the offset above, or the feet would leave their point.
        if (g != null)
        {
            g.scale = scale;
        }
        return o.AddComponent<SkeletonAnimation>(a =>
        {
            a.startingAnimation = animation;
            // Panels play on over a paused game.
            a.useUnscaledTime = true;
        });
    }

    /// <summary>
    /// Makes a panel that can come and go through two animator states. "In", the default, is opaque
    /// by 0.15 s, overshoots to 1.05 at 0.22 s and settles at full size by 0.35 s. "Out" shrinks to
    /// 0.75 and fades away in 0.3 s, but its clip does not deactivate the object.
    /// </summary>
    private static SceneObject Panel(Transform parent, string name, bool stretch)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        if (stretch)
        {
            r.Stretch();
        }
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Animator>(a =>
        {
            a.useUnscaledTime = true;
            a.AddState("In", AnimationClip.Create("In", 0.35f).Smooth()
                .Scale(0, 0.7f).Scale(0.22f, 1.05f).Scale(0.35f, 1f)
                .Alpha(0, 0).Alpha(0.15f, 1f).Build());
            a.SetDefaultState("In");
            a.AddState("Out", AnimationClip.Create("Out", 0.3f).Smooth()
                .Scale(0, 1f).Scale(0.3f, 0.75f)
                .Alpha(0, 1f).Alpha(0.3f, 0f).Build());
        });
        return o;
    }

    /// <summary>
    /// Builds one reward tile: stars, the amount below them, and a button face with icon and
    /// caption at the foot. The Button sits on the whole 300 by 300 tile and everything drawn on it
    /// ignores raycasts, so a tap anywhere on the tile counts. The amount label is passed out
    /// without text, and Build hands it to FinishScreen.
    /// </summary>
    private static Button RewardButton(Transform parent, string name, float x, string face, string glyph, string captionKey, int stars, out Label amount)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Anchor(0.5f, 0.5f, x, 0, 300, 300);
        o.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/panel"));
        var button = o.AddComponent<Button>();

        var star = Resources.LoadSprite("art/ui/star");
        for (var i = 0; i < stars; i++)
        {
            var s = new SceneObject("Star" + i, o.transform);
            // Spreads the stars 64 pixels apart around the tile's middle: three get -64, 0 and 64,
            // a single one gets 0.
            var dx = stars == 1 ? 0 : (i - (stars - 1) / 2f) * 64;
            // Integer division finds the middle star: for three, (3 - 1) / 2 is 1, giving sizes
            // 76, 96 and 76. Only an odd count has a true middle; with two, star 0 would be the
            // large one.
            var size = stars == 1 || i == (stars - 1) / 2 ? 96 : 76;
            s.AddComponent<UiRect>().Place(150 + dx, 70, size, size);
            s.AddComponent<Image>(img =>
            {
                img.sprite = star;
                img.preserveAspect = true;
                img.raycastTarget = false;
            });
        }
        amount = Text(o.transform, "Amount", 150, 150, 260, 70, 60, Color.Hex("#FFD23F"));
        amount.outline = true;
        amount.outlineColor = Ink;
        amount.outlineWidth = 4;

        var faceObject = new SceneObject("Face", o.transform);
        faceObject.AddComponent<UiRect>().Place(150, 236, 264, 96);
        faceObject.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(face);
            i.raycastTarget = false;
        });
        var g = new SceneObject("Glyph", faceObject.transform);
        g.AddComponent<UiRect>().Place(44, 42, 56, 56);
        g.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(glyph);
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        var label = Text(faceObject.transform, "Caption", 154, 42, 180, 64, 30, Color.White);
        Translate(label, captionKey);
        label.bestFit = true;
        label.minFontSize = 16;
        label.wrap = true;
        label.outline = true;
        label.outlineColor = Ink;
        label.outlineWidth = 3;
        return button;
    }

    /// <summary>
    /// The face is passed out so it can be tinted without touching the shine or the glyph, which
    /// are child images of their own. The caption is a sibling of the button, not a child, so
    /// tapping it does not press the button, and hiding the button alone would leave it in view.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, float x, float y, Sprite? faceSprite, Sprite? shineSprite, string glyph, string captionKey, out Image face)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, 130, 130);
        // The white face takes the hero's colour; the shine over it stays white.
        face = o.AddComponent<Image>(i => i.sprite = faceSprite);
        var button = o.AddComponent<Button>();
        var shine = new SceneObject("Shine", o.transform);
        shine.AddComponent<UiRect>().Stretch();
        shine.AddComponent<Image>(i =>
        {
            i.sprite = shineSprite;
            i.raycastTarget = false;
        });
        var g = new SceneObject("Glyph", o.transform);
        g.AddComponent<UiRect>().Place(65, 60, 72, 72);
        g.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(glyph);
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        var label = Text(parent, name + "Caption", x, y + 86, 170, 44, 28, Ink);
        Translate(label, captionKey);
        label.bestFit = true;
        label.minFontSize = 16;
        return button;
    }

    /// <summary>A label that shows the interface text <paramref name="key"/> in the profile's language, whenever it changes.</summary>
    private static void Translate(Label label, string key)
    {
        // English goes in first, so the label has a text before the translating component takes
        // over. A key without a text gives an empty string, not null.
        label.text = UiTexts.Get(key, "en") ?? "";
        label.sceneObject.AddComponent<AutotranslatedRichText>(t => t.translations = UiTexts.Translations(key));
    }

    /// <summary>A text the screen sets itself later, in the language of the profile as it is now.</summary>
    private static string TextNow(string key) => UiTexts.Get(key, ManagerUser.UserInfo.Language) ?? UiTexts.Get(key, "en") ?? "";

    /// <summary>
    /// Every label of this screen is made here. With raycasts off, a text lying on a button lets
    /// the tap through to it.
    /// </summary>
    private static Label Text(Transform parent, string name, float x, float y, float w, float h, float size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Label>(l =>
        {
            l.fontSize = size;
            l.bold = true;
            l.color = color;
            l.alignment = Alignment.MiddleCenter;
            l.raycastTarget = false;
        });
    }
}
