using Skylorn.Engine;

/// <summary>
/// What a grown-up sets in the parents' corner, kept in the key-value settings: the three sound
/// volumes, the daily play-time limit and the comfort switches. Volumes are applied to the sound
/// manager at once and when the game starts.
/// </summary>
public static class ParentsSettings
{
    public const string MusicKey = "volume_music";
    public const string VoicesKey = "volume_voices";
    public const string EffectsKey = "volume_effects";
    public const string LimitKey = "play_limit_minutes";
    public const string GentleKey = "gentle_effects";
    public const string LargeTextKey = "large_text";

    /// <summary>The daily limits a parent can choose, in minutes; 0 is no limit.</summary>
    public static readonly int[] Limits = { 0, 15, 30, 60 };

    /// <summary>How much larger the interface labels are with large text on.</summary>
    public const float LargeTextScale = 1.2f;

    /// <summary>The music's level from 0 to 1 (the corner's music button still mutes it).</summary>
    public static float Music => Level(MusicKey);

    public static float Voices => Level(VoicesKey);

    public static float Effects => Level(EffectsKey);

    /// <summary>Minutes a day, one of <see cref="Limits"/>; a hand-edited odd value counts as no limit.</summary>
    public static int LimitMinutes
    {
        get
        {
            var m = Settings.GetInt(LimitKey, 0);
            return Array.IndexOf(Limits, m) >= 0 ? m : 0;
        }
        set
        {
            if (Array.IndexOf(Limits, value) < 0)
            {
                Log.Warning($"Play-time limit {value} is not one of 0, 15, 30, 60; not changed");
                return;
            }
            Settings.SetInt(LimitKey, value);
            Log.Info($"Parents: the daily limit is now {value} minutes");
        }
    }

    public static bool GentleEffects
    {
        get => Settings.GetInt(GentleKey, 0) != 0;
        set => Settings.SetInt(GentleKey, value ? 1 : 0);
    }

    public static bool LargeText
    {
        get => Settings.GetInt(LargeTextKey, 0) != 0;
        set => Settings.SetInt(LargeTextKey, value ? 1 : 0);
    }

    /// <summary>The factor interface labels are built with.</summary>
    public static float TextScale => LargeText ? LargeTextScale : 1f;

    /// <summary>Sets one of the three volume keys (clamped to 0..1, in steps of a tenth) and applies it at once.</summary>
    public static void SetLevel(string key, float level)
    {
        level = MathF.Round(Math.Clamp(float.IsFinite(level) ? level : 1f, 0f, 1f) * 10f) / 10f;
        Settings.SetFloat(key, level);
        Log.Info($"Parents: {key} is now {level:0.0}");
        ApplyVolumes();
    }

    public static float Level(string key)
    {
        var v = Settings.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>The main camera's "CameraShake", as a hit plays it; gentle effects keep the camera still.</summary>
    public static void ShakeCamera()
    {
        if (GentleEffects)
        {
            return;
        }
        Camera.main?.GetComponent<Animator>()?.Play("CameraShake");
    }

    /// <summary>Hands the saved volumes to the sound manager; the music stays silent while muted.</summary>
    public static void ApplyVolumes()
    {
        ManagerSound.SetBackgroundVolume(ManagerSound.MUTED ? 0 : Music);
        ManagerSound.SetNarrationVolume(Voices);
        ManagerSound.SetEffectVolume(Effects);
    }
}
