using Skylorn.Engine;

/// <summary>
/// One sound of the sound manager: a copy of the template object with an audio player. It removes
/// itself when its clip has played through (real time, so a paused game does not hold narrations
/// back), or when stopped.
/// </summary>
public sealed class ManagerSoundSource : Component
{
    public AudioPlayer? source;
    public AudioClip? clip;
    public bool loop;
    public List<ManagerSoundSource>? reference;
    public int channel;

    private float elapsed;
    private float fadeDuration;
    private float fadeTime;
    private float fadeFrom;

    // Music sinks under speech: the level the manager set, times this gain.
    private float level = 1f;
    private float duck = 1f;

    /// <summary>Started by <see cref="Play"/>; a queued sound waits with this false.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Stopped and on its way out; nothing it does counts any more.</summary>
    public bool isStopped { get; internal set; }

    public bool isFading => fadeDuration > 0;

    public void Init(AudioClip clip, bool loop, int channel, List<ManagerSoundSource> reference)
    {
        // Music that starts while someone speaks starts low.
        duck = reference == ManagerSound.BackgroundsL && ManagerSound.NarrationSounding ? ManagerSound.DUCK_GAIN : 1f;
        this.clip = clip;
        this.loop = loop;
        this.channel = channel;
        this.reference = reference;
        source ??= GetComponent<AudioPlayer>() ?? sceneObject.AddComponent<AudioPlayer>();
        source.clip = clip;
        source.Loop = loop;
    }

    public void Play()
    {
        if (isStopped || source == null || clip == null)
        {
            return;
        }
        isPlaying = true;
        elapsed = 0;
        source.Play();
    }

    public void Stop(float duration)
    {
        if (isStopped)
        {
            return;
        }
        if (duration > 0)
        {
            fadeDuration = duration;
            fadeTime = 0;
            fadeFrom = level;
            return;
        }
        ManagerSound.StopSound(this);
    }

    protected override void Update()
    {
        if (isStopped || !isPlaying)
        {
            return;
        }
        var dt = Time.unscaledDeltaTime;
        if (reference == ManagerSound.BackgroundsL)
        {
            Duck(dt);
        }
        if (!loop && clip != null)
        {
            elapsed += dt;
            if (elapsed >= clip.length)
            {
                Stop(0);
                return;
            }
        }
        if (fadeDuration > 0)
        {
            fadeTime += dt;
            if (fadeTime >= fadeDuration)
            {
                ManagerSound.StopSound(this);
                return;
            }
            if (source != null)
            {
                source.Volume = fadeFrom * duck * (1 - fadeTime / fadeDuration);
            }
        }
    }

    /// <summary>Moves the music's gain towards its place: down while a narration speaks, back up after.</summary>
    private void Duck(float dt)
    {
        var target = ManagerSound.NarrationSounding ? ManagerSound.DUCK_GAIN : 1f;
        if (duck == target)
        {
            return;
        }
        var step = (1f - ManagerSound.DUCK_GAIN) * dt / ManagerSound.DUCK_SECONDS;
        duck = duck < target ? MathF.Min(target, duck + step) : MathF.Max(target, duck - step);
        if (fadeDuration <= 0 && source != null)
        {
            source.Volume = level * duck;
        }
    }

    /// <summary>The player volume a volume change gives it; a fading sound keeps fading from the new level.</summary>
    internal void SetVolume(float v)
    {
        level = v;
        if (fadeDuration > 0)
        {
            fadeFrom = v;
            return;
        }
        if (source != null)
        {
            source.Volume = v * duck;
        }
    }

    /// <summary>The gain under speech now (1 when nothing is said; music only).</summary>
    public float duckGain => duck;

    protected override void OnDestroy()
    {
        // Destroyed by someone else (a test reset, a parent going away): the manager must not keep it queued.
        if (!isStopped)
        {
            ManagerSound.Forget(this);
        }
    }
}
