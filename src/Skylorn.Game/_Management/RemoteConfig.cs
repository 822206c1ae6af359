using System.Collections;
using System.Globalization;
using Skylorn.Engine;

public enum RemoteFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum RemoteFailureReason
{
    None,
    Error,
    Throttled,
    Other,
}

/// <summary>What the game needs of a remote-configuration service.</summary>
public interface IRemoteConfigService
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the current values and makes them the ones read; may run in the background.</summary>
    Task FetchAndActivateAsync();

    RemoteFetchStatus LastFetchStatus { get; }

    RemoteFailureReason LastFailureReason { get; }

    DateTime LastFetchTime { get; }

    DateTime ThrottledEndTime { get; }

    bool GetBool(string key);

    double GetDouble(string key);
}

/// <summary>
/// A service with no remote values: every fetch succeeds at once and every key answers its
/// registered default, so the game pays its usual rewards when it is offline or unconfigured.
/// </summary>
public sealed class DefaultsOnlyRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    public RemoteFailureReason LastFailureReason => RemoteFailureReason.None;

    public DateTime LastFetchTime { get; private set; }

    public DateTime ThrottledEndTime => default;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var pair in defaults)
        {
            values[pair.Key] = pair.Value;
        }
    }

    public Task FetchAndActivateAsync()
    {
        LastFetchStatus = RemoteFetchStatus.Success;
        LastFetchTime = DateTime.UtcNow;
        return Task.CompletedTask;
    }

    public bool GetBool(string key) => values.TryGetValue(key, out var v) && Convert.ToBoolean(v, CultureInfo.InvariantCulture);

    public double GetDouble(string key) => values.TryGetValue(key, out var v) ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : 0;
}

/// <summary>
/// The settings the maker can change without a release: the stars rewards, the pause between
/// forced ads and the use of cross-promotion. Defaults are registered at start, one fetch is made,
/// and its values are applied on the main thread, between frames.
/// </summary>
public static class RemoteConfig
{
    public static bool ads_enabled;
    public static bool cp_enabled;
    public static float cp_prob;
    public static float ad_timer;
    public static int gym_base_reward;
    public static int gym_bonus_reward;
    public static int mission_base_reward;
    public static int mission_bonus_reward;

    /// <summary>The service behind it; a real one replaces the defaults-only one before <see cref="Initialize"/>.</summary>
    public static IRemoteConfigService Service = new DefaultsOnlyRemoteConfig();

    /// <summary>Applies the fetched cooldown and cross-promotion flag to the ad settings (set by the ads package).</summary>
    public static Action<float, bool>? ApplyAdSettings;

    static RemoteConfig()
    {
        Runtime.ResetHooks += Reset;
    }

    public static IReadOnlyDictionary<string, object> Defaults { get; } = new Dictionary<string, object>
    {
        ["ads_enabled"] = false,
        ["cp_enabled"] = true,
        ["cp_prob"] = 0.1f,
        ["ad_timer"] = 60,
        ["gym_base_reward"] = 100,
        ["gym_bonus_reward"] = 600,
        ["mission_base_reward"] = 150,
        ["mission_bonus_reward"] = 900,
    };

    public static void Initialize()
    {
        Log.Info("RemoteConfig Init start");
        try
        {
            Service.SetDefaults(Defaults);
        }
        catch (Exception e)
        {
            Log.Error($"RemoteConfig: the defaults could not be registered: {e.Message}");
        }
        FetchDataAsync();
    }

    public static Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        Task task;
        try
        {
            task = Service.FetchAndActivateAsync();
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        var host = Main.Instance;
        if (host != null)
        {
            host.StartSequence(CompleteOnMainThread(task));
        }
        else
        {
            Log.Warning("RemoteConfig: no game controller to finish the fetch on; the values stay as they are");
        }
        return task;
    }

    private static IEnumerator CompleteOnMainThread(Task task)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        FetchComplete(task);
    }

    public static void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled)
        {
            Log.Warning("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            Log.Error("Fetch encountered an error.");
        }
        else
        {
            Log.Info("Fetch completed successfully!");
        }

        var s = Service;
        switch (s.LastFetchStatus)
        {
            case RemoteFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                return;
            case RemoteFetchStatus.Failure:
                switch (s.LastFailureReason)
                {
                    case RemoteFailureReason.Throttled:
                        Log.Warning("Fetch throttled until " + s.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case RemoteFailureReason.Error:
                        Log.Error("Fetch failed for unknown reason");
                        break;
                }
                return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", s.LastFetchTime));
        try
        {
            ads_enabled = s.GetBool("ads_enabled");
            cp_enabled = s.GetBool("cp_enabled");
            ad_timer = (float)s.GetDouble("ad_timer");
            cp_prob = (float)s.GetDouble("cp_prob");
            gym_base_reward = ToInt(s.GetDouble("gym_base_reward"));
            gym_bonus_reward = ToInt(s.GetDouble("gym_bonus_reward"));
            mission_base_reward = ToInt(s.GetDouble("mission_base_reward"));
            mission_bonus_reward = ToInt(s.GetDouble("mission_bonus_reward"));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error($"RemoteConfig: a remote value has the wrong type, the settings stay as they were: {e.Message}");
            return;
        }
        Log.Info("REMOTE ads_enabled: " + ads_enabled);
        Log.Info("REMOTE: cp_enabled: " + cp_enabled);
        Log.Info("REMOTE: ad_timer: " + ad_timer.ToString(CultureInfo.InvariantCulture));
        Log.Info("REMOTE: cp_prob: " + cp_prob.ToString(CultureInfo.InvariantCulture));
        Log.Info("REMOTE gym_base_reward: " + gym_base_reward);
        Log.Info("REMOTE: gym_bonus_reward: " + gym_bonus_reward);
        Log.Info("REMOTE: mission_base_reward: " + mission_base_reward);
        Log.Info("REMOTE: mission_bonus_reward: " + mission_bonus_reward);

        Main.gym_base_reward = gym_base_reward;
        Main.gym_bonus_reward = gym_bonus_reward;
        Main.mission_base_reward = mission_base_reward;
        Main.mission_bonus_reward = mission_bonus_reward;
        ApplyAdSettings?.Invoke(ad_timer, cp_enabled);
    }

    // Drops the fraction; a value out of the 32-bit range (a typo in the console) is refused, not wrapped.
    private static int ToInt(double v) => double.IsFinite(v) && v >= int.MinValue && v <= int.MaxValue ? (int)v : throw new OverflowException($"{v} is not a stars amount");

    private static void Reset()
    {
        ads_enabled = cp_enabled = false;
        cp_prob = ad_timer = 0;
        gym_base_reward = gym_bonus_reward = mission_base_reward = mission_bonus_reward = 0;
        Service = new DefaultsOnlyRemoteConfig();
        ApplyAdSettings = null;
    }
}
