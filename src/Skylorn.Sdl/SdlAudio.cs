using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        // Every voice is summed by SDL; the sum goes through the limiter before the device.
        if (!SDL_SetAudioPostmixCallback(device, &Limit, IntPtr.Zero))
        {
            Log.Warning($"The sound mix has no limiter, loud moments may crackle: {SDL_GetError()}");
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
        // Device voices are fed by SDL's audio thread as it plays; only the silent ones need the frame.
        silent.Update(realDelta);

        // The recording of what was played is for tests of the headless host; here it would only grow.
        silent.Played.Clear();
    }

    internal void Forget(SdlVoice v) => voices.Remove(v);

    /// <summary>
    /// Each voice goes into SDL's sum this much quieter (12 dB), and the sum is brought back up
    /// before the limiter: SDL clamps its sum to full scale, so without the room the limiter would
    /// only see sounds that had already clipped. One voice alone comes out at its own level.
    /// </summary>
    internal const float Headroom = 0.25f;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(IntPtr userdata, SDL_AudioSpec* spec, float* buffer, int bytes)
    {
        if (buffer == null || bytes <= 0)
        {
            return;
        }
        var mix = new Span<float>(buffer, bytes / sizeof(float));
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] *= 1f / Headroom;
        }
        SoftLimiter.Apply(mix);
    }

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
/// A clip on its own audio stream. SDL asks for samples on its audio thread as the device needs
/// them, and the voice reads them from the clip right then: a streamed clip is decoded from its
/// file while it plays, nothing is queued ahead beyond what the device is about to play, and a
/// slow frame on the main thread cannot starve the sound. Everything the audio thread touches is
/// changed only under the stream's lock. Pausing unbinds the stream, which keeps the place.
/// </summary>
internal sealed unsafe class SdlVoice : IVoice
{
    /// <summary>Most frames read from the clip in one go.</summary>
    private const int ChunkFrames = 1024;

    private readonly SdlAudio owner;
    private SDL_AudioStream* stream;
    private SDL_AudioSpec source;
    private GCHandle self;

    // Shared with the audio thread: only under the stream's lock.
    private AudioClip? clip;
    private IClipReader? reader;
    private float[] buffer = new float[ChunkFrames * 2];
    private int startFrame;
    private long putFrames;
    private bool wrapped;
    private bool ended;
    private bool loop;

    private bool playing;
    private bool paused;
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
        var v = new SdlVoice(owner, s, src);
        v.self = GCHandle.Alloc(v);
        if (!SDL_SetAudioStreamGetCallback(s, &Feed, GCHandle.ToIntPtr(v.self)))
        {
            Log.Error($"Cannot feed a sound stream, this sound stays silent: {SDL_GetError()}");
            v.Dispose();
            return null;
        }
        if (!SDL_BindAudioStream(owner.Device, s))
        {
            Log.Error($"Cannot connect a sound stream to the device, this sound stays silent: {SDL_GetError()}");
            v.Dispose();
            return null;
        }
        return v;
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (stream != null)
            {
                SDL_SetAudioStreamGain(stream, volume * SdlAudio.Headroom);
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
            if (stream == null)
            {
                loop = value;
                return;
            }
            // No longer looping: the clip plays on to its end and the voice stops there.
            SDL_LockAudioStream(stream);
            loop = value;
            SDL_UnlockAudioStream(stream);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing || paused || stream == null)
            {
                return playing && !paused;
            }
            SDL_LockAudioStream(stream);
            if (ended && QueuedFrames() == 0)
            {
                playing = false;
            }
            SDL_UnlockAudioStream(stream);
            return playing;
        }
    }

    public bool IsPaused => paused;

    public float Position
    {
        get
        {
            if (clip == null || (!playing && !paused) || stream == null)
            {
                return 0f;
            }
            SDL_LockAudioStream(stream);
            var frames = clip.frameCount;
            var at = startFrame + (putFrames - QueuedFrames());
            SDL_UnlockAudioStream(stream);
            if (at >= frames)
            {
                at = wrapped && frames > 0 ? at % frames : frames;
            }
            return (float)Math.Max(0, at) / clip.frequency;
        }
    }

    public void Play(AudioClip c, bool loopIt, float startAt = 0)
    {
        if (stream == null)
        {
            return;
        }
        if (paused)
        {
            SDL_BindAudioStream(owner.Device, stream);
            paused = false;
        }
        SDL_LockAudioStream(stream);
        try
        {
            SDL_ClearAudioStream(stream);
            reader?.Dispose();
            reader = null;
            clip = c;
            loop = loopIt;
            playing = false;
            ended = false;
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
            if (buffer.Length < ChunkFrames * c.channels)
            {
                buffer = new float[ChunkFrames * c.channels];
            }
            SDL_SetAudioStreamGain(stream, volume * SdlAudio.Headroom);
            SDL_SetAudioStreamFrequencyRatio(stream, pitch);

            startFrame = float.IsFinite(startAt) ? (int)Math.Clamp((long)(startAt * c.frequency), 0, frames) : 0;
            if (startFrame >= frames)
            {
                startFrame = loopIt ? 0 : frames;
            }
            if (startFrame == frames)
            {
                return;
            }
            reader = c.OpenReader();
            if (startFrame > 0)
            {
                reader.Seek(startFrame);
            }
            playing = true;
        }
        finally
        {
            SDL_UnlockAudioStream(stream);
        }
    }

    public void Stop()
    {
        if (stream == null)
        {
            return;
        }
        if (paused)
        {
            SDL_BindAudioStream(owner.Device, stream);
        }
        SDL_LockAudioStream(stream);
        SDL_ClearAudioStream(stream);
        reader?.Dispose();
        reader = null;
        playing = false;
        paused = false;
        ended = false;
        putFrames = 0;
        wrapped = false;
        SDL_UnlockAudioStream(stream);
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

    /// <summary>SDL's request for more samples, on its audio thread, with the stream locked.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(IntPtr userdata, SDL_AudioStream* s, int additional, int total)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlVoice v)
            {
                v.FeedLocked(additional);
            }
        }
        catch (Exception e)
        {
            // Nothing may leave the audio thread; a voice that cannot read goes quiet.
            Log.Error($"A sound stopped: {e.Message}");
        }
    }

    private void FeedLocked(int additionalBytes)
    {
        if (!playing || ended || reader == null || clip == null)
        {
            return;
        }
        var ch = clip.channels;
        var need = Math.Max(1, additionalBytes / (ch * sizeof(float)));
        var emptyReads = 0;
        while (need > 0)
        {
            var n = reader.Read(buffer.AsSpan(0, Math.Min(need, ChunkFrames) * ch));
            if (n <= 0)
            {
                // Twice empty in a row: a clip that gives nothing even from its start.
                if (loop && clip.frameCount > 0 && ++emptyReads < 2)
                {
                    reader.Seek(0);
                    wrapped = true;
                    continue;
                }
                ended = true;
                SDL_FlushAudioStream(stream);
                return;
            }
            emptyReads = 0;
            fixed (float* p = buffer)
            {
                if (!SDL_PutAudioStreamData(stream, (IntPtr)p, n * sizeof(float)))
                {
                    ended = true;
                    return;
                }
            }
            putFrames += n / ch;
            need -= n / ch;
        }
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
        // Destroying the stream unbinds it first, so no request is running or comes after.
        SDL_DestroyAudioStream(stream);
        stream = null;
        reader?.Dispose();
        reader = null;
        if (self.IsAllocated)
        {
            self.Free();
        }
        playing = false;
        paused = false;
        owner.Forget(this);
    }
}
