using System.Buffers.Binary;
using System.Diagnostics;
using Skylorn.Engine.Synth;

namespace Skylorn.Engine;

/// <summary>
/// The game's effects and music, synthesised rather than shipped. Each clip is made on first
/// request and written to the data folder's cache as 16-bit PCM; later runs read it back, which is
/// far quicker than synthesising. Clips are rounded to 16-bit steps when made, so a clip read from
/// the cache is sample for sample the one that was built.
/// </summary>
public static class SoundBank
{
    /// <summary>Raise when any recipe changes, so caches of the old sounds are not used.</summary>
    public const int Version = 2;

    public const int SampleRate = Dsp.SampleRate;

    private static readonly Dictionary<string, Func<float[]>> Effects = new(StringComparer.Ordinal)
    {
        ["click"] = Recipes.Click,
        ["tap"] = Recipes.Tap,
        ["pop"] = Recipes.Pop,
        ["whoosh"] = Recipes.Whoosh,
        ["good"] = Recipes.Good,
        ["wrong"] = Recipes.Wrong,
        ["score"] = Recipes.Points,
        ["star_appear"] = Recipes.StarAppear,
        ["star_land"] = Recipes.StarLand,
        ["coin"] = Recipes.Coin,
        ["stars_spend"] = Recipes.StarsSpend,
        ["crowd_cheer"] = Recipes.CrowdCheer,
        ["victory"] = Recipes.Victory,
        ["loss"] = Recipes.Loss,
        ["jingle"] = Recipes.Jingle,
    };

    private static readonly Dictionary<string, Func<float[]>> Music = new(StringComparer.Ordinal)
    {
        ["music_menu"] = Recipes.MusicMenu,
        ["music_game_1"] = Recipes.MusicPuzzle,
        ["music_game_2"] = Recipes.MusicAction,
        ["music_game_3"] = Recipes.MusicCalm,
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Unknown = new(StringComparer.Ordinal);

    /// <summary>The sounds that <see cref="Prepare"/> is making on other cores right now.</summary>
    private static readonly HashSet<string> Building = new(StringComparer.Ordinal);
    private static bool writeWarned;

    private static readonly byte[] Magic = "SKSN"u8.ToArray();
    private const int HeaderSize = 20;

    public static IReadOnlyCollection<string> EffectNames => Effects.Keys;

    /// <summary>Music loops: play them with looping on; their ends join their starts without a seam.</summary>
    public static IReadOnlyCollection<string> MusicNames => Music.Keys;

    /// <summary>Off: always synthesise (tests of the recipes themselves).</summary>
    public static bool useDiskCache { get; set; } = true;

    /// <summary>Seconds spent synthesising and reading the cache this run, for the start-up log.</summary>
    public static double buildSeconds { get; private set; }

    public static double loadSeconds { get; private set; }

    public static string CacheFolder => Path.Combine(AppData.DataPath, "cache", "sound");

    public static bool Has(string name) => Effects.ContainsKey(name) || Music.ContainsKey(name);

    /// <summary>The named clip, made or read on first use; null (logged once) for a name the bank does not know.</summary>
    public static AudioClip? Get(string name)
    {
        lock (Gate)
        {
            AudioClip? clip;
            // A scene built while Prepare runs asks for sounds it is already making: waiting for
            // that one is quicker than making it a second time on the main thread (a music loop
            // takes a third of a second), and it keeps the first start-up short.
            while (!Clips.TryGetValue(name, out clip) && Building.Contains(name))
            {
                Monitor.Wait(Gate);
            }
            if (clip != null)
            {
                return clip;
            }
            if (!Effects.TryGetValue(name, out var recipe) && !Music.TryGetValue(name, out recipe))
            {
                if (Unknown.Add(name))
                {
                    Log.Warning($"The sound bank has no sound named '{name}'");
                }
                return null;
            }
            clip = useDiskCache ? ReadCache(name) : null;
            if (clip == null)
            {
                clip = Build(name, recipe);
                if (useDiskCache)
                {
                    WriteCache(clip);
                }
            }
            Clips[name] = clip;
            return clip;
        }
    }

    /// <summary>
    /// Makes (or reads) every sound now, so none is made in the middle of play. What is not cached
    /// is built on all cores: the recipes share nothing.
    /// </summary>
    public static void Prepare() => Prepare(withMusic: true);

    /// <summary>Makes (or reads) the effects only: what the first screens ask for while they are built.</summary>
    public static void PrepareEffects() => Prepare(withMusic: false);

    private static void Prepare(bool withMusic)
    {
        var missing = new List<(string name, Func<float[]> recipe)>();
        lock (Gate)
        {
            // The effects first, all of them before any music: the first screens ask for effects
            // while they are built, and the music only once the title shows.
            foreach (var table in withMusic ? new[] { Effects, Music } : new[] { Effects })
            {
                foreach (var (name, recipe) in table)
                {
                    if (Clips.ContainsKey(name) || Building.Contains(name))
                    {
                        continue;
                    }
                    var cached = useDiskCache ? ReadCache(name) : null;
                    if (cached != null)
                    {
                        Clips[name] = cached;
                    }
                    else
                    {
                        missing.Add((name, recipe));
                        Building.Add(name);
                    }
                }
            }
        }
        if (missing.Count == 0)
        {
            return;
        }
        var t0 = Stopwatch.GetTimestamp();
        try
        {
            // Each sound is handed out the moment it is made, so a caller waiting in Get waits
            // only for its own.
            var effects = missing.FindIndex(m => Music.ContainsKey(m.name));
            if (effects < 0)
            {
                effects = missing.Count;
            }
            Parallel.For(0, effects, MakeOne);
            Parallel.For(effects, missing.Count, MakeOne);

            void MakeOne(int i)
            {
                var (name, recipe) = missing[i];
                AudioClip? clip = null;
                var added = false;
                try
                {
                    clip = new AudioClip(name, recipe(), 1, SampleRate);
                }
                finally
                {
                    lock (Gate)
                    {
                        Building.Remove(name);
                        added = clip != null && Clips.TryAdd(name, clip);
                        Monitor.PulseAll(Gate);
                    }
                }
                if (added && useDiskCache)
                {
                    WriteCache(clip!);
                }
            }
        }
        finally
        {
            lock (Gate)
            {
                buildSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
                foreach (var (name, _) in missing)
                {
                    Building.Remove(name);
                }
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>Synthesises a clip without touching either cache.</summary>
    public static AudioClip Synthesize(string name)
    {
        if (!Effects.TryGetValue(name, out var recipe) && !Music.TryGetValue(name, out recipe))
        {
            throw new ArgumentException($"no sound named '{name}'", nameof(name));
        }
        return Build(name, recipe);
    }

    /// <summary>Forgets the clips held in memory (the disk cache stays), so the next request reads or builds again.</summary>
    public static void ForgetLoaded()
    {
        lock (Gate)
        {
            Clips.Clear();
            Unknown.Clear();
        }
    }

    private static AudioClip Build(string name, Func<float[]> recipe)
    {
        var t0 = Stopwatch.GetTimestamp();
        var clip = new AudioClip(name, recipe(), 1, SampleRate);
        buildSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return clip;
    }

    internal static string CachePath(string name) => Path.Combine(CacheFolder, $"{name}.v{Version}.pcm");

    private static AudioClip? ReadCache(string name)
    {
        var t0 = Stopwatch.GetTimestamp();
        string path;
        try
        {
            path = CachePath(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!File.Exists(path))
        {
            return null;
        }
        if (Music.ContainsKey(name))
        {
            return StreamCache(name, path);
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (bytes.Length < HeaderSize || !span[..4].SequenceEqual(Magic))
            {
                throw new InvalidDataException("bad header");
            }
            var version = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
            var rate = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
            if (version != Version || channels is < 1 or > 2 || rate != SampleRate || count < 1 || (long)count * 2 + HeaderSize != bytes.Length)
            {
                throw new InvalidDataException("the header does not match the file");
            }
            var samples = new float[count];
            var pcm = span[HeaderSize..];
            for (var i = 0; i < count; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]) / 32767f;
            }
            loadSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            return new AudioClip(name, samples, channels, rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A damaged entry is built again and overwritten.
            Log.Info($"Sound cache entry {Path.GetFileName(path)} is unusable ({e.Message}); making the sound again");
            return null;
        }
    }

    /// <summary>
    /// Music read from the cache is streamed from it as it plays: a loop is tens of seconds, and
    /// the file is already its only copy. Only the header is read here.
    /// </summary>
    private static AudioClip? StreamCache(string name, string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            long length;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, HeaderSize))
            {
                length = fs.Length;
                fs.ReadExactly(header);
            }
            var version = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var rate = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
            if (!header[..4].SequenceEqual(Magic) || version != Version || channels is < 1 or > 2 || rate != SampleRate || count < channels
                || (long)count * 2 + HeaderSize != length)
            {
                throw new InvalidDataException("the header does not match the file");
            }
            return new AudioClip(name, channels, rate, count / channels, () => new PcmFileReader(path, channels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            Log.Info($"Sound cache entry {Path.GetFileName(path)} is unusable ({e.Message}); making the sound again");
            return null;
        }
    }

    /// <summary>Reads a cache entry's 16-bit samples as they are needed, on the reading thread.</summary>
    private sealed class PcmFileReader : IClipReader
    {
        private readonly string path;
        private readonly int channels;
        private FileStream? file;
        private byte[] bytes = [];
        private long at;

        public PcmFileReader(string path, int channels)
        {
            this.path = path;
            this.channels = channels;
        }

        public int Read(Span<float> into)
        {
            try
            {
                file ??= new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
                file.Position = HeaderSize + at * 2;
                var want = (into.Length - into.Length % channels) * 2;
                if (bytes.Length < want)
                {
                    bytes = new byte[want];
                }
                var got = file.Read(bytes, 0, want);
                var n = got / 2 - got / 2 % channels;
                for (var i = 0; i < n; i++)
                {
                    into[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32767f;
                }
                at += n;
                return n;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The cache was cleared while playing: the rest is silence.
                return 0;
            }
        }

        public void Seek(long frame) => at = Math.Max(0, frame) * channels;

        public void Dispose()
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void WriteCache(AudioClip clip)
    {
        string? tmp = null;
        try
        {
            var path = CachePath(clip.name);
            Directory.CreateDirectory(CacheFolder);
            var samples = clip.samples;
            var bytes = new byte[HeaderSize + samples.Length * 2];
            var span = bytes.AsSpan();
            Magic.CopyTo(span);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], clip.channels);
            BinaryPrimitives.WriteInt32LittleEndian(span[12..], clip.frequency);
            BinaryPrimitives.WriteInt32LittleEndian(span[16..], samples.Length);
            for (var i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
            }
            tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, true);
            tmp = null;
            // Entries of older versions of this sound are dead weight now.
            foreach (var old in Directory.EnumerateFiles(CacheFolder, clip.name + ".v*.pcm"))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal))
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeWarned)
            {
                writeWarned = true;
                Log.Warning($"Cannot keep synthesised sounds in {CacheFolder} ({e.Message}); they will be made again at every start");
            }
        }
        finally
        {
            if (tmp != null)
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
