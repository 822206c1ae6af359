using Skylorn.Engine;

/// <summary>
/// Every sound of the game starts and stops here. Three types (music, effects, narrations), each
/// with its own volume, and 12 channels; a channel is a queue whose head plays: a low-priority
/// sound waits its turn, a high-priority one plays at once beside the others, a clearing one
/// stops the channel first. Narrations are asked for by name and played from the profile
/// language's folder, so the same key speaks every language.
/// </summary>
public static class ManagerSound
{
    public const int MAX_CHANNELS = 12;

    public const int TYPE_BACKGROUND = 1;
    public const int TYPE_EFFECT = 2;
    public const int TYPE_NARRATION = 4;

    public const int FLAG_PRIORITY_LOW = 1;
    public const int FLAG_PRIORITY_HIGH = 2;
    public const int FLAG_CLEAR_CHANNEL = 4;

    public const string NarrationsFolder = "Narrations";

    /// <summary>The music's gain while a narration is said: about 10 dB down, so speech is heard over it.</summary>
    public const float DUCK_GAIN = 0.316f;

    /// <summary>Seconds the music takes to go down under speech, and to come back after.</summary>
    public const float DUCK_SECONDS = 0.3f;

    public static SceneObject? Source;

    public static float VOLUME_GLOBAL = 1f;
    public static float VOLUME_BACKGROUND = 1f;
    public static float VOLUME_EFFECTS = 1f;
    public static float VOLUME_NARRATIONS = 1f;

    public static float MAX_GLOBAL = 1f;
    public static float MAX_BACKGROUND = 1f;
    public static float MAX_EFFECTS = 1f;
    public static float MAX_NARRATIONS = 1f;

    public static bool MUTED;

    public static List<ManagerSoundSource> BackgroundsL = new();
    public static List<ManagerSoundSource> EffectsL = new();
    public static List<ManagerSoundSource> NarrationsL = new();
    public static List<ManagerSoundSource>[] Channels = NewChannels();

    // The current language's narrations by name. A clip is only its file's headers until it plays,
    // and then it is decoded from the file as it sounds: a language holds minutes of speech.
    private static readonly Dictionary<string, AudioClip?> Narrations = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Keys = new(StringComparer.Ordinal);
    private static string? narrationLanguage;
    private static int narrationGeneration;
    private static int holdAdvance;
    private static bool warnedNoTemplate;

    static ManagerSound()
    {
        Runtime.ResetHooks += Reset;
    }

    /// <summary>The language whose narrations are loaded, or none.</summary>
    public static string? NarrationLanguage => narrationLanguage;

    /// <summary>How many narrations the loaded language folder holds.</summary>
    public static int NarrationCount => Narrations.Count;

    /// <summary>
    /// Read the headers of the language's narrations in the background after loading, so a first
    /// play does not open and check its file in the middle of play. Nothing is decoded ahead.
    /// Only where they can be heard: without a sound device a first play reads its header.
    /// </summary>
    public static bool WarmNarrations = true;

    /// <summary>The background decoding of the loaded language, while it runs (tests wait on it).</summary>
    public static Task? NarrationWarmUp { get; private set; }

    public static void Init(SceneObject? sourceModel, float backgroundMax, float effectMax, float narrationMax, float globalMax)
    {
        if (BackgroundsL.Count + EffectsL.Count + NarrationsL.Count > 0)
        {
            StopAll(0);
        }
        Source = sourceModel;
        MAX_BACKGROUND = backgroundMax;
        MAX_EFFECTS = effectMax;
        MAX_NARRATIONS = narrationMax;
        MAX_GLOBAL = globalMax;
        SetGlobalVolume(1);
        SetEffectVolume(1);
        SetNarrationVolume(1);
        SetBackgroundVolume(1);
        Channels = NewChannels();
        BackgroundsL = new List<ManagerSoundSource>();
        EffectsL = new List<ManagerSoundSource>();
        NarrationsL = new List<ManagerSoundSource>();
        LoadNarrations();
    }

    // ---- playing ----

    public static ManagerSoundSource? PlayBackground(AudioClip? clip) => PlaySound(clip, true, 0, FLAG_CLEAR_CHANNEL, TYPE_BACKGROUND);

    public static ManagerSoundSource? PlayEffect(AudioClip? clip) => PlaySound(clip, false, 1, FLAG_PRIORITY_HIGH, TYPE_EFFECT);

    public static ManagerSoundSource? PlayNarration(AudioClip? clip) => PlaySound(FindNarration(clip), false, 2, FLAG_PRIORITY_LOW, TYPE_NARRATION);

    public static ManagerSoundSource? PlaySound(AudioClip? clip, bool looped, int channel, int priority, int type)
    {
        if (clip == null || channel < 0 || channel >= MAX_CHANNELS)
        {
            return null;
        }
        var sound = NewSound();
        var (list, volume) = type switch
        {
            TYPE_NARRATION => (NarrationsL, VOLUME_NARRATIONS),
            TYPE_BACKGROUND => (BackgroundsL, VOLUME_BACKGROUND),
            _ => (EffectsL, VOLUME_EFFECTS),
        };
        sound.Init(clip, looped, channel, list);
        sound.SetVolume(VOLUME_GLOBAL * volume);
        list.Add(sound);

        var queue = Channels[channel];
        if ((priority & FLAG_CLEAR_CHANNEL) != 0)
        {
            StopChannel(channel);
            queue.Add(sound);
            sound.Play();
        }
        else if ((priority & FLAG_PRIORITY_LOW) != 0)
        {
            queue.Add(sound);
            if (queue.Count == 1)
            {
                sound.Play();
            }
        }
        else if ((priority & FLAG_PRIORITY_HIGH) != 0)
        {
            queue.Insert(0, sound);
            sound.Play();
        }
        return sound;
    }

    private static ManagerSoundSource NewSound()
    {
        SceneObject copy;
        if (Source != null && !Source.destroyed)
        {
            copy = SceneObject.Instantiate(Source);
        }
        else
        {
            if (!warnedNoTemplate)
            {
                warnedNoTemplate = true;
                Log.Warning("ManagerSound: no sound template was set up; sounds use a plain player");
            }
            copy = new SceneObject("Sound");
            copy.SetActive(false);
        }
        // Music and narrations go on through screen changes; whoever started them stops them.
        SceneObject.DontDestroyOnLoad(copy);
        var sound = copy.GetComponent<ManagerSoundSource>() ?? copy.AddComponent<ManagerSoundSource>();
        copy.SetActive(true);
        return sound;
    }

    // ---- stopping ----

    public static void StopSound(ManagerSoundSource? sound)
    {
        if (sound == null || sound.isStopped)
        {
            return;
        }
        sound.isStopped = true;
        sound.source?.Stop();
        Forget(sound);
        if (!sound.sceneObject.destroyed)
        {
            SceneObject.DestroyImmediate(sound.sceneObject);
        }
    }

    /// <summary>Takes a sound out of its queue and type list and lets its channel go on.</summary>
    internal static void Forget(ManagerSoundSource sound)
    {
        var ch = sound.channel;
        var queue = ch >= 0 && ch < Channels.Length ? Channels[ch] : null;
        queue?.Remove(sound);
        sound.reference?.Remove(sound);
        if (queue != null && holdAdvance == 0)
        {
            AdvanceChannel(queue);
        }
    }

    private static void AdvanceChannel(List<ManagerSoundSource> queue)
    {
        if (queue.Count > 0 && !queue[0].isPlaying)
        {
            queue[0].Play();
        }
    }

    public static void StopChannel(int channel, float duration = 0)
    {
        if (channel < 0 || channel >= MAX_CHANNELS)
        {
            return;
        }
        StopEvery(Channels[channel]);
    }

    public static void StopType(int type, float duration = 0)
    {
        var list = type switch
        {
            TYPE_BACKGROUND => BackgroundsL,
            TYPE_EFFECT => EffectsL,
            TYPE_NARRATION => NarrationsL,
            _ => null,
        };
        if (list == null)
        {
            Log.Error($"ManagerSound.StopType: {type} is not a sound type (1, 2 or 4)");
            return;
        }
        StopEvery(list);
    }

    public static void StopAll(float duration = 0)
    {
        for (var i = 0; i < MAX_CHANNELS; i++)
        {
            StopChannel(i, duration);
        }
    }

    // While a whole list goes, the sounds queued behind must not start for the moment they would live.
    private static void StopEvery(List<ManagerSoundSource> list)
    {
        holdAdvance++;
        try
        {
            while (list.Count > 0)
            {
                var s = list[0];
                StopSound(s);
                if (list.Count > 0 && list[0] == s)
                {
                    list.RemoveAt(0);
                }
            }
        }
        finally
        {
            holdAdvance--;
        }
        if (holdAdvance == 0)
        {
            foreach (var queue in Channels)
            {
                AdvanceChannel(queue);
            }
        }
    }

    /// <summary>True while a narration is being said (not merely queued).</summary>
    public static bool NarrationSounding
    {
        get
        {
            for (var i = 0; i < NarrationsL.Count; i++)
            {
                var n = NarrationsL[i];
                if (n.isPlaying && !n.isStopped)
                {
                    return true;
                }
            }
            return false;
        }
    }

    // ---- volumes ----

    /// <summary>0 below 0; as given up to 1; a percentage from 1 to 100; 1 from 100 on.</summary>
    public static float Clamped(float x)
    {
        if (!(x >= 0))
        {
            return 0;
        }
        if (x <= 1)
        {
            return x;
        }
        return x < 100 ? x / 100f : 1f;
    }

    public static void SetGlobalVolume(float v)
    {
        VOLUME_GLOBAL = Clamped(MAX_GLOBAL * v);
        Refresh(BackgroundsL, VOLUME_BACKGROUND);
        Refresh(EffectsL, VOLUME_EFFECTS);
        Refresh(NarrationsL, VOLUME_NARRATIONS);
    }

    public static void SetBackgroundVolume(float v)
    {
        VOLUME_BACKGROUND = Clamped(MAX_BACKGROUND * v);
        Refresh(BackgroundsL, VOLUME_BACKGROUND);
    }

    public static void SetEffectVolume(float v)
    {
        VOLUME_EFFECTS = Clamped(MAX_EFFECTS * v);
        Refresh(EffectsL, VOLUME_EFFECTS);
    }

    public static void SetNarrationVolume(float v)
    {
        VOLUME_NARRATIONS = Clamped(MAX_NARRATIONS * v);
        Refresh(NarrationsL, VOLUME_NARRATIONS);
    }

    private static void Refresh(List<ManagerSoundSource> list, float typeVolume)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].SetVolume(VOLUME_GLOBAL * typeVolume);
        }
    }

    /// <summary>Silences or restores the music only; returns whether it is now muted.</summary>
    public static bool Mute()
    {
        MUTED = !MUTED;
        // Unmuted, the music comes back at the level a parent chose, not at full volume.
        SetBackgroundVolume(MUTED ? 0 : ParentsSettings.Music);
        return MUTED;
    }

    // ---- narrations ----

    /// <summary>
    /// A clip that only names a narration. Scenes hand these to <see cref="PlayNarration"/>; what is
    /// heard comes from the language folder.
    /// </summary>
    public static AudioClip NarrationKey(string name)
    {
        if (!Keys.TryGetValue(name, out var key))
        {
            key = new AudioClip(name, Array.Empty<float>(), 1, 22050);
            Keys[name] = key;
        }
        return key;
    }

    public static AudioClip[] NarrationKeys(string name, int count)
    {
        var keys = new AudioClip[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = NarrationKey(name + "_" + i);
        }
        return keys;
    }

    public static void LoadNarrations()
    {
        Narrations.Clear();
        ReportedMissing.Clear();
        var lang = ManagerUser.UserInfo?.Language;
        if (string.IsNullOrEmpty(lang) || Array.IndexOf(LanguageCodes.All, lang) < 0)
        {
            // The profile keeps its language to the eight codes; anything else cannot name a folder.
            Log.Error($"ManagerSound: no narrations for the language '{lang}'");
            narrationLanguage = null;
            return;
        }
        narrationLanguage = lang;
        var dir = Path.Combine(AppData.AssetsPath, NarrationsFolder, lang);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var ext = Path.GetExtension(file);
                if (ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase) || ext.Equals(".wav", StringComparison.OrdinalIgnoreCase))
                {
                    Narrations[Path.GetFileNameWithoutExtension(file)] = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ManagerSound: cannot read the narrations of '{lang}' in {dir}: {e.Message}");
        }
        Log.Info($"Narrations of '{lang}': {Narrations.Count}");
        if (WarmNarrations && Narrations.Count > 0 && Audio.Backend is { HasDevice: true })
        {
            StartWarmUp(NarrationsFolder + "/" + lang);
        }
    }

    // The resource cache reads a folder's headers on all cores outside its lock; what it holds is found at once later.
    private static void StartWarmUp(string folder)
    {
        var generation = Interlocked.Increment(ref narrationGeneration);
        NarrationWarmUp = Task.Run(() =>
        {
            try
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                var clips = Resources.LoadAllClips(folder);
                Log.Info($"Narrations ready to stream from {folder}: {clips.Length} in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
            }
            catch (Exception e)
            {
                Log.Warning($"ManagerSound: the narrations of {folder} could not be read ahead: {e.Message}");
            }
            if (Volatile.Read(ref narrationGeneration) != generation)
            {
                // The language changed while this ran: the old language must not stay in memory.
                Resources.UnloadFolder(folder);
            }
        });
    }

    public static void UnloadNarrations()
    {
        Interlocked.Increment(ref narrationGeneration);
        if (narrationLanguage != null)
        {
            Resources.UnloadFolder(NarrationsFolder + "/" + narrationLanguage);
        }
        Narrations.Clear();
        ReportedMissing.Clear();
        narrationLanguage = null;
    }

    /// <summary>The loaded narration named like <paramref name="clip"/>, or none (said once in the log).</summary>
    public static AudioClip? FindNarration(AudioClip? clip)
    {
        if (clip == null)
        {
            return null;
        }
        var name = clip.name;
        if (Narrations.TryGetValue(name, out var loaded))
        {
            if (loaded != null)
            {
                return loaded;
            }
            loaded = Resources.LoadClip(NarrationsFolder + "/" + narrationLanguage + "/" + name);
            if (loaded != null)
            {
                Narrations[name] = loaded;
                return loaded;
            }
        }
        if (ReportedMissing.Add(name))
        {
            Log.Warning($"Narration '{name}' is missing for the language '{narrationLanguage}'; nothing is said");
        }
        return null;
    }

    // ---- plumbing ----

    private static List<ManagerSoundSource>[] NewChannels()
    {
        var c = new List<ManagerSoundSource>[MAX_CHANNELS];
        for (var i = 0; i < c.Length; i++)
        {
            c[i] = new List<ManagerSoundSource>();
        }
        return c;
    }

    private static void Reset()
    {
        Source = null;
        VOLUME_GLOBAL = VOLUME_BACKGROUND = VOLUME_EFFECTS = VOLUME_NARRATIONS = 1f;
        MAX_GLOBAL = MAX_BACKGROUND = MAX_EFFECTS = MAX_NARRATIONS = 1f;
        MUTED = false;
        BackgroundsL = new List<ManagerSoundSource>();
        EffectsL = new List<ManagerSoundSource>();
        NarrationsL = new List<ManagerSoundSource>();
        Channels = NewChannels();
        Narrations.Clear();
        ReportedMissing.Clear();
        narrationLanguage = null;
        Interlocked.Increment(ref narrationGeneration);
        NarrationWarmUp = null;
        holdAdvance = 0;
        warnedNoTemplate = false;
    }
}
