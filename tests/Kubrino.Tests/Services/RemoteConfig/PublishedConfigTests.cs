/*
 * Runs the services with no server URL, so the fetch is answered by the configuration file in the
 * assets directory. The constructor clears both places a URL can come from, and Dispose puts the
 * environment variable back. Two tests then follow a fetch through the sandbox: start the
 * services, deliver the answer, and read the outcome from the controller, the log and the cached
 * preferences. The last test opens the file itself and compares its members with the in-code
 * defaults, so an edit to the published file can fail here without any code change.
 */
using System.Text.Json;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Tests.Services.RemoteConfig;

/// <summary>The configuration shipped in assets/, which answers fetches when no URL is set.</summary>
public sealed class PublishedConfigTests : IDisposable
{
    private readonly ServicesSandbox _box = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body clears the variable.
    /// </summary>
    private readonly string? _env = Environment.GetEnvironmentVariable(RemoteConfigService.UrlEnvironmentVariable);

    public PublishedConfigTests()
    {
        // The sandbox has just pointed Url at its loopback server; with that and the variable both
        // null, the published file is the source left.
        RemoteConfigService.Url = null;
        Environment.SetEnvironmentVariable(RemoteConfigService.UrlEnvironmentVariable, null);
    }

    public void Dispose()
    {
        // The variable belongs to the whole process, so leaving it cleared would carry over into
        // later tests.
        Environment.SetEnvironmentVariable(RemoteConfigService.UrlEnvironmentVariable, _env);
        _box.Dispose();
    }

    private static long Gap => RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap);

    [Fact]
    public void With_no_url_the_published_file_is_fetched_like_a_server_answer_even_offline()
    {
        _box.Offline();
        _box.StartServices();
        _box.Host.Step(); // dependency check: the fetch is out, answered a moment later

        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus);
        Assert.Equal(1, RemoteConfigService.FetchesInFlight);
        Assert.Equal(30, Gap); // the in-code default until the answer arrives
        _box.Deliver();

        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        Assert.Equal(1, _box.Count("Fetch completed successfully!"));
        Assert.True(_box.Logged("Remote data loaded and ready (last fetch time "));
        Assert.True(FireBaseController.FireBaseRemoteReady);
        Assert.True(KavexAnalyticTracker.FirebaseReady);
        // The loopback server is still running, so zero requests shows the values came from the
        // file and not from it.
        Assert.Equal(0, _box.Server.Requests);
        Assert.Equal(60, Gap);
        Assert.Equal(60, PlayerPrefs.GetInt("remote_value_interstitial_time_gap", -1));
        // The in-code table gives 45 at level 1, so 90 can only be the published table.
        Assert.Equal(90, _box.Remote.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 1, 0));
        Assert.True(_box.Logged("RemoteConfig: values from the published " + ServicesAssembly.PublishedConfigAssetName));
    }

    [Fact]
    public void The_published_file_passes_the_same_size_limit_as_a_server_answer()
    {
        // Far smaller than the published file, so the fetch must fail and Gap stays at the default
        // 30. The sandbox restores the limit on Dispose.
        RemoteConfigService.MaxBodyBytes = 64;
        _box.Launch();

        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        Assert.True(_box.Logged("RemoteConfig: fetch failed: response body is larger than the limit of 64 bytes"));
        Assert.Equal(1, _box.Count("Fetch encountered an error."));
        Assert.Equal(30, Gap);
    }

    [Fact]
    public void Every_published_value_has_a_default_of_its_type_and_the_game_needs_no_network()
    {
        _box.StartServices();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, ServicesAssembly.PublishedConfigAssetName)));

        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var d = _box.Remote.GetDefault(member.Name);
            Assert.True(d is not null, $"{member.Name} has no default");
            var kind = member.Value.ValueKind;
            // An Int must also fit 32 bits, so 1.5 or 3000000000 is rejected, while a Float takes
            // any number. A Json value must be an object, not a bare array, and an unlisted data
            // type fails.
            bool fits = d!.dataType switch
            {
                DataType.Int => kind == JsonValueKind.Number && member.Value.TryGetInt32(out _),
                DataType.Float => kind == JsonValueKind.Number,
                DataType.Boolean => kind is JsonValueKind.True or JsonValueKind.False,
                DataType.String => kind == JsonValueKind.String,
                DataType.Json => kind == JsonValueKind.Object,
                _ => false,
            };
            Assert.True(fits, $"{member.Name} is published as {kind} but read as {d.dataType}");
        }

        var root = doc.RootElement;
        Assert.False(root.GetProperty("internet_connection").GetBoolean()); // no "no internet" screen on a machine without one
        Assert.Equal("admob", root.GetProperty("mediation_platform").GetString()); // the one working network
        Assert.False(root.GetProperty("use_open_ads_as_interstitial").GetBoolean());
        Assert.True(root.GetProperty("start_level_show_interstitial").GetInt32() > 1);
    }
}
