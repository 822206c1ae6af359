using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The pieces every menu screen is built from, in the shared art's style: full-screen canvases,
/// pictures, big pressable buttons with their pressed faces, and outlined labels that translate
/// themselves. Positions are reference pixels (1334 × 750, y down).
/// </summary>
public static class MenuKit
{
    public static readonly Color Ink = Color.Hex("#2E2A4F");

    /// <summary>The screen's camera: the star bursts and world positions need one.</summary>
    public static Camera MainCamera(string background)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex(background);
        return cam;
    }

    public static SceneObject Canvas(string name, int order)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>(c => c.sortingOrder = order);
        return o;
    }

    /// <summary>A picture filling its parent.</summary>
    public static Image Backdrop(Transform parent, string name, string sprite)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(sprite);
            i.raycastTarget = false;
        });
    }

    /// <summary>
    /// An empty element over the reference screen, to hold others: what is placed in it keeps its
    /// reference position whatever the window's shape (only backdrops stretch to the window).
    /// </summary>
    public static SceneObject Layer(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(Screen.ReferenceWidth / 2, Screen.ReferenceHeight / 2, Screen.ReferenceWidth, Screen.ReferenceHeight);
        return o;
    }

    public static Image Picture(Transform parent, string name, string? sprite, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Image>(i =>
        {
            i.sprite = sprite != null ? Resources.LoadSprite(sprite) : null;
            i.raycastTarget = false;
            i.preserveAspect = true;
        });
    }

    /// <summary>
    /// A button of the interface kit ("button_wide_green", "button_round_red", ...) with an icon on
    /// its face; the face sinks into its pressed picture while held.
    /// </summary>
    public static Button SpriteButton(Transform parent, string name, string face, string? icon, float x, float y, float w, float h, float iconSize)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        var image = o.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/" + face));
        // The kit's faces sit a little above the middle of their canvas (round 74 of 160, wide 64 of 140).
        var round = face.Contains("round", StringComparison.Ordinal);
        var faceY = round ? (74f / 160f - 0.5f) * h : (64f / 140f - 0.5f) * h;
        Image? iconImage = null;
        if (icon != null)
        {
            iconImage = Picture(o.transform, "Icon", "art/ui/" + icon, w / 2, h / 2 + faceY, iconSize, iconSize);
        }
        var button = o.AddComponent<Button>(b =>
        {
            b.targetGraphic = image;
            // The pressed picture already shows the press; only a light shade on top.
            b.pressedColor = new Color(0.93f, 0.93f, 0.93f, 1f);
        });
        o.AddComponent<PressedLook>(p =>
        {
            p.image = image;
            p.normal = image.sprite;
            p.pressed = Resources.LoadSprite("art/ui/" + face + "_pressed");
            p.icon = iconImage?.GetComponent<UiRect>();
            p.drop = (round ? 6f / 160f : 8f / 140f) * h;
        });
        o.AddComponent<Wobble>();
        return button;
    }

    /// <summary>A white label with an ink outline that shows the interface text <paramref name="key"/> in the profile's language.</summary>
    public static Label Text(Transform parent, string name, string key, float x, float y, float w, float h, float size) =>
        Text(parent, name, key, x, y, w, h, size, Color.White, true);

    /// <summary>A label of <paramref name="color"/> that shows the interface text <paramref name="key"/> in the profile's language.</summary>
    public static Label Text(Transform parent, string name, string key, float x, float y, float w, float h, float size, Color color, bool outlined)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        // Larger text (a parents' setting) grows every interface label; best fit keeps it in its box.
        size *= ParentsSettings.TextScale;
        var label = o.AddComponent<Label>(l =>
        {
            l.fontSize = size;
            l.bold = true;
            l.outline = outlined;
            l.outlineColor = Ink;
            l.outlineWidth = MathF.Max(2f, size / 12f);
            l.color = color;
            l.alignment = Alignment.MiddleCenter;
            l.wrap = true;
            l.bestFit = true;
            l.minFontSize = MathF.Min(size, 16f);
            // What shows until the profile says otherwise.
            l.text = UiTexts.Get(key, "en") ?? "";
        });
        o.AddComponent<AutotranslatedRichText>(t => t.translations = UiTexts.Translations(key));
        return label;
    }

    /// <summary>An animated hero from the shared art, as an interface element whose feet stand on (<paramref name="x"/>, <paramref name="feetY"/>).</summary>
    public static SkeletonAnimation? Hero(Transform parent, string hero, string name, float x, float feetY, float height, string animation)
    {
        // The figure's canvas is 256 px with the feet 112 px below its centre.
        var scale = height / 256f;
        var anim = SkeletonAssets.Spawn("art/heroes/" + hero, name, parent, new Vector2(x, feetY - 112f * scale), animation);
        if (anim == null)
        {
            Log.Warning($"The hero {hero} could not be built for '{name}'");
            return null;
        }
        anim.transform.localScale = new Vector2(scale, scale);
        return anim;
    }

    /// <summary>Lets presses land on a hero: its body, not the whole square canvas, so neighbours stay apart.</summary>
    public static void MakeTappable(SkeletonAnimation hero, float width = 150f, float height = 220f)
    {
        var rect = hero.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.sizeDelta = new Vector2(width, height);
        }
        var graphic = hero.GetComponent<SkeletonGraphic>();
        if (graphic != null)
        {
            graphic.raycastTarget = true;
        }
    }
}

/// <summary>Shows the kit's pressed picture while its button is held, with the icon sinking along.</summary>
public sealed class PressedLook : Component
{
    public Image? image;
    public Sprite? normal;
    public Sprite? pressed;
    public UiRect? icon;
    public float drop;

    private Button? button;
    private bool down;
    private Vector2 iconRest;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (icon != null)
        {
            iconRest = icon.anchoredPosition;
        }
    }

    protected override void Update()
    {
        var held = button != null && button.isPressed;
        if (held == down)
        {
            return;
        }
        down = held;
        if (image != null && pressed != null)
        {
            image.sprite = held ? pressed : normal;
        }
        if (icon != null)
        {
            icon.anchoredPosition = held ? iconRest + new Vector2(0, drop) : iconRest;
        }
    }

    protected override void OnDisable()
    {
        if (down)
        {
            down = false;
            if (image != null && pressed != null)
            {
                image.sprite = normal;
            }
            if (icon != null)
            {
                icon.anchoredPosition = iconRest;
            }
        }
    }
}

/// <summary>
/// A friendly shake: the answer of a button whose screen is not there yet, so a tap is always
/// felt and nothing breaks.
/// </summary>
public sealed class Wobble : Component
{
    public float duration = 0.5f;
    public float degrees = 9f;

    private float left;

    /// <summary>How many times it was set off; tests and logs read it.</summary>
    public int count { get; private set; }

    public void Play()
    {
        count++;
        left = duration;
        ManagerSound.PlayEffect(SoundBank.Get("pop"));
    }

    protected override void Update()
    {
        if (left <= 0)
        {
            return;
        }
        left -= Time.unscaledDeltaTime;
        if (left <= 0)
        {
            transform.localRotation = 0;
            return;
        }
        var k = left / duration;
        transform.localRotation = degrees * k * MathF.Sin((duration - left) * 38f);
    }
}
