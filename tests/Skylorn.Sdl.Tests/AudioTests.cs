/*
 * Checks SDL sound output from clip to device: that voices keep time, loop, pause and end, and
 * that the right sample values come out. Timing tests open a fresh SdlRun, start voices and call
 * PumpUntil, which feeds the backend's Update while real time passes. Sample tests direct SDL's
 * disk driver to a temporary file, let the voices play out, dispose the run and read the raw
 * floats back. The last test asks for setups with no device and drives Update by hand, so it needs
 * no waiting.
 */
using System.Diagnostics;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl.Tests;

/// <summary>
/// The sound drivers used here (dummy, disk) play in real time on SDL's own thread, so these
/// tests wait on a real clock, each for well under a second, with generous bounds.
/// </summary>
public class AudioTests
{
    /// <summary>
    /// Builds a clip holding one value throughout, so any change of level between voice and device
    /// can be read straight off the output. The cast comes before the multiplication by channels,
    /// which keeps the array a whole number of frames: 0.2 s at 48000 in stereo gives 9600 * 2 =
    /// 19200 floats.
    /// </summary>
    private static AudioClip Constant(string name, float seconds, float value, int channels = 1, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate) * channels];
        Array.Fill(samples, value);
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Runs the sound output's frame work until <paramref name="done"/> or the timeout; returns the seconds taken.</summary>
    private static double PumpUntil(IAudioBackend audio, Func<bool> done, double timeout = 3)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first sleep, so one that already holds returns at
        // about 0 s without an Update. Running into the timeout raises nothing; callers must
        // assert the state they waited for. Passing () => false turns the call into a plain wait
        // that keeps the sound fed.
        while (!done() && clock.Elapsed.TotalSeconds < timeout)
        {
            Thread.Sleep(5);
            audio.Update(0.005f);
        }
        return clock.Elapsed.TotalSeconds;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_and_a_higher_pitch_ends_it_sooner()
    {
        using var run = new SdlRun();
        var audio = run.Backend.Audio;
        Assert.True(audio.HasDevice);
        Assert.Equal("dummy", audio.Driver);
        var clip = Constant("tone", 0.4f, 0.1f);
        var normal = audio.CreateVoice();
        var fast = audio.CreateVoice();
        fast.Pitch = 2f;
        normal.Play(clip, loop: false);
        fast.Play(clip, loop: false);
        Assert.True(normal.IsPlaying);
        Assert.True(fast.IsPlaying);

        var fastEnded = PumpUntil(audio, () => !fast.IsPlaying);
        var midway = normal.Position;
        var normalEnded = fastEnded + PumpUntil(audio, () => !normal.IsPlaying);

        Assert.False(normal.IsPlaying);
        Assert.InRange(normalEnded, 0.3, 1.4);
        // At pitch 2 the 0.4 s clip should last about 0.2 s. The upper bound is a share of the
        // other voice's time rather than a fixed number, so a slow machine stretches both sides
        // alike.
        Assert.InRange(fastEnded, 0.12, normalEnded * 0.75);
        Assert.InRange(midway, 0.05f, clip.length);
        Assert.Equal(0f, normal.Position);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_pauses_in_place_resumes_and_stops()
    {
        using var run = new SdlRun();
        var audio = run.Backend.Audio;
        var clip = Constant("hum", 0.1f, 0.1f, channels: 2, rate: 44100);
        var v = audio.CreateVoice();
        v.Play(clip, loop: true);
        // Four times the clip's 0.1 s, so a voice still playing afterwards must have started over.
        PumpUntil(audio, () => false, timeout: 0.4);
        Assert.True(v.IsPlaying);
        Assert.InRange(v.Position, 0f, clip.length);

        v.Pause();
        Assert.True(v.IsPaused);
        Assert.False(v.IsPlaying);
        var at = v.Position;
        PumpUntil(audio, () => false, timeout: 0.15);
        Assert.Equal(at, v.Position);

        v.Resume();
        Assert.True(v.IsPlaying);
        PumpUntil(audio, () => false, timeout: 0.1);
        Assert.True(v.IsPlaying);

        // No longer looping: what is queued plays out and the voice ends by itself.
        v.Loop = false;
        var ended = PumpUntil(audio, () => !v.IsPlaying);
        Assert.False(v.IsPlaying);
        Assert.InRange(ended, 0, 1.2);

        v.Play(clip, loop: true);
        v.Stop();
        Assert.False(v.IsPlaying);
        Assert.False(v.IsPaused);
        Assert.Equal(0f, v.Position);
        v.Dispose();
        Assert.Equal(0, audio.StreamCount);
    }

    [Fact]
    public void Samples_reach_the_device_scaled_by_the_voices_volume()
    {
        var file = Path.Combine(Path.GetTempPath(), $"skylorn-audio-{Guid.NewGuid():N}.raw");
        try
        {
            // SDL reads this hint when the device is opened, so it has to be set before SdlRun
            // starts.
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
            float loudest;
            // The block closes the device before the file is read, so the driver has finished
            // writing.
            using (var run = new SdlRun(options: new SdlOptions { AudioDriver = "disk" }))
            {
                var audio = run.Backend.Audio;
                Assert.Equal("disk", audio.Driver);
                var v = audio.CreateVoice();
                v.Volume = 0.5f;
                // At the device's own rate and channels, so no resampler rings at the clip's edges.
                v.Play(Constant("level", 0.2f, 0.5f, channels: 2, rate: 48000), loop: false);
                PumpUntil(audio, () => !v.IsPlaying);
                Assert.False(v.IsPlaying);
            }

            // The disk driver writes the device's own format: 32-bit floats.
            var bytes = File.ReadAllBytes(file);
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            loudest = samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
            Assert.InRange(loudest, 0.24f, 0.26f);
            // The clip is 19200 floats long and the bound asks for 14400 of them at 0.5 * 0.5 =
            // 0.25; the peak check alone would also pass on a single stray sample.
            Assert.True(samples.Count(s => MathF.Abs(s - 0.25f) < 0.01f) > 0.15 * 48000 * 2, "most of the clip came out at the set level");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_streamed_ogg_clip_is_decoded_as_it_plays_and_reaches_the_device_whole()
    {
        var file = Path.Combine(Path.GetTempPath(), $"skylorn-audio-{Guid.NewGuid():N}.raw");
        var ogg = Path.Combine(Path.GetDirectoryName(Fixtures())!, "tone_440hz_0.2s.ogg");
        try
        {
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
            var clip = SoundFiles.OpenOgg(ogg, "tone");
            Assert.True(clip.isStreamed);
            // The counter is static and outlives a single test, so the checks compare against its
            // value here: unchanged after a voice is created, and one higher once the clip has
            // played.
            var before = SoundFiles.streamsDecoded;
            using (var run = new SdlRun(options: new SdlOptions { AudioDriver = "disk" }))
            {
                var audio = run.Backend.Audio;
                var v = audio.CreateVoice();
                Assert.Equal(before, SoundFiles.streamsDecoded);
                v.Play(clip, loop: false);
                Assert.True(v.IsPlaying);
                var took = PumpUntil(audio, () => !v.IsPlaying);
                Assert.False(v.IsPlaying);
                Assert.InRange(took, 0.15, 1.5);
            }
            Assert.Equal(before + 1, SoundFiles.streamsDecoded);

            // The 0.2 s tone at -6 dB, resampled to the device's 48 kHz stereo.
            var bytes = File.ReadAllBytes(file);
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            Assert.InRange(samples.Max(MathF.Abs), 0.4f, 0.6f);
            var sounding = samples.Count(s => MathF.Abs(s) > 0.05f);
            // A sine peaking near 0.5 is under 0.05 for about 6% of the time, so roughly 18000 of
            // the 19200 floats should count. A clip cut to less than half falls below 9600, and
            // one played twice goes above 19200.
            Assert.InRange(sounding, 0.1 * 48000 * 2, 0.2 * 48000 * 2);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixtures are found whatever the
    /// working directory is. The caller strips the last segment, x, with GetDirectoryName, which
    /// leaves the Fixtures folder itself.
    /// </summary>
    private static string Fixtures([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Skylorn.Engine.Tests", "Resources", "Fixtures", "x");

    [Fact]
    public void Voices_summed_past_full_scale_reach_the_device_limited_below_it()
    {
        var file = Path.Combine(Path.GetTempPath(), $"skylorn-audio-{Guid.NewGuid():N}.raw");
        try
        {
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
            using (var run = new SdlRun(options: new SdlOptions { AudioDriver = "disk" }))
            {
                var audio = run.Backend.Audio;
                // ToArray makes the three voices once; a lazy query would create new ones each
                // time it is enumerated below.
                var voices = Enumerable.Range(0, 3).Select(_ => audio.CreateVoice()).ToArray();
                foreach (var v in voices)
                {
                    v.Play(Constant("loud", 0.2f, 0.8f, channels: 2, rate: 48000), loop: false);
                }
                PumpUntil(audio, () => voices.All(v => !v.IsPlaying));
            }
            var bytes = File.ReadAllBytes(file);
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            // 2.4 summed comes out just under full scale (not clamped first), never at it.
            Assert.InRange(samples.Max(), 0.99f, 0.999f);
            Assert.DoesNotContain(samples, s => MathF.Abs(s) >= 1f);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static TheoryData<string, SdlOptions> Silent => new()
    {
        { "an audio driver that does not exist", new SdlOptions { AudioDriver = "nonexistent" } },
        { "sound turned off", new SdlOptions { Audio = false } },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void Without_a_sound_device_voices_keep_time_silently_and_the_log_says_so_once(string why, SdlOptions options)
    {
        var lines = new List<string>();
        void Listen(string level, string message) => lines.Add(message);
        // Subscribed before the run starts, so a message logged during start-up is caught too.
        Log.Line += Listen;
        try
        {
            using var run = new SdlRun(options: options);
            var audio = run.Backend.Audio;
            Assert.False(audio.HasDevice, why);
            var v = audio.CreateVoice();
            Assert.IsType<TimedVoice>(v);
            audio.CreateVoice();
            v.Play(Constant("tone", 1f, 0.1f), loop: false);
            audio.Update(0.5f);
            Assert.True(v.IsPlaying);
            Assert.Equal(0.5f, v.Position, 3);
            // 0.5 + 0.6 = 1.1 s passes the clip's 1 s. The expected times come from the Update
            // arguments, so nothing here waits.
            audio.Update(0.6f);
            Assert.False(v.IsPlaying);
            Assert.Single(lines, l => l.StartsWith("No sound device: the game runs silent (", StringComparison.Ordinal));
        }
        finally
        {
            // Log.Line is static, so a handler left attached would go on collecting lines from
            // later tests.
            Log.Line -= Listen;
        }
    }
}
