using System.Collections;
using Quorvel;
using Skylorn.Engine;

namespace Menu;

/// <summary>
/// The language menu, an overlay merged into the screen it was opened on. A choice is saved in the
/// profile, switches the narrations and rebuilds the screens from the main menu in the new
/// language; closing it changes nothing.
/// </summary>
public sealed class Language : Component
{
    public const string SceneName = "Language";

    public const float TintTime = 0.3f;
    public const float CloseTime = 0.42f;

    /// <summary>Destroyed when the menu closes; the menu's own object when not set.</summary>
    public SceneObject? subsceneParent;

    public AudioClip? narration;

    /// <summary>The panel; it has the state "Out".</summary>
    public Animator? animator;

    /// <summary>Darkens the screen behind the panel.</summary>
    public Image? tintImage;

    public Color color1 = new(0, 0, 0, 0);

    /// <summary>The tint when shown: the image's colour as laid out, read when the menu opens.</summary>
    public Color color2;

    /// <summary>Raised with the new code after a language is chosen.</summary>
    public static event Action<string>? OnLanguageChange;

    /// <summary>The open language menu, if any.</summary>
    public static Language? Current { get; private set; }

    private Sequence? tinting;
    private bool closing;
    private bool chosen;

    static Language()
    {
        Runtime.ResetHooks += () =>
        {
            OnLanguageChange = null;
            Current = null;
        };
    }

    protected override void Awake()
    {
        if (Current != null && !Current.isDestroyed && Current != this)
        {
            // A second tap on the language button while the menu is up must not stack another one.
            Log.Info("Language menu: already open");
            SceneObject.Destroy(subsceneParent ?? sceneObject);
            return;
        }
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Start()
    {
        subsceneParent ??= sceneObject;
        ManagerSound.PlayNarration(narration);
        if (tintImage != null)
        {
            color2 = tintImage.color;
            tintImage.color = color1;
        }
        tinting = StartSequence(Tint(color1, color2));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !ParentalControl.TookBackKey)
        {
            Close();
        }
    }

    public void CallbackClose() => Close();

    public void Close()
    {
        if (closing || chosen)
        {
            return;
        }
        closing = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        animator?.Play("Out");
        StopSequence(tinting);
        var from = tintImage?.color ?? color2;
        tinting = StartSequence(Tint(from, color1));
        var target = subsceneParent ?? sceneObject;
        if (ManagerScenes.activeScene == SceneName)
        {
            // Opened as the whole screen (not over another one): closing it must leave a screen
            // that answers, so it makes way for the main menu instead of leaving nothing behind.
            StartSequence(Routines.Do(CloseTime, () => Transition.Load(MainMenu.SceneName)));
            return;
        }
        StartSequence(Routines.Do(CloseTime, () => SceneObject.Destroy(target)));
    }

    public void CallbackLenguageButton(string code)
    {
        if (chosen || closing)
        {
            return;
        }
        chosen = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        ManagerUser.ChangeLanguage(code);
        try
        {
            OnLanguageChange?.Invoke(code);
        }
        catch (Exception e)
        {
            Log.Error($"Language menu: a listener of the change failed: {e}");
        }
        Log.Info("Language changed to: " + code);
        Transition.Load(MainMenu.SceneName);
    }

    private IEnumerator Tint(Color from, Color to)
    {
        var t = 0f;
        while (t < TintTime)
        {
            if (tintImage != null)
            {
                tintImage.color = Color.Lerp(from, to, Mathx.Clamp01(t / TintTime));
            }
            yield return null;
            t += Time.deltaTime;
        }
        if (tintImage != null)
        {
            tintImage.color = to;
        }
    }
}
