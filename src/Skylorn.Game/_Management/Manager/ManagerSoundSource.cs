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

    /// <summary>Started by <see cref="Play"/>; a queued sound waits with this false.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Stopped and on its way out; nothing it does counts any more.</summary>
    public bool isStopped { get; internal set; }

    public bool isFading => fadeDuration > 0;

    public void Init(AudioClip clip, bool loop, int channel, List<ManagerSoundSource> reference)
    {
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
            fadeFrom = source?.Volume ?? 0;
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
                source.Volume = fadeFrom * (1 - fadeTime / fadeDuration);
            }
        }
    }

    /// <summary>The player volume a volume change gives it; a fading sound keeps fading from the new level.</summary>
    internal void SetVolume(float v)
    {
        if (fadeDuration > 0)
        {
            fadeFrom = v;
            return;
        }
        if (source != null)
        {
            source.Volume = v;
        }
    }

    protected override void OnDestroy()
    {
        // Destroyed by someone else (a test reset, a parent going away): the manager must not keep it queued.
        if (!isStopped)
        {
            ManagerSound.Forget(this);
        }
    }
}
