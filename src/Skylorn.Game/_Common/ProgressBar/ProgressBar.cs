using System.Collections;
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The bar at the top of a game that shows how far the child has come: set to the share of stages
/// done, it fills smoothly to it with a trail of sparkles. Its value is the x scale of the mask
/// over the fill.
/// </summary>
public sealed class ProgressBar : Component
{
    public float fillTime = 0.42f;
    public Transform? contentMask;
    public ParticleSystem? barParticles;

    /// <summary>The value the developer's arrow keys drive.</summary>
    public float total;

    public bool routineRunning;

    protected override void Start()
    {
        AlignWithCornerMenu();
        SetEmission(false);
        SetAmountInstant(0);
    }

    // The bar starts where the corner's back button is, so the two read as one row.
    private void AlignWithCornerMenu()
    {
        var d = Desplegable.Instance;
        var back = d?.backButton?.GetComponent<UiRect>();
        var cam = Camera.main;
        if (back == null || cam == null)
        {
            return;
        }
        var world = cam.ScreenToWorldPoint(Screen.ReferenceToScreen(back.referenceCenter));
        var p = transform.position;
        transform.position = new Vector2(world.X, p.Y);
    }

    protected override void Update()
    {
        if (!Developer.Enabled)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Up))
        {
            total += 0.1f;
            SetAmount(total);
        }
        if (Input.GetKeyDown(Key.Down))
        {
            total -= 0.1f;
            SetAmount(total);
        }
    }

    // The fill under way: from where the bar was to the target, over fillTime. It steps after the
    // frame's timed sequences, where a sequence of its own would, but without a new sequence for
    // every call: a game that moves its bar on every step allocates nothing for it.
    private Vector2 fillFrom;
    private Vector2 fillTo;
    private float fillElapsed;
    private int fillStartFrame = -1;

    protected override void LateUpdate()
    {
        // A fill asked for during this frame takes its first step on the next, as a sequence would.
        if (routineRunning && Time.frameCount != fillStartFrame)
        {
            StepFill(Time.deltaTime);
        }
    }

    /// <summary>Fills smoothly to <paramref name="f"/> (0 to 1) from wherever the bar is now.</summary>
    public void SetAmount(float f)
    {
        Log.Info("ProgressBar SetAmount: " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f = Mathx.Clamp01(f);
        // A fill under way stops where it is; the new one starts from there and takes the whole time.
        routineRunning = false;
        if (contentMask == null)
        {
            return;
        }
        fillFrom = contentMask.localScale;
        fillTo = new Vector2(f, fillFrom.Y);
        fillElapsed = 0;
        fillStartFrame = Time.frameCount;
        routineRunning = true;
        SetEmission(true);
        contentMask.localScale = fillFrom;
    }

    private void StepFill(float dt)
    {
        if (contentMask == null)
        {
            routineRunning = false;
            return;
        }
        fillElapsed += dt;
        var time = fillTime > 0 ? fillTime : 1e-6f;
        if (fillElapsed < time)
        {
            contentMask.localScale = fillFrom + (fillTo - fillFrom) * Mathx.Clamp01(fillElapsed / time);
            return;
        }
        contentMask.localScale = fillTo;
        SetEmission(false);
        routineRunning = false;
    }

    public void SetAmountInstant(float f)
    {
        if (contentMask == null)
        {
            return;
        }
        var s = contentMask.localScale;
        contentMask.localScale = new Vector2(Mathx.Clamp01(f), s.Y);
    }

    /// <summary>The bar's value as it shows now.</summary>
    public float amount => contentMask?.localScale.X ?? 0f;

    private void SetEmission(bool on)
    {
        if (barParticles == null)
        {
            return;
        }
        barParticles.emissionEnabled = on;
        if (on && !barParticles.isPlaying)
        {
            barParticles.Play();
        }
    }

    // ---- a ready-made bar ----

    /// <summary>
    /// A bar in the world, <paramref name="width"/> world units wide, centred on
    /// <paramref name="position"/>: the frame, the green fill under a mask, and sparkles at the
    /// fill's edge. At start the bar's origin moves to the x of the corner's back button.
    /// </summary>
    public static ProgressBar Create(Transform? parent, Vector2 position, float width = 5f, int sortingOrder = 900)
    {
        var root = new SceneObject("ProgressBar", parent);
        root.transform.position = position;
        var frameSprite = Resources.LoadSprite("art/ui/progress_frame");
        var fillSprite = Resources.LoadSprite("art/ui/progress_fill");
        var artWidth = frameSprite?.worldSize.X ?? 6f;
        var k = width / artWidth;
        root.transform.localScale = new Vector2(k, k);

        var frame = new SceneObject("Frame", root.transform);
        frame.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = frameSprite;
            r.sortingOrder = sortingOrder;
        });

        // The groove of the art runs from 16 to 584 of its 600 pixels.
        var grooveLeft = -artWidth / 2 + artWidth * 16f / 600f;
        var grooveWidth = artWidth * 568f / 600f;
        var height = frameSprite?.worldSize.Y ?? 0.8f;
        var maskObject = new SceneObject("ContentMask", root.transform);
        maskObject.transform.localPosition = new Vector2(grooveLeft, 0);
        var mask = maskObject.AddComponent<SpriteMask>(m =>
        {
            m.size = new Vector2(grooveWidth, height);
            m.offset = new Vector2(grooveWidth / 2, 0);
        });

        var fill = new SceneObject("Fill", root.transform);
        fill.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = fillSprite;
            r.sortingOrder = sortingOrder + 1;
            r.mask = mask;
        });

        var sparkles = new SceneObject("Sparkles", maskObject.transform);
        sparkles.transform.localPosition = new Vector2(grooveWidth, 0);
        var ps = sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = true;
            p.emissionEnabled = false;
            p.emissionRate = 40;
            p.startLifetime = new FloatRange(0.3f, 0.6f);
            p.startSpeed = new FloatRange(0.8f, 2f);
            p.coneAngle = 360;
            p.startSize = new FloatRange(0.12f, 0.25f);
            p.endSizeScale = 0.2f;
            p.rotationSpeed = new FloatRange(-180, 180);
            p.gravity = new Vector2(0, -3f);
            p.sortingOrder = sortingOrder + 2;
            p.seed = 7;
        });

        return root.AddComponent<ProgressBar>(b =>
        {
            b.contentMask = maskObject.transform;
            b.barParticles = ps;
        });
    }
}

/// <summary>The bar on an interface canvas: the value is the fill amount of an image.</summary>
public sealed class NewProgressBarUI : Component
{
    public float fillTime = 0.42f;
    public Image? contentMask;
    public ParticleSystem? barParticles;
    public float total;
    public bool routineRunning;

    protected override void Start()
    {
        SetAmount(0);
        if (barParticles != null)
        {
            barParticles.emissionEnabled = false;
        }
    }

    public void SetAmount(float f)
    {
        f = Mathx.Clamp01(f);
        if (routineRunning)
        {
            StopAllSequences();
            routineRunning = false;
        }
        StartSequence(Fill(f));
    }

    public void SetAmountInstant(float f)
    {
        if (contentMask != null)
        {
            contentMask.fillAmount = Mathx.Clamp01(f);
        }
    }

    private IEnumerator Fill(float f)
    {
        routineRunning = true;
        if (contentMask == null)
        {
            routineRunning = false;
            yield break;
        }
        var from = contentMask.fillAmount;
        var time = fillTime > 0 ? fillTime : 1e-6f;
        var t = 0f;
        while (t < time)
        {
            contentMask.fillAmount = from + (f - from) * Mathx.Clamp01(t / time);
            yield return null;
            t += Time.deltaTime;
        }
        contentMask.fillAmount = f;
        routineRunning = false;
    }

    /// <summary>A bar of the given reference size on an interface canvas, centred on a reference point.</summary>
    public static NewProgressBarUI Create(Transform parent, float x, float y, float width = 600f, float height = 80f)
    {
        var root = new SceneObject("ProgressBarUI", parent);
        root.AddComponent<UiRect>().Place(x, y, width, height);
        root.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/progress_frame");
            i.raycastTarget = false;
        });
        var fill = new SceneObject("Fill", root.transform);
        fill.AddComponent<UiRect>().Stretch();
        var image = fill.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/progress_fill");
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
            i.fillAmount = 0;
        });
        return root.AddComponent<NewProgressBarUI>(b => b.contentMask = image);
    }
}
