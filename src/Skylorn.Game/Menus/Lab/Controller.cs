using Skylorn.Engine;

namespace Lab;

/// <summary>
/// The lab: a row of picture buttons, each putting a picture on the lab's screen with a spoken
/// piece of advice while Wimbo reacts, Orlan's greeting until the first tap, and the button that
/// opens the quiz roulette over the lab.
/// </summary>
public sealed class Controller : Component
{
    public const string SceneName = "Lab";

    /// <summary>The name the tutorial hand is remembered by in <see cref="Main.gamesHandNeeded"/>.</summary>
    public const string HandKey = "Lab";

    public AudioClip? audioBg;
    public Sprite?[] screenImg = [];
    public AudioClip?[] advises = [];
    public Image? currImg;
    public SceneObject? orlan;
    public AudioClip? welcome;

    /// <summary>The row of picture buttons.</summary>
    public UiRect? uiButtons;

    public SkeletonAnimation? pengu;

    /// <summary>Points at the roulette button until the roulette has been opened once.</summary>
    public Hand? hand;
    public UiRect? rouletteButton;

    // Between the tap and the roulette's arrival, so a second tap does not load a second one.
    private bool opening;

    protected override void Start()
    {
        MenuAds.HideMoreAppsButton();
        Main.Instance?.EnableStars(true);
        ManagerSound.PlayBackground(audioBg);
        Desplegable.Instance?.SetMode(DesplegableMode.BACK);
        if (orlan != null && orlan.activeSelf)
        {
            ManagerSound.PlayNarration(welcome);
        }
        var main = Main.Instance;
        if (hand != null && rouletteButton != null && (main == null || !main.gamesHandNeeded.Contains(HandKey)))
        {
            hand.sceneObject.SetActive(true);
            hand.Click(rouletteButton.referenceCenter + new System.Numerics.Vector2(30, 20));
        }
    }

    protected override void Update()
    {
        // Over the lab the roulette answers the back key itself.
        if (opening && global::Roulette.RouletteController.cc != null)
        {
            opening = false;
        }
        // Under the roulette its button would only repeat the roulette's own title.
        var free = global::Roulette.RouletteController.cc == null && !opening;
        if (rouletteButton != null && rouletteButton.sceneObject.activeSelf != free)
        {
            rouletteButton.sceneObject.SetActive(free);
        }
        if (Input.GetKeyDown(Key.Escape) && !global::Roulette.RouletteController.TookBackKey && !opening)
        {
            Desplegable.Instance?.CallbackBack();
        }
    }

    public void ClickButton(int index)
    {
        if (index < 0 || index >= screenImg.Length)
        {
            return;
        }
        if (orlan != null && orlan.activeSelf)
        {
            orlan.SetActive(false);
        }
        if (currImg != null)
        {
            currImg.sprite = screenImg[index];
        }
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        if (index < advises.Length)
        {
            ManagerSound.PlayNarration(advises[index]);
        }
        if (pengu != null)
        {
            pengu.AnimationState.SetAnimation(0, "action", false);
            pengu.AnimationState.AddAnimation(0, "idle", true, 0);
        }
    }

    /// <summary>Opens the quiz roulette over the lab (once: a second tap while it is up does nothing).</summary>
    public void Roulette()
    {
        if (global::Roulette.RouletteController.cc != null || opening)
        {
            return;
        }
        opening = true;
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        hand?.sceneObject.SetActive(false);
        var main = Main.Instance;
        if (main != null && !main.gamesHandNeeded.Contains(HandKey))
        {
            main.gamesHandNeeded.Add(HandKey);
        }
        ManagerScenes.LoadSceneAdditive(global::Roulette.RouletteController.SceneName);
    }
}
