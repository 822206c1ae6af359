using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The pieces the scenes of the sky games are built from: the camera, a scrolling band of
/// background with its twin, the big play button, the countdown, and the bar along which the
/// hero's face travels to the flag.
/// </summary>
public static class SkyInterface
{
    public const float CameraSize = 3.75f;

    public static Camera Camera(string background)
    {
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        return o.AddComponent<Camera>(c =>
        {
            c.orthographicSize = CameraSize;
            c.backgroundColor = Color.Hex(background);
        });
    }

    /// <summary>A picture covering the whole screen behind everything.</summary>
    public static void Backdrop(Transform? parent, string sprite, int order)
    {
        var sky = new SceneObject("Sky", parent);
        sky.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(sprite);
            r.sortingOrder = order;
        });
        sky.AddComponent<Background>();
    }

    /// <summary>A band of background scrolling left at <paramref name="speed"/> units a second, with its twin behind it.</summary>
    public static ParallaxHelicopter Band(Transform parent, string name, string sprite, Vector2 size, float y, float speed, int order)
    {
        var look = Resources.LoadSprite(sprite);
        SceneObject Copy(string n)
        {
            var o = new SceneObject(n, parent);
            o.transform.localPosition = new Vector2(0, y);
            o.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = look;
                r.size = size;
                r.sortingOrder = order;
            });
            return o;
        }
        var first = Copy(name);
        var twin = Copy(name + " (twin)");
        return first.AddComponent<ParallaxHelicopter>(p =>
        {
            p.secondObject = twin.transform;
            p.direction = new Vector2(-1, 0);
            p.speed = MathF.Abs(speed);
        });
    }

    public static Button PlayButton(Transform parent, Action onPress)
    {
        var play = MenuKit.SpriteButton(parent, "PlayButton", "button_round_green", "icon_play", 667, 390, 210, 210, 120);
        play.onClick.AddListener(onPress);
        return play;
    }

    /// <summary>The big "3", "2", "1", "GO!" in the middle of the screen, hidden until the countdown.</summary>
    public static Label CountdownLabel(Transform parent)
    {
        var o = new SceneObject("Countdown", parent);
        o.AddComponent<UiRect>().Place(667, 360, 600, 260);
        var label = o.AddComponent<Label>(l =>
        {
            l.fontSize = 200;
            l.bold = true;
            l.outline = true;
            l.outlineColor = MenuKit.Ink;
            l.outlineWidth = 12;
            l.color = Color.Hex("#FFD23F");
            l.alignment = Alignment.MiddleCenter;
            l.text = "";
        });
        o.SetActive(false);
        return label;
    }

    /// <summary>The progress bar at the bottom centre: the hero's <paramref name="portrait"/> travels from its left end to the flag.</summary>
    public static void ProgressBar(Transform canvas, string portrait, string flag, float width, out UiRect marker, out UiRect end)
    {
        var bar = new SceneObject("Progress", canvas);
        bar.AddComponent<UiRect>().Anchor(0.5f, 1, 0, -24, width, 62);
        var frame = new SceneObject("Frame", bar.transform);
        frame.AddComponent<UiRect>().Stretch();
        frame.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/progress_frame");
            i.raycastTarget = false;
        });
        end = Icon(bar.transform, "BarEnd", flag, width / 2 - 20, -6, 70);
        marker = Icon(bar.transform, "BarMarker", portrait, -width / 2 + 25, 0, 74);
    }

    public static UiRect Icon(Transform parent, string name, string sprite, float x, float y, float size)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(size, size);
        rect.anchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(sprite);
            i.raycastTarget = false;
            i.preserveAspect = true;
        });
        return rect;
    }

    /// <summary>A burst of little stars, fired by hand (<c>Emit</c>) where something is met.</summary>
    public static ParticleSystem StarBurst(Transform parent, string name, string fadeTo, int order, int seed)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 24;
            p.startLifetime = new FloatRange(0.35f, 0.8f);
            p.startSpeed = new FloatRange(1.5f, 3.2f);
            p.coneAngle = 180f;
            p.startSize = new FloatRange(0.12f, 0.24f);
            p.endSizeScale = 0.3f;
            p.startColor = Color.Hex("#FFE58A");
            p.endColor = Color.Hex(fadeTo).WithAlpha(0);
            p.sortingOrder = order;
            p.seed = seed;
        });
    }
}
