using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kubrino.Platform;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Display;

/// <summary>
/// The desktop program's remote configuration: with no setting it fetches the file published in
/// assets/, and <c>--remote-config URL</c> points it at a server instead, as the README shows.
/// </summary>
[Collection(DisplayCollections.RemoteConfig)]
public sealed class DesktopRemoteConfigTests : IDisposable
{
    /// <summary>
    /// The banner check in the local server test looks for 000919, the last six characters of this
    /// id, so the two must change together.
    /// </summary>
    private const string ServedBannerId = "lan-pub-5820000000000000017/2000000919";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-remote-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => ScratchDirectory.Delete(_dir);

    private DesktopProcess.Result Run(params string[] extra)
    {
        Directory.CreateDirectory(_dir);
        // Verbose: the lines looked for below are information, which a plain run keeps to its log file.
        // Eight seconds of frames: a loaded machine can take a few seconds over the fetch and the ads after it.
        var args = new List<string> { "--frames", "480", "--data-dir", _dir, "--verbose" };
        args.AddRange(extra);
        // No setting: the environment of the test run must not name a server either.
        return DesktopProcess.Run(args, new Dictionary<string, string?> { ["KUBRINO_REMOTE_CONFIG_URL"] = null });
    }

    /// <summary>
    /// Parses each journal line as one JSON object and keeps those whose "event" equals the name,
    /// in file order. A line that is not valid JSON throws, which is why this is called after the
    /// program has exited. The documents stay undisposed because the returned elements still read
    /// from them.
    /// </summary>
    private IReadOnlyList<JsonElement> FirebaseEvents(string name)
    {
        var path = Path.Combine(_dir, "analytics", "firebase.jsonl");
        Assert.True(File.Exists(path), "no Firebase journal was written");
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out var n) && n.GetString() == name).ToList();
    }

    /// <summary>
    /// Finds an integer preference by name at whatever object depth prefs.json keeps it. Single
    /// makes a missing key, or one present twice, fail the test.
    /// </summary>
    private int CachedPreference(string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        return prefs.RootElement.EnumerateObject().SelectMany(Flatten).Where(p => p.Name == key).Select(p => p.Value.GetInt32()).Single();

        // Yields a property and then, for an object, its descendants: {"a": {"k": 60}} gives a,
        // then k. Arrays are not entered.
        static IEnumerable<JsonProperty> Flatten(JsonProperty p) =>
            p.Value.ValueKind == JsonValueKind.Object ? p.Value.EnumerateObject().SelectMany(Flatten).Prepend(p) : new[] { p };
    }

    [SkippableFact]
    public void A_default_run_fetches_the_published_configuration_and_its_records_reach_firebase()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");

        var r = Run("--level", "2");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.Contains("RemoteConfig: values from the published remote_config.json", r.Output);
        Assert.Contains("Fetch completed successfully!", r.Output);
        Assert.DoesNotContain("Fetch encountered an error.", r.Output);
        Assert.DoesNotContain("Firebase not ready", r.Output);
        // Exactly one level start is expected; a second record would fail here as much as none.
        var start = Assert.Single(FirebaseEvents("level_start"));
        var level = start.GetProperty("parameters").EnumerateArray().First(p => p.GetProperty("name").GetString() == "level");
        Assert.Equal("2", level.GetProperty("value").GetString());
        Assert.NotEmpty(FirebaseEvents("paid_ad_impression"));
        Assert.Equal(60, CachedPreference("remote_value_interstitial_time_gap")); // the published value, not the in-code 30
    }

    [SkippableFact]
    public void A_local_server_over_a_changed_copy_of_the_published_file_changes_what_the_game_does()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var published = JsonNode.Parse(File.ReadAllText(Path.Combine(DesktopProcess.AssetsDirectory, "remote_config.json")))!.AsObject();
        published["interstitial_time_gap"] = 75;
        published["force_disable_test_ads"] = true; // the real unit ids, so the served one is used
        published["admob_banner_ad_id"] = ServedBannerId;
        var body = Encoding.UTF8.GetBytes(published.ToJsonString());
        int requests = 0;
        using var server = new LoopbackHttpServer((ctx, stop) =>
        {
            Interlocked.Increment(ref requests);
            return ctx.Request.Url!.AbsolutePath == "/remote_config.json"
                ? LoopbackHttpServer.Send(ctx.Response, 200, "application/json", body, stop)
                : LoopbackHttpServer.Send(ctx.Response, (int)HttpStatusCode.NotFound, "text/plain", Array.Empty<byte>(), stop);
        });

        var r = Run("--remote-config", server.Url("/remote_config.json"));

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(requests >= 1);
        Assert.Contains("RemoteConfig: values from " + server.Url("/remote_config.json"), r.Output);
        Assert.Contains("Fetch completed successfully!", r.Output);
        const string servedBanner = "Ads:Kavex HandleBannerAdLoaded=000919";
        if (!r.Output.Contains(servedBanner, StringComparison.Ordinal))
        {
            // An id is resolved at each request: on a loaded machine the first banner can be asked
            // for before the fetch lands, and the served id applies from the next request, which the
            // next start makes from the values the fetch kept.
            int banner = r.Output.IndexOf("Ads:Kavex HandleBannerAdLoaded=", StringComparison.Ordinal);
            int fetched = r.Output.IndexOf("Fetch completed successfully!", StringComparison.Ordinal);
            Assert.True(banner >= 0 && banner < fetched, "the served banner was not used after the fetch:\n" + r.Output);
            var again = Run("--remote-config", server.Url("/remote_config.json"));
            Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}:\n{again.Output}");
            Assert.Contains(servedBanner, again.Output);
        }
        Assert.Equal(75, CachedPreference("remote_value_interstitial_time_gap"));
    }
}
