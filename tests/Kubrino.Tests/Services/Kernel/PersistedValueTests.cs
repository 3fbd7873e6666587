/*
 * Checks the wrappers that keep a value in PlayerPrefs, with and without a remote configuration
 * key behind them, and the small holders for event delegates. Remote tests create the wrapper
 * first, then set what the server returns and launch, so the wrapper sees the new values arrive.
 * Most of them compare both the wrapper and PlayerPrefs, since the two have to agree. Restarting
 * the sandbox keeps PlayerPrefs, which shows what a value is before or without a new fetch.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Services.Kernel;

public sealed class PersistedValueTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void PlayerPrefInt_reports_only_real_changes()
    {
        var changes = new List<int>();
        var pref = new PlayerPrefInt("count") { OnChanged = changes.Add };

        // Five assignments give two notifications: 0 equals the value of a missing key, the second
        // 5 repeats the first, and setting true while the value is 5 changes nothing. Setting
        // false stores 0.
        pref.Value = 0; // equal to the absent value
        pref.Value = 5;
        pref.Value = 5;
        Assert.True(pref.BoolValue);
        pref.BoolValue = true; // already true
        pref.BoolValue = false;

        Assert.Equal(new[] { 5, 0 }, changes);
        Assert.Equal(0, PlayerPrefs.GetInt("count", -1));
    }

    [Fact]
    public void PlayerPrefString_starts_from_its_default()
    {
        PlayerPrefs.SetString("text", "left over");
        // The constructor overwrites the stored text with the default. The key is then present but
        // empty, and Exist counts empty text as not existing.
        var pref = new PlayerPrefString("text", "");
        Assert.Equal("", PlayerPrefs.GetString("text", "absent"));
        Assert.False(pref.Exist);

        pref.Value = "kept";
        Assert.True(pref.Exist);
        Assert.Equal("kept", pref.Value);
        Assert.Equal("x", new PlayerPrefString("other", "x").Value);
        pref.Clear();
        Assert.False(PlayerPrefs.HasKey("text"));
    }

    [Fact]
    public void Action_holders_fire_in_order_and_stay_usable_after_Destroy()
    {
        // Engine log lines: the terminal shows them with --verbose, the log file always.
        var lines = new List<string>();
        // The lock guards the list in case a log message arrives from another thread.
        void Listen(string text, LogLevel level) { lock (lines) lines.Add(text); }
        Debug.messageLogged += Listen;
        try
        {
            // The typed holders start with a listener that logs its argument, so Action is not
            // null here, unlike the plain holder's below.
            new BooleanAction().Action!.Invoke(true);
            new IntAction().Action!.Invoke(6);
        }
        finally
        {
            // The event is static; a listener left on it would go on collecting lines during later
            // tests.
            Debug.messageLogged -= Listen;
        }
        lock (lines)
            Assert.Equal(new[] { "I just executed Event 6 with True", "I just executed Event 6 with 6" },
                lines.Where(l => l.StartsWith("I just executed", StringComparison.Ordinal)).ToArray());

        var calls = new List<string>();
        var plain = new BaseAction();
        Assert.Null(plain.Action);
        plain.Action += () => calls.Add("a");
        plain.Action += () => calls.Add("b");
        plain.Action!.Invoke();
        plain.Destroy();
        Assert.Null(plain.Action);
        // If Destroy had kept the old listeners, this second call would add "a" and "b" again.
        plain.Action += () => calls.Add("c");
        plain.Action!.Invoke();
        Assert.Equal(new[] { "a", "b", "c" }, calls);
    }

    [Fact]
    public void A_remote_bool_is_persisted_and_returns_to_its_default_when_the_key_goes_empty()
    {
        var pref = new PlayerPrefRemoteBool(RemoteConfigKey.use_open_ads_as_interstitial, false);
        _box.Server.Serve(new Dictionary<string, object> { ["use_open_ads_as_interstitial"] = true });
        _box.Launch();
        Assert.True(pref.Value);
        Assert.Equal(1, PlayerPrefs.GetInt("use_open_ads_as_interstitial", -1));

        _box.Restart();
        // Starts the services without delivering a configuration, so true can only come from the
        // stored value.
        _box.StartServices();
        Assert.True(pref.Value); // before this launch's fetch

        // An empty value means "back to the default", and that default is written as 0 rather than
        // the key being removed.
        _box.Server.Serve(new Dictionary<string, object> { ["use_open_ads_as_interstitial"] = "" });
        _box.Deliver();
        Assert.False(pref.Value);
        Assert.Equal(0, PlayerPrefs.GetInt("use_open_ads_as_interstitial", -1));
    }

    [Theory]
    [InlineData("{}", 1800)] // not fetched: the service's pushed default
    [InlineData("{\"seconds_to_dispose_ads\":\"\"}", 99)] // empty: back to the wrapper's own default
    [InlineData("{\"seconds_to_dispose_ads\":7}", 7)]
    public void A_remote_int_follows_the_remote_side(string body, int expected)
    {
        // The saved 5 differs from the three expected results, so each row proves that it was
        // replaced. A missing key and an empty value are different cases: 1800 against 99.
        var pref = new PlayerPrefRemoteInt(RemoteConfigKey.seconds_to_dispose_ads, 99) { SavedData = 5 };
        _box.Server.Body = body;
        _box.Launch();

        Assert.Equal(expected, pref.Value);
        Assert.Equal(expected, PlayerPrefs.GetInt("seconds_to_dispose_ads", -1));
    }

    /// <summary>
    /// With 1 saved, 1.0005 and 0.9995 are only 0.0005 away and are ignored, while 1.01 is 0.01
    /// away and is taken. The default of 2 shows that the saved value is kept, not the default.
    /// </summary>
    [Theory]
    [InlineData("1.0005", 1.0f)]
    [InlineData("0.9995", 1.0f)]
    [InlineData("1.01", 1.01f)]
    public void A_remote_float_changes_only_beyond_a_thousandth(string remote, float expected)
    {
        var pref = new PlayerPrefRemoteFloat(RemoteConfigKey.display_list_view_ads, 2f) { SavedData = 1f };
        _box.Server.Serve(new Dictionary<string, object> { ["display_list_view_ads"] = remote });
        _box.Launch();

        Assert.Equal(expected, pref.Value);
        Assert.Equal(expected, PlayerPrefs.GetFloat("display_list_view_ads", -1f));
    }

    [Fact]
    public void A_remote_string_falls_back_to_its_default_when_empty()
    {
        var pref = new PlayerPrefRemoteString(RemoteConfigKey.admob_banner_ad_id, "configured-banner");
        _box.Launch(); // the shipped default for the key is empty

        Assert.Equal("configured-banner", pref.Value);
        Assert.Equal("configured-banner", pref.DefaultValueWhenEmpty());
    }

    [Fact]
    public void A_remote_int_list_follows_the_remote_text_and_keeps_the_last_good_list()
    {
        var pref = new PlayerPrefRemoteArrayInt("ctr_time_logs", new[] { 20, 45, 45, 90 });
        _box.Offline();
        // Nothing is stored or fetched yet, so the constructor's list applies.
        _box.Launch();
        Assert.Equal(new[] { 20, 45, 45, 90 }, pref.Value);

        _box.Restart();
        _box.Server.Serve(new Dictionary<string, object> { ["ctr_time_logs"] = "10,20" });
        _box.Launch();
        Assert.Equal(new[] { 10, 20 }, pref.Value);
        Assert.Equal("10,20", PlayerPrefs.GetString("ctr_time_logs"));

        _box.Restart();
        _box.Offline();
        // Offline again, but the list stored by the previous launch now wins over the
        // constructor's.
        _box.Launch();
        Assert.Equal(new[] { 10, 20 }, pref.Value);

        _box.Restart();
        // One bad piece rejects the whole text: the leading 10 is not taken on its own, the stored
        // list stays, and the problem is logged.
        _box.Server.Serve(new Dictionary<string, object> { ["ctr_time_logs"] = "10,,x" });
        _box.Launch();
        Assert.Equal(new[] { 10, 20 }, pref.Value);
        Assert.True(_box.Logged("Remote value of ctr_time_logs is not a list of integers"));
    }
}
