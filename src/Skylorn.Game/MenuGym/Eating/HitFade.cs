using Skylorn.Engine;

namespace Eating;

/// <summary>The crumbs a cookie leaves on the target: each time it is switched on it fades out over two seconds and switches itself off.</summary>
public sealed class hitFade : Component
{
    public const float FadeSeconds = 2f;

    public SpriteRenderer? sp;
    public Color col = Color.White;

    private float t;

    protected override void Awake()
    {
        sp ??= GetComponent<SpriteRenderer>();
        if (sp != null)
        {
            col = sp.color;
        }
    }

    protected override void OnEnable()
    {
        t = 0;
        if (sp != null)
        {
            sp.color = col;
        }
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        if (sp != null)
        {
            sp.color = col.WithAlpha(col.a * (1f - Mathx.Clamp01(t / FadeSeconds)));
        }
        if (t >= FadeSeconds)
        {
            if (sp != null)
            {
                sp.color = col;
            }
            sceneObject.SetActive(false);
        }
    }
}
