using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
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

    /// <summary>Fetches the current values and makes them the ones read; may run in the background. Faults when the fetch fails.</summary>
    Task FetchAndActivateAsync();

    RemoteFetchStatus LastFetchStatus { get; }

    RemoteFailureReason LastFailureReason { get; }

    /// <summary>Why the last fetch failed, for the log.</summary>
    string FailureMessage { get; }

    DateTime LastFetchTime { get; }

    DateTime ThrottledEndTime { get; }

    bool GetBool(string key);

    double GetDouble(string key);

    /// <summary>What the last fetch has to say (remote values it ignored and why), to be logged on the main thread.</summary>
    IReadOnlyList<string> TakeMessages();
}

/// <summary>
/// The registered defaults and the values of the last successful fetch. A remote value replaces a
/// default only when the key is known and the value has the default's type; anything else is
/// reported and ignored, so one wrong value in the console never takes the others down with it.
/// </summary>
public abstract class RemoteConfigValues : IRemoteConfigService
{
    private readonly object gate = new();
    private readonly Dictionary<string, object> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> active = new(StringComparer.Ordinal);
    private readonly List<string> messages = new();
    private RemoteFetchStatus status = RemoteFetchStatus.Pending;
    private RemoteFailureReason reason = RemoteFailureReason.None;
    private string failure = "";
    private DateTime fetchTime;
    private DateTime throttledUntil;

    public RemoteFetchStatus LastFetchStatus
    {
        get
        {
            lock (gate)
            {
                return status;
            }
        }
    }

    public RemoteFailureReason LastFailureReason
    {
        get
        {
            lock (gate)
            {
                return reason;
            }
        }
    }

    public string FailureMessage
    {
        get
        {
            lock (gate)
            {
                return failure;
            }
        }
    }

    public DateTime LastFetchTime
    {
        get
        {
            lock (gate)
            {
                return fetchTime;
            }
        }
    }

    public DateTime ThrottledEndTime
    {
        get
        {
            lock (gate)
            {
                return throttledUntil;
            }
        }
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        lock (gate)
        {
            foreach (var pair in values)
            {
                defaults[pair.Key] = pair.Value;
            }
        }
    }

    public abstract Task FetchAndActivateAsync();

    public bool GetBool(string key)
    {
        lock (gate)
        {
            return Lookup(key) is bool b && b;
        }
    }

    public double GetDouble(string key)
    {
        lock (gate)
        {
            return Lookup(key) switch
            {
                double d => d,
                float f => f,
                int i => i,
                long l => l,
                _ => 0,
            };
        }
    }

    public IReadOnlyList<string> TakeMessages()
    {
        lock (gate)
        {
            var copy = messages.ToArray();
            messages.Clear();
            return copy;
        }
    }

    private object? Lookup(string key) => active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : null;

    protected void Note(string message)
    {
        lock (gate)
        {
            messages.Add(message);
        }
    }

    protected void MarkPending()
    {
        lock (gate)
        {
            status = RemoteFetchStatus.Pending;
        }
    }

    /// <summary>A fetch that brought these values (none for a source with no remote values).</summary>
    protected void Succeed(JsonElement? values, string source)
    {
        lock (gate)
        {
            active.Clear();
            if (values is { } obj)
            {
                foreach (var p in obj.EnumerateObject())
                {
                    if (!defaults.TryGetValue(p.Name, out var d))
                    {
                        messages.Add($"RemoteConfig: {source}: the unknown key \"{p.Name}\" is ignored");
                        continue;
                    }
                    var v = Convert(p.Value, d);
                    if (v == null)
                    {
                        messages.Add($"RemoteConfig: {source}: \"{p.Name}\" is {Shorten(p.Value.GetRawText())}, not {Describe(d)}; the default is kept");
                        continue;
                    }
                    active[p.Name] = v;
                }
            }
            status = RemoteFetchStatus.Success;
            reason = RemoteFailureReason.None;
            failure = "";
            fetchTime = DateTime.Now;
        }
    }

    protected void Fail(RemoteFailureReason why, string message, DateTime throttledEnd = default)
    {
        lock (gate)
        {
            status = RemoteFetchStatus.Failure;
            reason = why;
            failure = message;
            if (why == RemoteFailureReason.Throttled)
            {
                throttledUntil = throttledEnd;
            }
        }
    }

    private static object? Convert(JsonElement v, object d)
    {
        switch (d)
        {
            case bool:
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
            case int:
                // Whole-number settings drop a fraction later, but a value no 32-bit number holds is not one of them.
                return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var n) && double.IsFinite(n) && n >= int.MinValue && n < (double)int.MaxValue + 1 ? n : null;
            default:
                return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var x) && double.IsFinite(x) ? x : null;
        }
    }

    private static string Describe(object d) => d is bool ? "true or false" : d is int ? "a whole number" : "a number";

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>Parses a body that must be one JSON object; null and a reason when it is not.</summary>
    protected static JsonElement? ParseObject(string text, out string? error)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of settings";
                return null;
            }
            error = null;
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            error = "the answer is not JSON: " + e.Message;
            return null;
        }
    }
}

/// <summary>
/// The offline source: the values of "remote_config.json" in the data folder when there is one
/// (a developer's way to try other rewards), else no remote values at all, so every key answers
/// its default and an offline build pays its usual rewards. It always succeeds.
/// </summary>
public sealed class LocalRemoteConfig : RemoteConfigValues
{
    public const string FileName = "remote_config.json";
    private const int MaxBytes = 64 * 1024;

    public string FilePath => Path.Combine(AppData.DataPath, FileName);

    public override Task FetchAndActivateAsync()
    {
        var path = FilePath;
        JsonElement? values = null;
        if (File.Exists(path))
        {
            try
            {
                if (new FileInfo(path).Length > MaxBytes)
                {
                    Note($"RemoteConfig: {FileName} is larger than {MaxBytes} bytes; the defaults apply");
                }
                else
                {
                    values = ParseObject(File.ReadAllText(path), out var error);
                    if (error != null)
                    {
                        Note($"RemoteConfig: {FileName} cannot be used ({error}); the defaults apply");
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Note($"RemoteConfig: {FileName} cannot be read ({e.Message}); the defaults apply");
            }
        }
        Succeed(values, FileName);
        return Task.CompletedTask;
    }
}

/// <summary>
/// Fetches a JSON object of key → value from a web address. A slow server is given up on after
/// the time-out; a server that asks the game to come back later (HTTP 429) is reported as
/// throttling until the time it names.
/// </summary>
public sealed class HttpRemoteConfig : RemoteConfigValues
{
    private const int MaxBytes = 64 * 1024;
    private static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly Uri address;
    private readonly TimeSpan timeout;

    public HttpRemoteConfig(Uri address, TimeSpan timeout)
    {
        this.address = address;
        this.timeout = timeout;
    }

    public Uri Address => address;

    private static readonly Lazy<HttpClient> Client = new(() =>
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Skylorn/1.0");
        return c;
    });

    public override Task FetchAndActivateAsync()
    {
        if (LastFetchStatus == RemoteFetchStatus.Failure && LastFailureReason == RemoteFailureReason.Throttled && DateTime.Now < ThrottledEndTime)
        {
            return Task.FromException(new InvalidOperationException("throttled"));
        }
        MarkPending();
        LastFetch = Task.Run(FetchAsync);
        return LastFetch;
    }

    /// <summary>The fetch under way or done last (tools and tests wait on it).</summary>
    public Task? LastFetch { get; private set; }

    private async Task FetchAsync()
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var until = DateTime.Now + RetryAfter(response);
                Fail(RemoteFailureReason.Throttled, "the server asks to wait (HTTP 429)", until);
                throw new RemoteFetchException("throttled");
            }
            if (!response.IsSuccessStatusCode)
            {
                Fail(RemoteFailureReason.Error, $"HTTP {code} {response.ReasonPhrase}".TrimEnd());
                throw new RemoteFetchException("HTTP " + code);
            }
            var body = await ReadCapped(response, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                Fail(RemoteFailureReason.Error, $"the answer is larger than {MaxBytes} bytes");
                throw new RemoteFetchException("too large");
            }
            string text;
            try
            {
                text = new System.Text.UTF8Encoding(false, true).GetString(body);
            }
            catch (System.Text.DecoderFallbackException)
            {
                Fail(RemoteFailureReason.Error, "the answer is not UTF-8 text");
                throw new RemoteFetchException("not text");
            }
            var values = ParseObject(text.TrimStart('\uFEFF'), out var error);
            if (values == null)
            {
                Fail(RemoteFailureReason.Error, error ?? "the answer is not a JSON object");
                throw new RemoteFetchException("malformed");
            }
            Succeed(values, "remote settings");
        }
        catch (OperationCanceledException)
        {
            Fail(RemoteFailureReason.Error, $"no answer within {timeout.TotalSeconds:0.###} s");
            throw new RemoteFetchException("timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            Fail(RemoteFailureReason.Error, "cannot reach the server: " + (e.InnerException?.Message ?? e.Message));
            throw new RemoteFetchException("network");
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength > MaxBytes)
        {
            return null;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0)
            {
                return body.ToArray();
            }
            if (body.Length + n > MaxBytes)
            {
                return null;
            }
            body.Write(buffer, 0, n);
        }
    }

    private static TimeSpan RetryAfter(HttpResponseMessage response)
    {
        var h = response.Headers.RetryAfter;
        if (h?.Delta is { } delta && delta > TimeSpan.Zero)
        {
            return delta;
        }
        if (h?.Date is { } date)
        {
            var left = date - DateTimeOffset.Now;
            if (left > TimeSpan.Zero)
            {
                return left;
            }
        }
        return DefaultThrottle;
    }
}

/// <summary>A remote fetch that did not bring values; the service's status says why.</summary>
public sealed class RemoteFetchException : Exception
{
    public RemoteFetchException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// The settings the maker can change without a release: the stars rewards, the pause between
/// forced ads and the use of cross-promotion. Defaults are registered at start, one fetch is made,
/// and its values are applied on the main thread, between frames.
/// </summary>
public static class RemoteConfig
{
    /// <summary>The key of the settings file that names the remote settings' address.</summary>
    public const string UrlSettingKey = "remote_config_url";

    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(10);

    public static bool ads_enabled;
    public static bool cp_enabled;
    public static float cp_prob;
    public static float ad_timer;
    public static int gym_base_reward;
    public static int gym_bonus_reward;
    public static int mission_base_reward;
    public static int mission_bonus_reward;

    /// <summary>The service behind it; chosen by <see cref="Configure"/>, or when the game starts.</summary>
    public static IRemoteConfigService? Service;

    /// <summary>Applies the fetched cooldown and cross-promotion flag to the ad settings.</summary>
    public static Action<float, bool> ApplyAdSettings = AdsSettings.ApplyRemote;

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

    /// <summary>
    /// Picks the source of the remote settings: the web address given (the command line's
    /// --remote-config), else the one in the settings file, else the local file or the defaults.
    /// </summary>
    public static void Configure(string? url)
    {
        Service = Choose(url);
    }

    private static IRemoteConfigService Choose(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            url = Settings.GetString(UrlSettingKey, "");
        }
        if (string.IsNullOrWhiteSpace(url))
        {
            return new LocalRemoteConfig();
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("RemoteConfig: the remote settings' address is not an http or https address; the local settings are used");
            return new LocalRemoteConfig();
        }
        // The query may carry a key; the log needs only where the settings come from.
        Log.Info("RemoteConfig: remote settings from " + uri.GetLeftPart(UriPartial.Path));
        return new HttpRemoteConfig(uri, FetchTimeout);
    }

    public static void Initialize()
    {
        Log.Info("RemoteConfig Init start");
        Service ??= Choose(null);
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
        var service = Service ??= Choose(null);
        Task task;
        try
        {
            task = service.FetchAndActivateAsync();
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        // Observed here so a failed fetch is never reported as an unobserved task.
        _ = task.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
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
        if (Runtime.AwaitBackgroundWork)
        {
            // A simulated clock: the fetch lands in the same frame however slow the machine is.
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(FetchTimeout + FetchTimeout);
        }
        // Real time: a paused game still gets its settings.
        while (!task.IsCompleted)
        {
            yield return null;
        }
        FetchComplete(task);
    }

    public static void FetchComplete(Task fetchTask)
    {
        var s = Service;
        if (s == null)
        {
            return;
        }
        foreach (var m in s.TakeMessages())
        {
            Log.Warning(m);
        }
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
                        if (s.FailureMessage.Length > 0)
                        {
                            Log.Info("RemoteConfig: " + s.FailureMessage);
                        }
                        break;
                }
                return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", s.LastFetchTime));
        ads_enabled = s.GetBool("ads_enabled");
        cp_enabled = s.GetBool("cp_enabled");
        ad_timer = (float)InRange(s, "ad_timer");
        cp_prob = (float)InRange(s, "cp_prob");
        gym_base_reward = (int)InRange(s, "gym_base_reward");
        gym_bonus_reward = (int)InRange(s, "gym_bonus_reward");
        mission_base_reward = (int)InRange(s, "mission_base_reward");
        mission_bonus_reward = (int)InRange(s, "mission_bonus_reward");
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
        try
        {
            ApplyAdSettings(ad_timer, cp_enabled);
        }
        catch (Exception e)
        {
            Log.Error($"RemoteConfig: the ad settings could not take the remote values: {e.Message}");
        }
    }

    /// <summary>What each number may be: stars rewards, the seconds between forced ads, a probability.</summary>
    public static IReadOnlyDictionary<string, (double Min, double Max)> Ranges { get; } = new Dictionary<string, (double, double)>
    {
        ["cp_prob"] = (0, 1),
        ["ad_timer"] = (0, 3600),
        ["gym_base_reward"] = (0, 10_000),
        ["gym_bonus_reward"] = (0, 10_000),
        ["mission_base_reward"] = (0, 10_000),
        ["mission_bonus_reward"] = (0, 10_000),
    };

    /// <summary>The remote number, or the default (logged) when it is not finite or outside its range. Rewards drop their fraction.</summary>
    private static double InRange(IRemoteConfigService s, string key)
    {
        var v = s.GetDouble(key);
        var (min, max) = Ranges[key];
        if (double.IsFinite(v) && v >= min && v <= max)
        {
            return key.EndsWith("_reward", StringComparison.Ordinal) ? Math.Floor(v) : v;
        }
        var fallback = Convert.ToDouble(Defaults[key], CultureInfo.InvariantCulture);
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "RemoteConfig: \"{0}\" is {1}, outside {2}..{3}; the default {4} is kept", key, v, min, max, fallback));
        return fallback;
    }

    private static void Reset()
    {
        ads_enabled = cp_enabled = false;
        cp_prob = ad_timer = 0;
        gym_base_reward = gym_bonus_reward = mission_base_reward = mission_bonus_reward = 0;
        Service = null;
        ApplyAdSettings = AdsSettings.ApplyRemote;
    }
}
