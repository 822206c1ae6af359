namespace Skylorn.Engine;

/// <summary>
/// Plays named animations on the <see cref="Skeleton"/> of its object. Each frame the parts go back
/// to their rest pose and every track adds its motion, track 0 first; the skeleton then writes the
/// result into the parts (after the frame's timed sequences, so slot colours set there show at once).
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private AnimationState? state;
    private Skeleton? skeleton;

    /// <summary>Played on track 0 when the object wakes, unless something was set before.</summary>
    public string? startingAnimation;

    public bool startingLoop = true;

    /// <summary>The loop flag <see cref="AnimationName"/> sets with.</summary>
    public bool loop = true;

    /// <summary>Multiplies the speed of everything this component plays.</summary>
    public float timeScale = 1f;

    /// <summary>Plays on real time, so the figure moves while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>Where names are looked up; the shared vocabulary unless a scene brings its own.</summary>
    public MotionLibrary library = MotionLibrary.Default;

    public AnimationState AnimationState
    {
        get
        {
            if (state == null)
            {
                state = new AnimationState(library);
            }
            else if (!ReferenceEquals(state.Library, library))
            {
                state.Library = library;
            }
            return state;
        }
    }

    public Skeleton Skeleton => skeleton ??= GetComponent<Skeleton>() ?? sceneObject.AddComponent<Skeleton>();

    /// <summary>The name of what track 0 plays, or null; setting it plays that name on track 0 with <see cref="loop"/>.</summary>
    public string? AnimationName
    {
        get => AnimationState.GetCurrent(0)?.Animation.Name;
        set
        {
            if (value == null)
            {
                AnimationState.ClearTrack(0);
            }
            else if (value != AnimationName)
            {
                AnimationState.SetAnimation(0, value, loop);
            }
        }
    }

    public bool flipX
    {
        get => Skeleton.flipX;
        set => Skeleton.flipX = value;
    }

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(startingAnimation) && AnimationState.GetCurrent(0) == null)
        {
            AnimationState.SetAnimation(0, startingAnimation, startingLoop);
        }
    }

    protected override void Update() => Step(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the tracks and writes this frame's offsets into the skeleton's pose.</summary>
    internal void Step(float dt)
    {
        var s = AnimationState;
        s.Update(dt * timeScale);
        var pose = Skeleton.Pose;
        pose.Reset();
        s.Apply(pose);
    }

    protected override void OnCloned()
    {
        // A copy plays on its own, starting with what the original was playing on track 0.
        var current = state?.GetCurrent(0);
        if (current != null && current.Animation.Recipe != null)
        {
            startingAnimation = current.Animation.Name;
            startingLoop = current.Loop;
        }
        state = null;
        skeleton = null;
    }
}
