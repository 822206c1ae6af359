using SDL;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl;

/// <summary>
/// One playback device; each voice is an SDL audio stream bound to it, so SDL mixes them and
/// converts every clip's rate and channels to the device's. Without a device the voices are the
/// engine's silent timed voices, so the game's waits for sounds still end.
/// </summary>
public sealed unsafe class SdlAudio : IAudioBackend
{
    private readonly List<SdlVoice> voices = new();

    // Owns the silent voices: advances them and forgets them when they are released.
    private readonly RecordingAudio silent = new();
    private SDL_AudioDeviceID device;
    private bool subsystem;

    internal SdlAudio(bool enabled)
    {
        string reason;
        if (!enabled)
        {
            reason = "sound was turned off";
        }
        else if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            reason = SDL_GetError() ?? "";
        }
        else
        {
            subsystem = true;
            var want = DeviceSpec;
            device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &want);
            reason = device == 0 ? SDL_GetError() ?? "" : "";
        }
        if (device == 0)
        {
            if (subsystem)
            {
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                subsystem = false;
            }
            Log.Warning($"No sound device: the game runs silent ({(string.IsNullOrEmpty(reason) ? "no reason given" : reason)})");
            return;
        }
        Driver = SDL_GetCurrentAudioDriver();
        SDL_AudioSpec got;
        int frames;
        if (SDL_GetAudioDeviceFormat(device, &got, &frames))
        {
            Log.Info($"Audio driver: {Driver}, {got.freq} Hz, {got.channels} channels, {frames} frames a buffer");
        }
        else
        {
            Log.Info($"Audio driver: {Driver}");
        }
    }

    /// <summary>What streams hand to the device; SDL converts on to whatever the hardware takes.</summary>
    internal static SDL_AudioSpec DeviceSpec => new() { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };

    public bool HasDevice => device != 0;

    /// <summary>SDL's name for the sound driver in use, or null without a device.</summary>
    public string? Driver { get; }

    internal SDL_AudioDeviceID Device => device;

    /// <summary>Voices playing through the device (not the silent ones).</summary>
    public int StreamCount => voices.Count;

    public IVoice CreateVoice()
    {
        if (device != 0)
        {
            var v = SdlVoice.Create(this);
            if (v != null)
            {
                voices.Add(v);
                return v;
            }
        }
        return silent.CreateVoice();
    }

    public void Update(float realDelta)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            voices[i].Update();
        }
        silent.Update(realDelta);

        // The recording of what was played is for tests of the headless host; here it would only grow.
        silent.Played.Clear();
    }

    internal void Forget(SdlVoice v) => voices.Remove(v);

    public void Dispose()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Dispose();
        }
        if (device != 0)
        {
            SDL_CloseAudioDevice(device);
            device = 0;
        }
        if (subsystem)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            subsystem = false;
        }
    }
}

/// <summary>
/// A clip on its own audio stream. A clip that plays once is queued whole at once, so a slow frame
/// cannot starve it; a looping one is topped up a little at a time. Pausing unbinds the stream,
/// which keeps what is queued and so the place in the clip.
/// </summary>
internal sealed unsafe class SdlVoice : IVoice
{
    /// <summary>A looping clip is topped up when less than this much (seconds) is left queued.</summary>
    private const float LoopAhead = 0.25f;

    /// <summary>Most seconds of a looping clip put in one go.</summary>
    private const float LoopChunk = 0.5f;

    private readonly SdlAudio owner;
    private SDL_AudioStream* stream;
    private SDL_AudioSpec source;
    private AudioClip? clip;
    private int startFrame;
    private int feedFrame;
    private long putFrames;
    private bool wrapped;
    private bool playing;
    private bool paused;
    private bool loop;
    private float volume = 1f;
    private float pitch = 1f;

    private SdlVoice(SdlAudio owner, SDL_AudioStream* stream, SDL_AudioSpec source)
    {
        this.owner = owner;
        this.stream = stream;
        this.source = source;
    }

    internal static SdlVoice? Create(SdlAudio owner)
    {
        var src = SdlAudio.DeviceSpec;
        var dst = SdlAudio.DeviceSpec;
        var s = SDL_CreateAudioStream(&src, &dst);
        if (s == null)
        {
            Log.Error($"Cannot make a sound stream, this sound stays silent: {SDL_GetError()}");
            return null;
        }
        if (!SDL_BindAudioStream(owner.Device, s))
        {
            Log.Error($"Cannot connect a sound stream to the device, this sound stays silent: {SDL_GetError()}");
            SDL_DestroyAudioStream(s);
            return null;
        }
        return new SdlVoice(owner, s, src);
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (stream != null)
            {
                SDL_SetAudioStreamGain(stream, volume);
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            // SDL takes ratios in 0.01..100; past those it refuses and keeps the old one.
            pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 100f) : 1f;
            if (stream != null)
            {
                SDL_SetAudioStreamFrequencyRatio(stream, pitch);
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop && !value && playing && stream != null)
            {
                // No more top-ups: let the resampler give out its last samples too.
                SDL_FlushAudioStream(stream);
            }
            loop = value;
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing || paused)
            {
                return false;
            }
            if (!loop && QueuedFrames() == 0)
            {
                playing = false;
            }
            return playing;
        }
    }

    public bool IsPaused => paused;

    public float Position
    {
        get
        {
            if (clip == null || (!playing && !paused))
            {
                return 0f;
            }
            var frames = clip.frameCount;
            var at = startFrame + (putFrames - QueuedFrames());
            if (at >= frames)
            {
                at = wrapped ? at % frames : frames;
            }
            return (float)at / clip.frequency;
        }
    }

    public void Play(AudioClip c, bool loopIt, float startAt = 0)
    {
        if (stream == null)
        {
            return;
        }
        SDL_ClearAudioStream(stream);
        if (paused)
        {
            SDL_BindAudioStream(owner.Device, stream);
            paused = false;
        }
        clip = c;
        loop = loopIt;
        playing = false;
        putFrames = 0;
        wrapped = false;
        var frames = c.frameCount;
        if (frames == 0)
        {
            return;
        }
        if (c.channels != source.channels || c.frequency != source.freq)
        {
            var want = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = c.channels, freq = c.frequency };
            if (!SDL_SetAudioStreamFormat(stream, &want, null))
            {
                Log.Error($"Cannot play {c.name} ({c.channels} channels at {c.frequency} Hz): {SDL_GetError()}");
                return;
            }
            source = want;
        }
        SDL_SetAudioStreamGain(stream, volume);
        SDL_SetAudioStreamFrequencyRatio(stream, pitch);

        startFrame = float.IsFinite(startAt) ? (int)Math.Clamp((long)(startAt * c.frequency), 0, frames) : 0;
        if (startFrame >= frames)
        {
            startFrame = loopIt ? 0 : frames;
        }
        feedFrame = startFrame;
        if (startFrame == frames)
        {
            return;
        }
        playing = true;
        if (loop)
        {
            TopUp();
        }
        else
        {
            Put(startFrame, frames - startFrame);
            feedFrame = frames;
            SDL_FlushAudioStream(stream);
        }
    }

    public void Stop()
    {
        if (stream == null)
        {
            return;
        }
        SDL_ClearAudioStream(stream);
        if (paused)
        {
            SDL_BindAudioStream(owner.Device, stream);
        }
        playing = false;
        paused = false;
        putFrames = 0;
        wrapped = false;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            SDL_UnbindAudioStream(stream);
            paused = true;
        }
    }

    public void Resume()
    {
        if (paused)
        {
            SDL_BindAudioStream(owner.Device, stream);
            paused = false;
        }
    }

    internal void Update()
    {
        if (!playing || paused || clip == null)
        {
            return;
        }
        if (loop)
        {
            TopUp();
        }
        else if (QueuedFrames() == 0)
        {
            playing = false;
        }
    }

    private void TopUp()
    {
        var c = clip!;
        var frames = c.frameCount;
        var ahead = (long)(LoopAhead * c.frequency * pitch) + 1;
        var chunk = Math.Max(1, (int)(LoopChunk * c.frequency));

        // Bounded so a very short clip at a very high pitch cannot spin here.
        for (var guard = 0; guard < 256 && QueuedFrames() < ahead; guard++)
        {
            if (feedFrame >= frames)
            {
                feedFrame = 0;
                wrapped = true;
            }
            var n = Math.Min(frames - feedFrame, chunk);
            Put(feedFrame, n);
            feedFrame += n;
        }
    }

    private void Put(int from, int count)
    {
        var c = clip!;
        var ch = c.channels;
        fixed (float* p = c.samples)
        {
            if (!SDL_PutAudioStreamData(stream, (IntPtr)(p + (long)from * ch), count * ch * sizeof(float)))
            {
                Log.Error($"Cannot queue {c.name}: {SDL_GetError()}");
                return;
            }
        }
        putFrames += count;
    }

    private long QueuedFrames()
    {
        if (stream == null)
        {
            return 0;
        }
        var bytes = SDL_GetAudioStreamQueued(stream);
        return bytes <= 0 ? 0 : bytes / (source.channels * sizeof(float));
    }

    public void Dispose()
    {
        if (stream == null)
        {
            return;
        }
        SDL_DestroyAudioStream(stream);
        stream = null;
        playing = false;
        paused = false;
        owner.Forget(this);
    }
}
