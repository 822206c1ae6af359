using System.Collections;
using Skylorn.Engine;

/// <summary>The shape of the path segment that leads to a mission.</summary>
public enum LineType
{
    Straight = 0,
    Short = 1,
    Long = 2,
}

/// <summary>
/// One mission on the map: its round button at the end of a path segment, green once the mission
/// has been won and red until then. Every mission is open to play.
/// </summary>
public sealed class Mission : Component
{
    /// <summary>Seconds from the map's start to the circle: its path (0.6 s) is drawn, then a short pause.</summary>
    public const float CircleDelay = 1.15f;

    /// <summary>The map, set when it wakes.</summary>
    public static MissionMenu? mm;

    /// <summary>The mission's number; it picks Orlan's narration.</summary>
    public int index;

    public Color completed = Color.White;
    public Color toDo = Color.White;
    public LineType line;

    /// <summary>The mission's scene, and its name in the profile's won games.</summary>
    public string gameName = "";

    /// <summary>The round button; hidden until the path is drawn.</summary>
    public SceneObject? missionCircle;

    public bool missionCompleted;

    /// <summary>The circle's pictures when won and when not yet won.</summary>
    public Sprite? completedSprite;
    public Sprite? toDoSprite;

    /// <summary>The circle of a game that is not in the game yet: grey, resting, with a lock.</summary>
    public Sprite? restingSprite;

    /// <summary>The game's picture inside the circle, and the corner badge: a star once won, a lock while resting.</summary>
    public Image? icon;
    public Image? badge;
    public Sprite? wonBadge;
    public Sprite? restingBadge;

    private static readonly Color RestingTint = Color.Hex("#A9B4C8");

    /// <summary>The mission's scene is not in the game yet.</summary>
    public bool resting { get; private set; }

    private Image? circle;
    private PathLine? lineAnimation;

    static Mission()
    {
        Runtime.ResetHooks += () => mm = null;
    }

    public Image? Circle => circle;

    public PathLine? LineAnimation => lineAnimation;

    protected override void Awake()
    {
        lineAnimation = GetComponent<PathLine>();
        circle = missionCircle?.GetComponent<Image>();
        // No star of the screen before may still be in flight over the map.
        Main.Instance?.jackpot?.Disable();
    }

    protected override void Start()
    {
        missionCompleted = ManagerUser.UserInfo.gamesCompleted.Contains(gameName);
        resting = !Scenes.Exists(gameName);
        lineAnimation?.SetAnimation(LineAnimationName(line, missionCompleted), false);
        if (circle != null)
        {
            circle.color = missionCompleted ? completed : toDo;
            var face = missionCompleted ? completedSprite : resting ? restingSprite ?? toDoSprite : toDoSprite;
            if (face != null)
            {
                circle.sprite = face;
            }
        }
        if (icon != null)
        {
            // Greyed, not faded: the circle's own lock must not show through the picture.
            icon.color = resting ? RestingTint : Color.White;
        }
        if (badge != null)
        {
            badge.sprite = missionCompleted ? wonBadge : resting ? restingBadge : null;
            badge.enabled = badge.sprite != null;
        }
        StartSequence(ShowCircle());
    }

    public static string LineAnimationName(LineType line, bool won)
    {
        var shape = line switch
        {
            LineType.Short => "short",
            LineType.Long => "long",
            _ => "straight",
        };
        return (won ? "green_" : "red_") + shape;
    }

    private IEnumerator ShowCircle()
    {
        yield return new WaitSeconds(CircleDelay);
        // The first mission not won yet beckons: the brightest thing on the map is the one to touch next.
        if (mm != null && mm.NextMission() == this && !resting)
        {
            missionCircle?.GetComponent<Animator>()?.SetBool("next", true);
        }
        missionCircle?.SetActive(true);
    }

    /// <summary>The mission's button was tapped.</summary>
    public void LoadMision() => StartSequence(Open());

    private IEnumerator Open()
    {
        mm?.OpenOrlan(index, gameName);
        yield return new WaitSeconds(0.5f);
    }
}

/// <summary>
/// A path segment of the map, drawn dot by dot from the mission before. Its animations are named
/// by colour and shape ("green_long", "red_short"): green dots once the mission is won.
/// </summary>
public sealed class PathLine : Component
{
    public Image[] dots = [];
    public Sprite? green;
    public Sprite? red;

    /// <summary>Seconds from the first dot to the last.</summary>
    public float drawTime = 0.6f;

    private float t;
    private bool drawing;
    private int shown;

    /// <summary>The animation set last, or null.</summary>
    public string? AnimationName { get; private set; }

    public bool Loop { get; private set; }

    public int shownDots => shown;

    public void SetAnimation(string animationName, bool loop)
    {
        AnimationName = animationName;
        Loop = loop;
        var won = animationName.StartsWith("green_", StringComparison.Ordinal);
        if (!won && !animationName.StartsWith("red_", StringComparison.Ordinal))
        {
            Log.Warning($"PathLine '{name}': no path is drawn as \"{animationName}\"");
            return;
        }
        var face = won ? green : red;
        foreach (var dot in dots)
        {
            dot.sprite = face;
            dot.enabled = false;
        }
        shown = 0;
        t = 0;
        drawing = true;
    }

    protected override void Update()
    {
        if (!drawing)
        {
            return;
        }
        t += Time.deltaTime;
        var k = drawTime <= 0 ? 1f : Mathx.Clamp01(t / drawTime);
        var target = (int)MathF.Ceiling(k * dots.Length - 1e-4f);
        while (shown < target && shown < dots.Length)
        {
            dots[shown++].enabled = true;
        }
        if (k >= 1f)
        {
            drawing = false;
        }
    }
}
