/*
 * Runs the settings fetch from end to end: StartFetching scripts an answer on the test server,
 * points an HttpRemoteConfig at it, starts the game and waits, after which the tests read the
 * fields of Main, RemoteConfig and AdsSettings and the captured log lines. That state is reached
 * through statics, so the service or the local file must be in place before the game starts. Later
 * tests set no service, which leaves LocalRemoteConfig to supply the defaults or the file's
 * values, and check how Configure chooses between the two services.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>
/// The remote settings from a real web server on 127.0.0.1 and from the local file: what arrives
/// becomes the rewards and the ad settings; anything that goes wrong leaves the Part's rewards of
/// 0 and the game running.
/// </summary>
public class RemoteConfigTests : SharedTestBase, IDisposable
{
    private readonly TestHttpServer server = new();

    private const string AllKeys = """
        { "ads_enabled": true, "cp_enabled": false, "cp_prob": 0.5, "ad_timer": 90,
          "gym_base_reward": 120, "gym_bonus_reward": 700, "mission_base_reward": 150.9, "mission_bonus_reward": 1000 }
        """;

    /// <summary>Starts the game with the remote settings at the test server, and lets the fetch finish.</summary>
    private void StartFetching(int status, string? body, float timeoutSeconds = 5, params (string, string)[] headers)
    {
        server.Answer = () => (status, body, headers);
        var service = new HttpRemoteConfig(new Uri(server.Url), TimeSpan.FromSeconds(timeoutSeconds));
        // Set before the game starts, because the start is what triggers the fetch; LastFetch is
        // read only after it.
        RemoteConfig.Service = service;
        StartWithScreen();
        // Real input and output: wait for the answer (or the time-out), then let the frame deliver it.
        Assert.True(((IAsyncResult)service.LastFetch!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)));
        // The finished fetch is not applied on the network thread: the rewards and log lines
        // appear once frames have run, so asserting before this would read the old values.
        Host.Frames(2);
    }

    /// <summary>
    /// The order is gym base, gym bonus, mission base, mission bonus; the expected tuples in the
    /// tests rely on it.
    /// </summary>
    private static (int, int, int, int) Rewards() => (Main.gym_base_reward, Main.gym_bonus_reward, Main.mission_base_reward, Main.mission_bonus_reward);

    /// <summary>The game goes on after the fetch, whatever happened: the stars still fly and land.</summary>
    private void AssertGameGoesOn()
    {
        var main = Main.Instance!;
        var before = main.UserInfo.starsAmount;
        main.Collect(2);
        Host.Seconds(1.5f);
        // Two stars are collected and 1.5 s is time enough for them to land, so a start of 2000
        // would have to read 2002.
        Assert.Equal(before + 2, main.UserInfo.starsAmount);
    }

    [Fact]
    public void A_successful_fetch_sets_the_rewards_and_the_ad_settings()
    {
        StartFetching(200, AllKeys);

        Assert.True(Logged("Fetch completed successfully!"));
        // The server sends 150.9 for the mission base reward and 150 is expected: the fraction is
        // cut off, not rounded to 151.
        Assert.Equal((120, 700, 150, 1000), Rewards());
        Assert.True(RemoteConfig.ads_enabled);
        Assert.Equal(0.5f, RemoteConfig.cp_prob);
        Assert.Equal(90f, AdsSettings.Instance.GetInterstitialCooldown());
        Assert.False(AdsSettings.Instance.CrossPromoEnabled);
        Assert.True(Logged("REMOTE: mission_base_reward: 150"));
        AssertGameGoesOn();
    }

    [Fact]
    public void Keys_the_server_leaves_out_answer_their_defaults()
    {
        StartFetching(200, """{ "gym_base_reward": 5 }""");

        // Only the 5 comes from the server; 600, 150 and 900 are the defaults of the three rewards
        // left out. They differ from the zeros of a failed fetch, so the two outcomes can be told
        // apart.
        Assert.Equal((5, 600, 150, 900), Rewards());
        Assert.Equal(60f, AdsSettings.Instance.GetInterstitialCooldown());
        Assert.True(AdsSettings.Instance.CrossPromoEnabled);
    }

    [Fact]
    public void A_value_of_the_wrong_type_or_an_unknown_key_is_logged_and_the_rest_still_applies()
    {
        // Three values are refused for different reasons: text for a number, a number for a
        // boolean, and 1e12, which is far beyond an int. The valid 950 comes after them, so it
        // shows that reading goes on past a bad value.
        StartFetching(200, """{ "mission_base_reward": "lots", "cp_enabled": 1, "gym_base_reward": 1e12, "mission_bonus_reward": 950, "colour": "red" }""");

        Assert.Equal((100, 600, 150, 950), Rewards());
        Assert.True(AdsSettings.Instance.CrossPromoEnabled);
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("\"mission_base_reward\"") && l.Message.Contains("\"lots\""));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("\"cp_enabled\""));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("\"gym_base_reward\""));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("unknown key \"colour\""));
    }

    [Theory]
    [InlineData("gym_base_reward", "2147483647")]
    [InlineData("mission_bonus_reward", "-1")]
    [InlineData("mission_base_reward", "10001")]
    [InlineData("ad_timer", "-1")]
    [InlineData("ad_timer", "86400")]
    [InlineData("cp_prob", "1e38")]
    [InlineData("cp_prob", "-0.5")]
    public void A_value_outside_its_range_is_logged_and_its_default_kept(string key, string value)
    {
        // The second key carries 10000, which must be accepted, while 10001 is refused for the
        // mission base reward: the upper limit itself is still in range.
        StartFetching(200, $$"""{ "{{key}}": {{value}}, "gym_bonus_reward": 10000 }""");

        // Exactly one warning may name the key, so a value reported twice fails as well as one not
        // reported.
        Assert.Single(Lines, l => l.Level == "WARN" && l.Message.StartsWith($"RemoteConfig: \"{key}\" is ") && l.Message.Contains("the default"));
        var defaults = (100, 10000, 150, 900);
        Assert.Equal(defaults, Rewards());
        Assert.Equal(60f, AdsSettings.Instance.GetInterstitialCooldown());
        Assert.Equal(0.1f, RemoteConfig.cp_prob);
        AssertGameGoesOn();
    }

    [Theory]
    [InlineData(500, "{}", "HTTP 500")]
    [InlineData(200, "{ \"gym_base_reward\": ", "not JSON")]
    [InlineData(200, "[1, 2, 3]", "not an object")]
    [InlineData(200, "<html>maintenance</html>", "not JSON")]
    public void A_failed_fetch_logs_why_and_leaves_the_rewards_at_zero(int status, string body, string reason)
    {
        // Read before the start, since a failed fetch must leave the cooldown as it was instead of
        // setting the default of 60.
        var cooldown = AdsSettings.Instance.GetInterstitialCooldown();

        StartFetching(status, body);

        Assert.True(Logged("Fetch encountered an error."));
        Assert.True(Logged("Fetch failed for unknown reason"));
        Assert.Contains(Lines, l => l.Message.StartsWith("RemoteConfig: ") && l.Message.Contains(reason));
        // The line that announces loaded data must be missing too; an answer with status 200 but
        // an unusable body counts as a failure.
        Assert.DoesNotContain(Lines, l => l.Message.StartsWith("Remote data loaded and ready"));
        Assert.Equal((0, 0, 0, 0), Rewards());
        Assert.Equal(cooldown, AdsSettings.Instance.GetInterstitialCooldown());
        AssertGameGoesOn();
    }

    [Fact]
    public void A_server_that_does_not_answer_is_given_up_on_after_the_time_out()
    {
        // The null body makes the server hold back its answer, so the client's limit of 0.3 s ends
        // the fetch, well inside the 20 s that StartFetching waits.
        StartFetching(0, null, timeoutSeconds: 0.3f);

        Assert.Contains(Lines, l => l.Message.Contains("no answer within 0.3 s"));
        Assert.Equal((0, 0, 0, 0), Rewards());
        AssertGameGoesOn();
    }

    [Fact]
    public void A_server_that_asks_to_wait_is_reported_as_throttling_until_its_time()
    {
        StartFetching(429, "", 5, ("Retry-After", "120"));

        var line = Assert.Single(Lines, l => l.Message.StartsWith("Fetch throttled until "));
        Assert.Equal("WARN", line.Level);
        var service = (HttpRemoteConfig)RemoteConfig.Service!;
        Assert.Equal(RemoteFailureReason.Throttled, service.LastFailureReason);
        // The end time is about 120 s after the answer. The wide lower bound leaves room for the
        // time the test itself takes, and 121 allows for a little rounding.
        Assert.InRange((service.ThrottledEndTime - DateTime.Now).TotalSeconds, 100, 121);
        Assert.Equal((0, 0, 0, 0), Rewards());

        // Asked again before the time is up, it does not even call.
        var again = RemoteConfig.FetchDataAsync();
        Host.Frames(2);
        Assert.True(again.IsFaulted);
        // Still the one request from the start: the second fetch faulted without reaching the
        // server.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void Offline_without_a_local_file_the_defaults_are_a_successful_fetch()
    {
        // No service was set beforehand, so the start picks the local one, whose defaults count as
        // a successful fetch and give 100, 600, 150 and 900 instead of zeros.
        StartWithScreen();

        Assert.IsType<LocalRemoteConfig>(RemoteConfig.Service);
        Assert.True(Logged("Fetch completed successfully!"));
        Assert.Equal((100, 600, 150, 900), Rewards());
        Assert.Equal(60f, AdsSettings.Instance.GetInterstitialCooldown());
        Assert.True(AdsSettings.Instance.CrossPromoEnabled);
    }

    [Theory]
    [InlineData("""{ "mission_base_reward": 300 }""", 300)]
    [InlineData("""{ "mission_base_reward": 300 """, 150)]
    public void The_local_file_overrides_the_defaults_and_a_broken_one_is_ignored(string file, int missionReward)
    {
        // The file has to exist before the start, which is when it is read. The second case lacks
        // its closing brace, so its 300 must not get through and the default 150 stays.
        File.WriteAllText(Path.Combine(AppData.DataPath, LocalRemoteConfig.FileName), file);

        StartWithScreen();

        Assert.Equal(missionReward, Main.mission_base_reward);
        Assert.Equal(900, Main.mission_bonus_reward);
        // Both sides say whether the file was usable. With 300 the left is true and no complaint
        // may be logged; with 150 the left is false and the complaint must be there.
        Assert.Equal(missionReward != 150, !Lines.Exists(l => l.Message.Contains(LocalRemoteConfig.FileName + " cannot be used")));
    }

    [Fact]
    public void The_address_comes_from_the_command_line_or_else_the_settings_file()
    {
        RemoteConfig.Configure(server.Url + "?key=secret");
        // The address is kept with its query, but the check below requires that the query's value
        // is never written to the log.
        Assert.Equal(server.Url + "?key=secret", ((HttpRemoteConfig)RemoteConfig.Service!).Address.OriginalString);
        Assert.DoesNotContain(Lines, l => l.Message.Contains("secret"));

        Settings.SetString(RemoteConfig.UrlSettingKey, server.Url);
        // With null for the command line, the address stored in the settings is used.
        RemoteConfig.Configure(null);
        Assert.Equal(server.Url, ((HttpRemoteConfig)RemoteConfig.Service!).Address.OriginalString);

        Settings.SetString(RemoteConfig.UrlSettingKey, "file:///etc/passwd");
        RemoteConfig.Configure(null);
        // An address that is not a web one is not fetched; the local service takes its place.
        Assert.IsType<LocalRemoteConfig>(RemoteConfig.Service);
    }

    // Re-implemented so the server stops with the test.
    public new void Dispose()
    {
        // The class lists IDisposable again, so a call through the interface lands here and not in
        // the base class. The base clean-up therefore has to be called by hand.
        server.Dispose();
        base.Dispose();
    }
}
