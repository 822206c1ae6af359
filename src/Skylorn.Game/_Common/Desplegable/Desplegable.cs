/*
 * Switches the bar, the back button and the options button on or off for the mode a screen asks
 * for, and answers their presses. An options press runs Slide as a sequence that moves the bar and
 * fades its contents over several frames, while SetMode goes through CloseAtOnce, which cuts such
 * a slide short. Both paths share moving, opened and sliding, so a change to one must keep the
 * other in step. Start has to run before the first slide, because it stores the label's colour and
 * puts the buttons under the bar.
 */
using System.Collections;
using System.Numerics;
using Skylorn.Engine;

public enum DesplegableMode
{
    OPTIONS = 0,
    BACK = 1,
    /// <summary>
    /// Looks the same as BACK; the difference is that CallbackBack raises ClickBackSub instead of
    /// ClickBack.
    /// </summary>
    BACK_SUBMENU = 2,
    INVISIBLE = 3,
}

public delegate void DesplegableEvent(Desplegable desplegable);

/// <summary>
/// The corner menu every screen shares: an options button that slides open a bar with the
/// language, music and grown-ups' buttons, or a back button, by mode. It does not act on its own buttons; it
/// raises class-wide events that the game controller answers.
/// </summary>
public sealed class Desplegable : Singleton<Desplegable>
{
    public const string SceneName = "Desplegable";

    public static event DesplegableEvent? ClickLanguage;
    public static event DesplegableEvent? ClickBack;
    public static event DesplegableEvent? ClickBackSub;

    /// <summary>The grown-ups' button: the parents' corner behind the gate.</summary>
    public static event DesplegableEvent? ClickParents;

    public UiRect? backgroundRectTransform;
    /// <summary>
    /// Marks the open position: just its anchored X is read, and Start turns its image off.
    /// </summary>
    public UiRect? backgroundRectTransformOpened;
    public Image? languageButtonImage;
    public Image? soundButtonimage;
    public Image? parentsButtonImage;
    public float desplegableTime = 0.3f;
    public float xPos;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;
    public Label? languageText;

    /// <summary>The tag the language code rides on, and the bar's own picture: both fade with the buttons.</summary>
    public Image? languageTag;
    public Image? barImage;

    public Color textColor = Color.White;
    public SceneObject? backButton;
    public SceneObject? optionsButton;
    public bool moving;
    /// <summary>
    /// Flips only when a slide finishes, so during a slide it still tells the state being left.
    /// </summary>
    public bool opened;
    public DesplegableMode currMode;

    private Sequence? sliding;

    static Desplegable()
    {
        // Static events outlive any one menu object, so the hook drops their subscribers. The
        // static constructor runs once, which keeps the hook from being added again for each new
        // menu.
        Runtime.ResetHooks += () =>
        {
            ClickLanguage = null;
            ClickBack = null;
            ClickBackSub = null;
            ClickParents = null;
        };
    }

    protected override void OnAwakeCallback() => Log.Info("Desplegable: OnAwakeCallback");

    protected override void Start()
    {
        ReadOpenPosition();
        var marker = backgroundRectTransformOpened?.GetComponent<Image>();
        if (marker != null)
        {
            marker.enabled = false;
        }
        if (languageText != null)
        {
            // Must be read before the label is cleared, or the text would stay transparent after
            // opening.
            textColor = languageText.color;
            languageText.color = Color.Clear;
        }
        SetButtonsColor(Color.Clear);
        if (backgroundRectTransform != null)
        {
            // Slide moves the bar alone, so the buttons must be its children to travel with it.
            languageButtonImage?.transform.SetParent(backgroundRectTransform.transform, true);
            soundButtonimage?.transform.SetParent(backgroundRectTransform.transform, true);
            parentsButtonImage?.transform.SetParent(backgroundRectTransform.transform, true);
        }
        if (desplegableTime == 0)
        {
            // The smallest positive float lets the slide loop make one pass, at t = 0, where an
            // exact zero would skip it.
            desplegableTime = float.Epsilon;
        }
        UpdateLanguageText();
    }

    /// <summary>
    /// A value outside the enum leaves visibility as it was but is still stored in currMode.
    /// </summary>
    public void SetMode(DesplegableMode mode)
    {
        Log.Info("Desplegable SetMode: " + mode);
        // Every screen finds the bar closed, even one that comes after a language chosen from it.
        CloseAtOnce();
        switch (mode)
        {
            case DesplegableMode.OPTIONS:
                Show(true, false, true);
                break;
            case DesplegableMode.BACK:
            case DesplegableMode.BACK_SUBMENU:
                Show(false, true, false);
                break;
            case DesplegableMode.INVISIBLE:
                Show(false, false, false);
                break;
        }
        currMode = mode;
    }

    /// <summary>
    /// The back and options buttons are built on the same spot, so no mode shows both.
    /// </summary>
    private void Show(bool bar, bool back, bool options)
    {
        backgroundRectTransform?.sceneObject.SetActive(bar);
        backButton?.SetActive(back);
        optionsButton?.SetActive(options);
    }

    public void OnStartLevel(Level? level, bool wantSubmenu) => SetMode(wantSubmenu ? DesplegableMode.BACK_SUBMENU : DesplegableMode.BACK);

    public void OnEndLevel(Level? level)
    {
    }

    public void UpdateLanguageText()
    {
        if (languageText != null)
        {
            // Invariant casing turns "it" into "IT" even under a Turkish culture, which would dot
            // the capital.
            languageText.text = (ManagerUser.UserInfo.Language ?? "").ToUpperInvariant();
        }
    }

    // ---- button actions ----

    public void CallbackOptions()
    {
        // A second slide would read opened before the first had flipped it, and both would write
        // the bar's position.
        if (moving)
        {
            Log.Warning("Already moving. Ignoring click");
            return;
        }
        // Set before the sequence starts, since Slide itself clears it at the end.
        moving = true;
        sliding = StartSequence(Slide());
        PlayClick();
    }

    public void CallbackSound()
    {
        var muted = ManagerSound.Mute();
        if (soundButtonimage != null)
        {
            soundButtonimage.sprite = muted ? musicOffSprite : musicOnSprite;
        }
        PlayClick();
    }

    public void CallbackLanguage()
    {
        PlayClick();
        ManagerSound.PlayNarration(Main.Instance?.language);
        ClickLanguage?.Invoke(this);
    }

    public void CallbackParents()
    {
        PlayClick();
        ClickParents?.Invoke(this);
    }

    public void CallbackBack()
    {
        PlayClick();
        if (ClickBack == null)
        {
            return;
        }
        if (currMode == DesplegableMode.BACK)
        {
            ClickBack.Invoke(this);
        }
        else
        {
            ClickBackSub?.Invoke(this);
        }
    }

    private static void PlayClick() => ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);

    // ---- the slide ----

    private IEnumerator Slide()
    {
        ReadOpenPosition();
        var opening = !opened;
        var c1 = opening ? Color.Clear : Color.White;
        var c2 = opening ? Color.White : Color.Clear;
        // Opening fades over the whole slide; closing fades twice as fast. With 0.3 s, the closing
        // factor at 0.15 s is 2 × 0.15 / 0.3 = 1, so the buttons are gone halfway.
        var k = opening ? 1f : 2f;
        var bar = backgroundRectTransform;
        var from = bar?.anchoredPosition ?? Vector2.Zero;
        // The closed position is x = 0; y is kept in both directions.
        var to = new Vector2(opening ? xPos : 0, from.Y);
        var t = 0f;
        while (t < desplegableTime)
        {
            if (bar != null)
            {
                bar.anchoredPosition = Mathx.Lerp(from, to, t / desplegableTime);
            }
            var c = Color.Lerp(c1, c2, k * t / desplegableTime);
            SetButtonsColor(c);
            if (languageText != null)
            {
                languageText.color = c;
            }
            yield return null;
            t += Time.deltaTime;
        }
        if (bar != null)
        {
            // The loop's last pass falls short of the end: with 0.3 s and 0.04 s frames it draws t
            // = 0.28, about 93% of the way. The exact end values are therefore set here.
            bar.anchoredPosition = to;
        }
        SetButtonsColor(c2);
        if (languageText != null)
        {
            // The loop fades the label towards white like the icons; its own colour returns only
            // now.
            languageText.color = opening ? textColor : Color.Clear;
        }
        moving = false;
        opened = !opened;
    }

    private void CloseAtOnce()
    {
        if (!opened && !moving)
        {
            return;
        }
        // Stopped before the reset, otherwise the slide's next step would move the bar again and
        // finally flip opened.
        StopSequence(sliding);
        sliding = null;
        moving = false;
        opened = false;
        if (backgroundRectTransform != null)
        {
            backgroundRectTransform.anchoredPosition = new Vector2(0, backgroundRectTransform.anchoredPosition.Y);
        }
        SetButtonsColor(Color.Clear);
        if (languageText != null)
        {
            languageText.color = Color.Clear;
        }
    }

    /// <summary>
    /// Without a marker, xPos keeps the value it already has.
    /// </summary>
    private void ReadOpenPosition()
    {
        if (backgroundRectTransformOpened != null)
        {
            xPos = backgroundRectTransformOpened.anchoredPosition.X;
        }
    }

    /// <summary>
    /// The label is left to the callers, because it ends on textColor rather than white.
    /// </summary>
    private void SetButtonsColor(Color c)
    {
        if (languageButtonImage != null)
        {
            languageButtonImage.color = c;
        }
        if (soundButtonimage != null)
        {
            soundButtonimage.color = c;
        }
        if (parentsButtonImage != null)
        {
            parentsButtonImage.color = c;
        }
        if (languageTag != null)
        {
            languageTag.color = c;
        }
        if (barImage != null)
        {
            barImage.color = c;
        }
    }
}
