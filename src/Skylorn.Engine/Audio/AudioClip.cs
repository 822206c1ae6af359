namespace Skylorn.Engine;

/// <summary>
/// Sound: float samples, interleaved by channel. A clip either holds its samples or is streamed:
/// it knows its format and length, and its samples are read from its file a piece at a time while
/// it plays, so minutes of speech never sit in memory as PCM.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? held;
    private readonly Func<IClipReader>? open;
    private readonly int frames;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels < 1 || frequency < 1)
        {
            throw new ArgumentException("a clip needs at least one channel and a positive sample rate");
        }
        this.name = name;
        held = samples;
        this.channels = channels;
        this.frequency = frequency;
        frames = samples.Length / channels;
    }

    /// <summary>A streamed clip of <paramref name="frameCount"/> frames whose samples come from <paramref name="openReader"/>.</summary>
    public AudioClip(string name, int channels, int frequency, int frameCount, Func<IClipReader> openReader)
    {
        if (channels < 1 || frequency < 1 || frameCount < 0)
        {
            throw new ArgumentException("a clip needs at least one channel, a positive sample rate and a length");
        }
        ArgumentNullException.ThrowIfNull(openReader);
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        frames = frameCount;
        open = openReader;
    }

    public string name { get; }

    /// <summary>
    /// Every sample. A streamed clip decodes them whole when asked (tools and tests; playing never
    /// asks) and keeps them only in a small shared cache, so asking again soon is cheap.
    /// </summary>
    public float[] samples => held ?? DecodedClips.Get(this);

    /// <summary>True when the samples are read from a file while playing rather than held.</summary>
    public bool isStreamed => held == null;

    public int channels { get; }

    public int frequency { get; }

    public int frameCount => frames;

    /// <summary>Seconds.</summary>
    public float length => (float)frameCount / frequency;

    /// <summary>A reader of the samples from the start; the caller disposes it. May run on any thread.</summary>
    public IClipReader OpenReader() => held != null ? new HeldClipReader(held, channels) : open!();

    public override string ToString() => $"AudioClip({name}, {length:0.00}s)";
}

/// <summary>The sound output of the run.</summary>
public static class Audio
{
    public static IAudioBackend? Backend { get; private set; }

    /// <summary>Every voice made, so a quit or a reset can stop them all.</summary>
    private static readonly List<IVoice> Voices = new();

    /// <summary>Overall volume applied on top of every player's own.</summary>
    public static float masterVolume = 1f;

    /// <summary>
    /// Voices given back by players that went, kept for the next player: an effect played on every
    /// tap would otherwise make (and the device open) a new stream each time.
    /// </summary>
    private static readonly Stack<IVoice> Idle = new();

    private const int MaxIdle = 16;

    public static void SetBackend(IAudioBackend? backend)
    {
        Backend = backend;
        Voices.Clear();
        Idle.Clear();
    }

    internal static IVoice? NewVoice()
    {
        if (Backend == null)
        {
            return null;
        }
        if (Idle.Count > 0)
        {
            return Idle.Pop();
        }
        var v = Backend.CreateVoice();
        Voices.Add(v);
        return v;
    }

    internal static void Release(IVoice v)
    {
        v.Stop();
        if (Idle.Count < MaxIdle && Voices.Contains(v))
        {
            v.Volume = 1f;
            v.Pitch = 1f;
            v.Loop = false;
            Idle.Push(v);
            return;
        }
        Voices.Remove(v);
        v.Dispose();
    }

    public static void StopAll()
    {
        foreach (var v in Voices)
        {
            v.Stop();
        }
    }
}

/// <summary>Plays clips on its object: play, pause, loop, volume, pitch. Many players can sound at once.</summary>
public sealed class AudioPlayer : Component
{
    private IVoice? voice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    public AudioClip? clip;
    public bool playOnAwake;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Mathx.Clamp01(value);
            if (voice != null)
            {
                // The master volume is multiplied in only here and in Play, so a change to it
                // reaches a sounding voice at the next of either.
                voice.Volume = volume * Audio.masterVolume;
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 8f);
            if (voice != null)
            {
                voice.Pitch = pitch;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null)
            {
                voice.Loop = value;
            }
        }
    }

    public bool isPlaying => voice != null && voice.IsPlaying;

    public bool isPaused => voice != null && voice.IsPaused;

    /// <summary>Seconds into the clip.</summary>
    public float time => voice?.Position ?? 0f;

    protected override void Awake()
    {
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    public void Play()
    {
        if (clip == null)
        {
            return;
        }
        voice ??= Audio.NewVoice();
        if (voice == null)
        {
            return;
        }
        voice.Volume = volume * Audio.masterVolume;
        voice.Pitch = pitch;
        voice.Play(clip, loop);
    }

    public void PlayOneShot(AudioClip c, float vol = 1f)
    {
        // Overwrites the player's own clip and volume, which a later Play then uses; it sounds on
        // the same single voice, not an extra one.
        clip = c;
        Volume = vol;
        Play();
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();

    public void Stop() => voice?.Stop();

    protected override void OnDestroy()
    {
        if (voice != null)
        {
            voice.Stop();
            Audio.Release(voice);
            voice = null;
        }
    }

    /// <summary>
    /// Gives the clone no voice, so it asks for its own on its first Play and its OnDestroy cannot
    /// release one held by another player.
    /// </summary>
    protected override void OnCloned() => voice = null;
}
