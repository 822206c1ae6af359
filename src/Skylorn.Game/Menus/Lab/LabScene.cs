/*
 * Builds two scenes in code: the lab, and the quiz roulette that is loaded on top of it. Build
 * lays out the lab and wires its buttons to a Controller, whose Roulette method loads the second
 * scene additively. BuildRoulette makes the wheel panel and, through BuildQuestionPanel, the
 * question panel, then links them with Spin, RouletteController and QuestionController. One hero
 * order runs through the wheel's portraits, the quiz figures and the question lists. Each
 * component is given references to finished objects, so the creation steps cannot be freely
 * reordered.
 */
using System.Numerics;
using Roulette;
using Skylorn.Engine;

namespace Lab;

/// <summary>
/// The scene "Lab" (the screen, the advice buttons, Wimbo, Orlan and the roulette button) and the
/// scene "Roulette" loaded over it (the wheel, its buttons and countdown, and the question panel).
/// </summary>
public static class LabScene
{
    private const string Art = "art/lab/";

    // Lab layout, reference pixels.
    private static readonly Vector2 ScreenCentre = new(667, 280);
    private const float AdviceY = 606;
    private const float AdviceW = 160;
    private const float AdviceH = 100;
    /// <summary>
    /// Card width plus gap is the row's step, 188 pixels. The captions are 180 wide, so a gap below
    /// 20 would make neighbours overlap.
    /// </summary>
    private const float AdviceGap = 28;
    private const int Topics = 6;

    // Roulette layout.
    public const int RouletteOrder = 200;
    private static readonly Vector2 WheelCentre = new(520, 430);
    private const float WheelSize = 400;
    /// <summary>
    /// Runs from the wheel's centre to a portrait's centre. A portrait of 104 pixels reaches out to
    /// 125 + 52 = 177, inside the wheel's radius of 200.
    /// </summary>
    private const float PortraitRadius = 125;
    private const float ColumnX = 1010;

    /// <summary>Stars for a right answer.</summary>
    public const int Reward = 100;

    /// <summary>Each hero's questions, 1-based positions in the question list: five each, the first asked first.</summary>
    public static readonly int[][] HeroQuestions =
    {
        [1, 2, 3, 19, 20],
        [4, 5, 6, 21, 22],
        [7, 8, 9, 23, 24],
        [10, 11, 12, 25, 26],
        [13, 14, 15, 27, 28],
        [16, 17, 18, 29, 30],
    };

    /// <summary>
    /// Must equal the highest number in HeroQuestions, which uses 1 to 30 once each.
    /// </summary>
    public const int QuestionCount = 30;

    // The wheel's heroes in Hero order: rig folder and the figure's rest animation.
    private static readonly (string rig, string rest)[] WheelHeroes =
    {
        ("Kiro", "Kiro_Idle"), ("Gustel", "Gustel_Idle"), ("Solko", "Solko_Idle"),
        ("Drizza", "Idle"), ("Mistra", "Mistra_Idle"), ("Zarek", "Zarek_Idle"),
    };

    public static void Build(Scene scene)
    {
        MenuKit.MainCamera("#8ED6FF");
        var canvas = MenuKit.Canvas("LabCanvas", CanvasOrder.Screen);
        MenuKit.Backdrop(canvas.transform, "Background", Art + "background");
        var layer = MenuKit.Layer(canvas.transform, "Lab");

        MenuKit.Picture(layer.transform, "Screen", Art + "screen", ScreenCentre.X, ScreenCentre.Y, 560, 360);
        var currImg = MenuKit.Picture(layer.transform, "ScreenPicture", Art + "screen_idle", ScreenCentre.X, ScreenCentre.Y, 480, 300);

        // Either hero can be null; Controller checks both before using them.
        var pengu = MenuKit.Hero(layer.transform, "Wimbo", "Wimbo", 200, 560, 250, "idle");
        var orlan = MenuKit.Hero(layer.transform, "Orlan", "Orlan", 1140, 560, 270, "idle");

        var row = MenuKit.Layer(layer.transform, "Buttons");
        var rowRect = row.GetComponent<UiRect>()!;
        var pictures = new Sprite?[Topics];
        var buttons = new Button[Topics];
        var frame = Resources.LoadSprite("art/album/frame");
        for (var i = 0; i < Topics; i++)
        {
            // Centres the row on x 667: with six cards the factor runs from -2.5 to 2.5, so the
            // first card is at 667 - 2.5 * 188 = 197 and the last at 1137.
            var x = 667 + (i - (Topics - 1) / 2f) * (AdviceW + AdviceGap);
            var card = new SceneObject("Advice_" + i, row.transform);
            card.AddComponent<UiRect>().Place(x, AdviceY, AdviceW, AdviceH + 20);
            var face = card.AddComponent<Image>(im => im.sprite = frame);
            // The same sprite is the card's thumbnail and, through screenImg, the large picture
            // shown after a tap. Index i therefore has to mean the same topic for picture, button,
            // caption and narration.
            pictures[i] = Resources.LoadSprite(Art + "screen_" + i);
            var pic = MenuKit.Picture(card.transform, "Picture", null, AdviceW / 2, (AdviceH + 20) / 2, AdviceW - 22, AdviceH);
            pic.sprite = pictures[i];
            buttons[i] = card.AddComponent<Button>(b => b.targetGraphic = face);
            MenuKit.Text(card.transform, "Label", "lab_advice_" + i, AdviceW / 2, AdviceH + 52, AdviceW + 20, 40, 28);
        }

        var roulette = MenuKit.SpriteButton(layer.transform, "RouletteButton", "button_wide_purple", "icon_play", 1110, 150, 250, 97, 64);
        MenuKit.Text(roulette.transform, "Label", "lab_quiz", 125, 124, 280, 46, 32);
        // Starts hidden. Controller.Start shows it unless gamesHandNeeded already holds the lab's
        // key.
        var hand = Hand.CreateUi(layer.transform);
        hand.sceneObject.SetActive(false);

        var lab = canvas.AddComponent<Controller>(c =>
        {
            c.audioBg = SoundBank.Get("music_game_1");
            c.screenImg = pictures;
            c.advises = ManagerSound.NarrationKeys("advises", Topics);
            c.currImg = currImg;
            c.orlan = orlan?.sceneObject;
            c.welcome = ManagerSound.NarrationKey("lab_welcome");
            c.uiButtons = rowRect;
            c.pengu = pengu;
            c.hand = hand;
            c.rouletteButton = roulette.GetComponent<UiRect>();
        });
        for (var i = 0; i < Topics; i++)
        {
            // Each listener needs its own copy. The loop has one variable i for all passes, so
            // capturing it would make every button send 6, which ClickButton ignores as out of
            // range.
            var index = i;
            buttons[i].onClick.AddListener(() => lab.ClickButton(index));
        }
        roulette.onClick.AddListener(lab.Roulette);
    }

    /// <summary>The quiz roulette, over the lab.</summary>
    public static void BuildRoulette(Scene scene)
    {
        var root = MenuKit.Canvas("Roulette", RouletteOrder);
        var tint = new SceneObject("Tint", root.transform);
        tint.AddComponent<UiRect>().Stretch();
        // Takes every tap beside the wheel and the panel, so the lab behind stays still.
        tint.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(0.55f));

        // The wheel panel.
        var panel = MenuKit.Layer(root.transform, "WheelPanel");
        panel.AddComponent<CanvasGroup>();
        // Spin and RouletteController both receive this animator, so check them before renaming a
        // state. The "RouletteOut" clip shrinks and fades the panel but does not deactivate it.
        var panelAnim = panel.AddComponent<Animator>(a =>
        {
            a.useUnscaledTime = true;
            a.AddState("RouletteIn", AnimationClip.Create("RouletteIn", 0.35f).Smooth().Scale(0, 0.8f).Scale(0.25f, 1.04f).Scale(0.35f, 1f).Alpha(0, 0).Alpha(0.2f, 1).Build());
            a.AddState("RouletteOut", AnimationClip.Create("RouletteOut", 0.4f).Smooth().Scale(0, 1f).Scale(0.4f, 0.8f).Alpha(0, 1).Alpha(0.4f, 0).Build());
            a.SetDefaultState("RouletteIn");
        });
        var wheelObject = new SceneObject("Wheel", panel.transform);
        wheelObject.AddComponent<UiRect>().Place(WheelCentre.X, WheelCentre.Y, WheelSize, WheelSize);
        wheelObject.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(Art + "wheel");
            i.raycastTarget = false;
        });
        // Segment k and WheelHeroes[k] must be the same hero: the first names the object, the
        // second picks the portrait. WheelHeroes needs at least as many entries as there are
        // segments, or the lookup throws.
        for (var k = 0; k < Spin.Segments.Length; k++)
        {
            var angle = k * 60f * Mathx.Deg2Rad;
            // Sets the portraits clockwise from the top, 60 degrees apart. Y grows downwards,
            // hence the minus before the cosine: segment 0 lands at (200, 75), segment 1 at about
            // (308, 138) and segment 3 at the bottom, (200, 325).
            var p = new Vector2(WheelSize / 2 + PortraitRadius * MathF.Sin(angle), WheelSize / 2 - PortraitRadius * MathF.Cos(angle));
            var portrait = MenuKit.Picture(wheelObject.transform, Spin.Segments[k], $"art/heroes/{WheelHeroes[k].rig}/portrait", p.X, p.Y, 104, 104);
            portrait.transform.localRotation = -k * 60f;
        }
        // Belongs to the panel and not to the wheel, so it stays put while the wheel and its
        // portraits turn. Its lower end, at 194 + 45 = 239, overlaps the wheel's top edge at 230.
        MenuKit.Picture(panel.transform, "Pointer", Art + "pointer", WheelCentre.X, WheelCentre.Y - WheelSize / 2 - 36, 72, 90);

        MenuKit.Text(panel.transform, "QuizTitle", "quiz_title", ColumnX, 200, 420, 70, 50);
        var spinButton = MenuKit.SpriteButton(panel.transform, "SpinButton", "button_wide_green", null, ColumnX, 320, 300, 117, 0);
        var spinLabel = MenuKit.Text(spinButton.transform, "Label", "quiz_spin", 150, 52, 260, 70, 46);
        var videoButton = MenuKit.SpriteButton(panel.transform, "VideoButton", "button_wide_purple", "icon_play", ColumnX, 470, 300, 117, 60);
        // Relies on SpriteButton having made the icon its first child, and on the label being
        // added only afterwards. The icon moves 100 to the left to clear the caption, which starts
        // at 180 - 95 = 85.
        videoButton.transform.GetChild(0).sceneObject.GetComponent<UiRect>()!.anchoredPosition += new Vector2(-100, 0);
        var videoLabel = MenuKit.Text(videoButton.transform, "Label", "quiz_video_spin", 180, 52, 190, 84, 30);

        var daily = MenuKit.Layer(panel.transform, "DailyBar");
        MenuKit.Text(daily.transform, "ComeBack", "quiz_come_back", ColumnX, 568, 440, 56, 28);
        var countdown = MenuKit.Text(daily.transform, "Countdown", "quiz_come_back", ColumnX, 616, 420, 44, 32);
        // The text is written by code, so the translating component is switched off to keep it
        // from putting the "quiz_come_back" text back. Until the first update the label reads
        // "Time left: 0h :0m :0s".
        countdown.sceneObject.GetComponent<AutotranslatedRichText>()!.enabled = false;
        countdown.text = DailySpin.TimeLeft(0);
        MenuKit.Picture(daily.transform, "BarFrame", "art/ui/progress_frame", ColumnX, 668, 320, 43);
        var fillObject = new SceneObject("BarFill", daily.transform);
        // With the pivot set below, x is the bar's left end: 1010 - 151 = 859, and the full bar
        // ends at 1161. The frame runs from 850 to 1170, which leaves 9 pixels at each end.
        var fillRect = fillObject.AddComponent<UiRect>().Place(ColumnX - 151, 668, 302, 26);
        // Shrinks from the right: the bar is pinned at its left end.
        fillRect.pivot = new Vector2(0, 0.5f);
        fillObject.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/progress_fill");
            i.raycastTarget = false;
        });
        var watch = MenuKit.Picture(panel.transform, "Watch", "art/ui/icon_lock", ColumnX - 190, 320, 70, 70);

        // A child of the root and not of the wheel panel, so it does not shrink or fade with that
        // panel.
        var close = MenuKit.SpriteButton(root.transform, "RouletteClose", "button_round_red", "icon_close", 1250, 100, 100, 100, 64);
        var hand = Hand.CreateUi(panel.transform);
        hand.sceneObject.SetActive(false);

        // Built after the wheel panel and the close button, so it is drawn over both, and before
        // Spin and RouletteController, which are given its parts.
        var (question, questions) = BuildQuestionPanel(root.transform);

        var spin = wheelObject.AddComponent<Spin>(s =>
        {
            s.spinBut = spinButton.GetComponent<Image>();
            s.thisAnim = panelAnim;
            s.question = question.sceneObject;
            s.wheel = wheelObject.transform;
        });
        var controller = root.AddComponent<RouletteController>(c =>
        {
            c.ccQuestions = questions;
            c.animRoulette = panelAnim;
            c.spinRoulette = SoundBank.Get("tap");
            c.choice = SoundBank.Get("star_appear");
            c.bgAmbient = SoundBank.Get("music_menu");
            c.quiz = ManagerSound.NarrationKey("quiz");
            c.spin = spin;
            c.ADbutton = videoButton.GetComponent<Image>();
            c.textAD = videoLabel;
            c.textSpin = spinLabel;
            c.textDaily = countdown;
            c.watch = watch.sceneObject;
            c.dailyBar = daily;
            c.mask = fillRect;
            c.spinCol = spinButton;
            c.hand = hand;
            c.handTarget = new Vector2(ColumnX + 40, 340);
        });
        spinButton.onClick.AddListener(spin.SpinRoulette);
        videoButton.onClick.AddListener(controller.ADSpin);
        close.onClick.AddListener(controller.Exit);
        hand.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Returns the rectangle and the controller because two components need them: Spin gets the
    /// panel's object, RouletteController the questions. The panel is inactive on return.
    /// </summary>
    private static (UiRect panel, QuestionController questions) BuildQuestionPanel(Transform root)
    {
        var panel = new SceneObject("QuestionPanel", root);
        var rect = panel.AddComponent<UiRect>().Place(667, 420, 1000, 560);
        panel.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/panel"));
        panel.AddComponent<CanvasGroup>();
        var anim = panel.AddComponent<Animator>(a =>
        {
            a.useUnscaledTime = true;
            a.AddState("QuestionsIn", AnimationClip.Create("QuestionsIn", 0.35f).Smooth().Scale(0, 0.7f).Scale(0.25f, 1.05f).Scale(0.35f, 1f).Alpha(0, 0).Alpha(0.2f, 1).Build());
            a.AddState("QuestionsOutanim", AnimationClip.Create("QuestionsOutanim", 0.5f).Smooth().Scale(0, 1f).Scale(0.5f, 0.7f).Alpha(0, 1).Alpha(0.5f, 0).Build());
            a.SetDefaultState("QuestionsIn");
        });
        var heroes = new SkeletonAnimation?[WheelHeroes.Length];
        // All the figures share one spot and start hidden, so no more than one should be active at
        // a time. The array keeps the WheelHeroes order, with null where a figure could not be
        // made.
        for (var k = 0; k < heroes.Length; k++)
        {
            heroes[k] = MenuKit.Hero(panel.transform, WheelHeroes[k].rig, "Quiz_" + WheelHeroes[k].rig, 180, 470, 300, WheelHeroes[k].rest);
            heroes[k]?.sceneObject.SetActive(false);
        }
        var questionText = MenuKit.Text(panel.transform, "Question", "quiz_title", 610, 150, 640, 180, 44, MenuKit.Ink, false);
        questionText.sceneObject.GetComponent<AutotranslatedRichText>()!.enabled = false;
        var idle = Resources.LoadSprite("art/ui/button_wide_blue");
        var (a, aLabel) = Answer(panel.transform, "AnswerA", 440, idle);
        var (b, bLabel) = Answer(panel.transform, "AnswerB", 780, idle);

        // Drawn by the effects camera, over the panel.
        var ps = Confetti.Create(root, "QuizConfetti", 100, ScreenEffectsCamera.EffectsLayer);

        var questions = new QuizQuestions[QuestionCount];
        // Numbers count from 1 in the keys and in HeroQuestions but from 0 in the array: question
        // 7 has the key quiz_q07 and the answers quiz_q07_a and quiz_q07_b, and sits at index 6.
        for (var n = 1; n <= QuestionCount; n++)
        {
            var key = $"quiz_q{n:00}";
            questions[n - 1] = new QuizQuestions(key, key + "_a", key + "_b", true);
        }
        var qc = panel.AddComponent<QuestionController>(q =>
        {
            q.questions = questions;
            q.questionText = questionText;
            q.awnserAText = aLabel;
            q.awnserBText = bLabel;
            q.awnserAButton = a.GetComponent<Image>();
            q.awnserBButton = b.GetComponent<Image>();
            q.idle = idle;
            q.correct = Resources.LoadSprite("art/ui/button_wide_green");
            q.wrong = Resources.LoadSprite("art/ui/button_wide_red");
            q.reward = Reward;
            // HeroQuestions is a static table that outlives the scene, so QuestionController gets
            // clones and can change its own lists without altering it. The indexes follow
            // WheelHeroes.
            q.kiroQ = (int[])HeroQuestions[0].Clone();
            q.gustelQ = (int[])HeroQuestions[1].Clone();
            q.solkoQ = (int[])HeroQuestions[2].Clone();
            q.drizzaQ = (int[])HeroQuestions[3].Clone();
            q.mistraQ = (int[])HeroQuestions[4].Clone();
            q.zarrekQ = (int[])HeroQuestions[5].Clone();
            q.heroes = heroes;
            q.confeti = ps;
            q.animator = anim;
        });
        panel.SetActive(false);
        // The flag says which side was tapped: true for A, false for B.
        a.onClick.AddListener(() => qc.CheckAwnser(true));
        b.onClick.AddListener(() => qc.CheckAwnser(false));
        return (rect, qc);
    }

    /// <summary>
    /// Builds one answer button with the idle face. Its Image is the button's target graphic and
    /// also what QuestionController receives beside the idle, correct and wrong sprites.
    /// Translation is switched off on the label because "quiz_title" is only a starting text.
    /// </summary>
    private static (Button button, Label label) Answer(Transform parent, string name, float x, Sprite? idle)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, 400, 320, 124);
        var image = o.AddComponent<Image>(i => i.sprite = idle);
        var button = o.AddComponent<Button>(b => b.targetGraphic = image);
        var label = MenuKit.Text(o.transform, "Label", "quiz_title", 160, 56, 280, 84, 36);
        label.sceneObject.GetComponent<AutotranslatedRichText>()!.enabled = false;
        return (button, label);
    }
}
