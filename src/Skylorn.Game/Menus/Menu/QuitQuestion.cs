using Skylorn.Engine;

namespace Menu;

/// <summary>
/// The question the back key asks on the main menu before the game closes: the screen dims, and a
/// big green tick (stop playing) and a big red cross (keep playing) come up while the question is
/// spoken, so a child who cannot read, or who pressed the key by chance, is not thrown out.
/// The back key again, or a tap on the dim screen beside the buttons, keeps playing.
/// </summary>
public sealed class QuitQuestion : Component
{
    public const string NarrationName = "quit_question";

    public SceneObject? panel;
    public Button? yes;
    public Button? no;
    public AudioClip? question;

    public bool IsOpen => panel != null && panel.activeSelf;

    protected override void Awake()
    {
        yes?.onClick.AddListener(Quit);
        no?.onClick.AddListener(Close);
    }

    public void Open()
    {
        if (panel == null || IsOpen)
        {
            return;
        }
        panel.SetActive(true);
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        // Heard at once, not after whatever was being said.
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.PlayNarration(question);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        panel!.SetActive(false);
    }

    private void Quit()
    {
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        Log.Info("Main menu: the child chose to stop playing");
        ManagerScenes.ExitGame();
    }

    /// <summary>Builds the question, hidden, on a canvas of its own above the corner menu.</summary>
    public static QuitQuestion Build()
    {
        var root = MenuKit.Canvas("QuitQuestion", CanvasOrder.Question);
        var panel = new SceneObject("QuitPanel", root.transform);
        panel.AddComponent<UiRect>().Place(Screen.ReferenceWidth / 2, Screen.ReferenceHeight / 2, Screen.ReferenceWidth * 3, Screen.ReferenceHeight * 3);
        // The dim takes every tap beside the buttons (as "keep playing"): nothing behind it answers while the question is up.
        var dim = panel.AddComponent<Image>(i => i.color = new Color(0.05f, 0.04f, 0.12f, 0.62f));
        var dimButton = panel.AddComponent<Button>(b => b.targetGraphic = dim);
        var centre = new SceneObject("Buttons", panel.transform);
        centre.AddComponent<UiRect>().Place(Screen.ReferenceWidth * 1.5f, Screen.ReferenceHeight * 1.5f, 620, 300);
        const float size = 250;
        var yes = MenuKit.SpriteButton(centre.transform, "QuitYes", "button_round_green", "icon_check", 310 - 170, 150, size, size, 150);
        var no = MenuKit.SpriteButton(centre.transform, "QuitNo", "button_round_red", "icon_close", 310 + 170, 150, size, size, 150);
        panel.SetActive(false);
        var question = root.AddComponent<QuitQuestion>(q =>
        {
            q.panel = panel;
            q.yes = yes;
            q.no = no;
            q.question = ManagerSound.NarrationKey(NarrationName);
        });
        dimButton.onClick.AddListener(question.Close);
        return question;
    }
}
