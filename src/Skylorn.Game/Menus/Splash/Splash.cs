using System.Collections;
using Skylorn.Engine;

/// <summary>
/// The app's opening: the maker's logo with its jingle, then the title with the introduction and
/// music, and then the main menu. Once the title shows, a tap goes on at once.
/// </summary>
public sealed class Splash : Component, IPointerClickHandler
{
    public const string MenuScene = Menu.MainMenu.SceneName;

    public Image? foreground;
    public SceneObject? panel1;
    public SceneObject? panel2;
    public AudioClip? introAudio;
    public AudioClip? jingle;
    public AudioClip? bg;
    public bool canSkip;

    /// <summary>Makes the title's art and heroes; called once, just before the title shows.</summary>
    public Action? buildTitle;

    /// <summary>Set from the splash's start until the main menu first starts (the menu reads and clears it).</summary>
    public static bool gameStart
    {
        get => Menu.MainMenu.gameStart;
        set => Menu.MainMenu.gameStart = value;
    }

    private bool leaving;

    protected override void Start()
    {
        Main.Instance?.EnableStars(false);
        gameStart = true;
        StartSequence(Run());
    }

    private IEnumerator Run()
    {
        Desplegable.Instance?.SetMode(DesplegableMode.INVISIBLE);
        SetVeil(1);
        panel1?.SetActive(true);
        panel2?.SetActive(false);
        ManagerSound.PlayEffect(jingle);
        yield return Veil(1, 0, 0.5f);

        yield return new WaitSeconds(5f);
        canSkip = true;
        yield return Veil(0, 1, 0.5f);

        panel1?.SetActive(false);
        BuildTitle();
        panel2?.SetActive(true);
        ManagerSound.PlayNarration(introAudio);
        // Asked for only now: on a first run the music is still being made while the logo shows.
        bg ??= SoundBank.Get("music_menu");
        ManagerSound.PlayEffect(bg);
        yield return Veil(1, 0, 0.5f);

        yield return new WaitSeconds(10f);
        LoadMenu();
    }

    private void BuildTitle()
    {
        var build = buildTitle;
        buildTitle = null;
        build?.Invoke();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (canSkip)
        {
            LoadMenu();
        }
    }

    public void LoadMenu()
    {
        if (leaving)
        {
            return;
        }
        if (!Scenes.Exists(MenuScene))
        {
            Log.Info("Menu is not built yet");
            return;
        }
        leaving = true;
        ManagerSound.StopType(ManagerSound.TYPE_EFFECT, 0);
        Wallet.instance?.StarsExplosion(60);
        Transition.Load(MenuScene);
    }

    private IEnumerator Veil(float from, float to, float seconds)
    {
        var t = 0f;
        while (t < seconds)
        {
            yield return null;
            t += Time.deltaTime;
            SetVeil(from + (to - from) * Mathx.Clamp01(t / seconds));
        }
    }

    private void SetVeil(float alpha)
    {
        if (foreground != null)
        {
            foreground.color = new Color(1, 1, 1, alpha);
        }
    }
}
