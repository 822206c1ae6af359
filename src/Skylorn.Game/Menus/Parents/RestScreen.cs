using Skylorn.Engine;

/// <summary>
/// The scene "Rest": today's play time is over. A calm evening, Orlan saying goodbye, and a small
/// grown-ups' button whose gate lifts the limit for today. The play-time keeper leaves this screen
/// for the main menu on a new day or when the limit is lifted.
/// </summary>
public sealed class RestScreen : Component
{
    public const string SceneName = "Rest";

    public AudioClip? goodbye;

    protected override void Start()
    {
        Desplegable.Instance?.SetMode(DesplegableMode.INVISIBLE);
        Main.Instance?.EnableStars(false);
        ManagerSound.StopType(ManagerSound.TYPE_BACKGROUND);
        ManagerSound.StopType(ManagerSound.TYPE_EFFECT);
        ManagerSound.PlayNarration(goodbye);
    }

    /// <summary>The grown-ups' button: through the gate, the limit is lifted for the rest of today.</summary>
    public void CallbackParents()
    {
        if (ParentalControl.parentalControlOpened)
        {
            return;
        }
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        ParentalControl.solutionCallback = PlayTime.LiftForToday;
        ManagerScenes.LoadSceneAdditiveMerge(ParentalControl.SceneName);
    }

    public static void Build(Scene scene)
    {
        MenuKit.MainCamera("#3B4A8C");
        var canvas = MenuKit.Canvas("RestCanvas", CanvasOrder.Screen);
        MenuKit.Backdrop(canvas.transform, "Background", "art/parents/rest_night");
        var layer = MenuKit.Layer(canvas.transform, "RestLayer");
        MenuKit.Text(layer.transform, "RestTitle", "rest_title", 667, 190, 900, 110, 80);
        MenuKit.Text(layer.transform, "RestText", "rest_text", 667, 310, 900, 90, 42);
        MenuKit.Hero(layer.transform, "Orlan", "RestOrlan", 667, 690, 260, "idle");
        var button = MenuKit.SpriteButton(layer.transform, "RestParents", "button_round_purple", null, 1250, 670, 100, 100, 0);
        MenuKit.Picture(button.transform, "Icon", "art/parents/icon_parents", 50, 46, 64, 64);
        var rest = canvas.AddComponent<RestScreen>(r => r.goodbye = ManagerSound.NarrationKey("orlan_goodbye"));
        button.onClick.AddListener(rest.CallbackParents);
    }
}
