/*
 * Tests the way attribution data travels from AppsFlyer through AppFlyerController into a single
 * Firebase event, and how one customer user id reaches the services. Data comes from a file
 * present at launch or from DeliverConversionData, waits until analytics is ready and 3 s more,
 * and is then reported and marked as done. The tests step simulated time past that wait and read
 * the recorded events and the log. Restart followed by Launch shows what was saved.
 */
using System.Text.Json;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Attribution;
using Kubrino.Platform.Sdk.Firebase.Crashlytics;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Services.Analytics;

public sealed class AppsFlyerBridgeTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// The tests write this file before Launch, so that the data is already there when the services
    /// start.
    /// </summary>
    private string ConversionFile => Path.Combine(_box.Dir, AppsFlyer.ConversionFileName);

    /// <summary>
    /// 40 members: 26 usable (attribution, sub-parameter and click fields mixed in JSON order),
    /// 10 values over 100 characters and 4 nulls.
    /// </summary>
    private static string FortyMembers()
    {
        // The groups add up to 4 + 15 + 4 + 10 + 4 + 3 = 40, and without the long and null ones 4
        // + 15 + 4 + 3 = 26 remain, one more than the event takes.
        var members = new List<(string Key, object? Value)>
        {
            ("clickid", "c1"), ("af_sub1", "s1"), ("af_sub2", "s2"), ("match_type", "srn"),
        };
        for (int i = 0; i < 15; i++) members.Add(($"k{i:00}", "v" + i));
        members.Add(("media_source", "ads"));
        members.Add(("campaign", "spring"));
        members.Add(("is_first_launch", true));
        // Exactly 100 characters is still accepted; the long members below have 101 and are
        // dropped.
        members.Add(("exact", new string('e', 100)));
        for (int i = 0; i < 10; i++) members.Add(($"long{i}", new string('x', 101)));
        for (int i = 0; i < 4; i++) members.Add(($"null{i}", null));
        members.Add(("af_r_flag", "r"));
        members.Add(("cost", 0.5));
        members.Add(("zz", "last"));
        Assert.Equal(40, members.Count);
        return "{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(m.Key) + ":" + JsonSerializer.Serialize(m.Value))) + "}";
    }

    /// <summary>
    /// Sorted by priority, with JSON order kept inside each: 21 fields of priority 0, then af_sub1,
    /// af_sub2 and af_r_flag, then clickid as the 25th. The 26th, match_type, shares clickid's
    /// priority but comes after it in the JSON, so it is the one cut.
    /// </summary>
    private static readonly string[] KeptOrder =
        Enumerable.Range(0, 15).Select(i => $"k{i:00}")
            .Concat(new[] { "media_source", "campaign", "is_first_launch", "exact", "cost", "zz", "af_sub1", "af_sub2", "af_r_flag", "clickid" })
            .ToArray();

    [Fact]
    public void Conversion_data_reaches_firebase_once_per_install_with_25_fields_attribution_first()
    {
        var json = FortyMembers();
        File.WriteAllText(ConversionFile, json);
        _box.Launch();
        Assert.Equal(1, _box.Count("pelko first conversionData: " + json));
        Assert.Empty(Journal.Firebase("af_conversion_data"));

        // Just past the 3 s wait; the check before it shows that nothing is sent during launch.
        _box.Host.StepSeconds(3.1f);
        var sent = Assert.Single(Journal.Firebase("af_conversion_data"));
        Assert.Equal(KeptOrder, sent.Parameters.Select(p => p.Name));
        // Values are sent as text whatever their JSON type, so true becomes "true" and 0.5 becomes
        // "0.5".
        Assert.All(sent.Parameters, p => Assert.IsType<string>(p.Value));
        Assert.Equal("true", sent.Parameter("is_first_launch")?.Value);
        Assert.Equal("0.5", sent.Parameter("cost")?.Value);
        Assert.Equal(1, _box.Count("pelko: FonConversionDataSuccess" + json));
        Assert.True(_box.Logged("pelko: k00=v0,k01=v1,"));
        Assert.True(_box.Logged(",af_r_flag=r,clickid=c1"));
        Assert.True(AppFlyerController.ConversionLogged);

        _box.Restart(); // the mark is saved at once: it survives even a launch that dies
        _box.Launch();
        _box.Host.StepSeconds(5);
        Assert.False(_box.Logged("pelko first conversionData: ")); // already reported: stops at once
        Assert.Empty(Journal.Firebase("af_conversion_data"));
    }

    /// <summary>
    /// The first delivery wins: "a" is reported although "b" arrives before the wait ends. Both are
    /// logged, but "c" comes after the report and is stopped before the log line, hence two lines
    /// and not three.
    /// </summary>
    [Fact]
    public void Conversion_data_delivered_twice_in_one_launch_is_reported_once()
    {
        _box.Launch();
        AppsFlyer.DeliverConversionData("{\"media_source\":\"a\"}");
        AppsFlyer.DeliverConversionData("{\"media_source\":\"b\"}");
        _box.Host.StepSeconds(4);
        AppsFlyer.DeliverConversionData("{\"media_source\":\"c\"}");
        _box.Host.StepSeconds(4);

        var sent = Assert.Single(Journal.Firebase("af_conversion_data"));
        Assert.Equal("media_source:string=a", Journal.Describe(sent));
        Assert.Equal(2, _box.Lines().Count(l => l.StartsWith("pelko first conversionData: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Conversion_data_before_the_first_successful_fetch_is_reported_3_s_after_it()
    {
        File.WriteAllText(ConversionFile, "{\"media_source\":\"early\"}");
        // Taken offline before Launch, so the first fetch cannot succeed and the data has to wait,
        // however long the test steps.
        _box.Offline();
        _box.Launch();
        _box.Host.StepSeconds(10);
        Assert.False(KavexAnalyticTracker.FirebaseReady);
        Assert.True(_box.Logged("pelko first conversionData: "));
        Assert.Empty(Journal.Firebase("af_conversion_data"));

        _box.Online();
        _box.AdvanceTo(301);
        _box.PauseAndResume();
        _box.Deliver();
        Assert.True(KavexAnalyticTracker.FirebaseReady);
        // The wait is measured from this moment and not from the arrival of the data, which lies
        // far back. The range below allows 0.1 s for the length of a frame.
        var readyAt = Time.time;
        _box.Host.StepSeconds(5);

        Assert.Single(Journal.Firebase("af_conversion_data"));
        var reportedAt = Assert.Single(_box.TimesOf("pelko: FonConversionDataSuccess{\"media_source\":\"early\"}"));
        Assert.InRange(reportedAt - readyAt, 3f, 3.1f);
    }

    /// <summary>
    /// Each row holds half of a surrogate pair, once in a value and once in a member name. Members
    /// are counted from 1, so the warning names member 2 in both.
    /// </summary>
    [Theory]
    [InlineData("{\"campaign\":\"spring\",\"af_sub1\":\"x\\ud800\",\"media_source\":\"ads\"}")] // found by fuzzing: the report threw
    [InlineData("{\"campaign\":\"spring\",\"\\udc00\":\"x\",\"media_source\":\"ads\"}")]
    public void A_conversion_member_that_is_not_valid_unicode_is_left_out_and_the_rest_reported(string text)
    {
        _box.Launch();
        AppsFlyer.DeliverConversionData(text);
        _box.Host.StepSeconds(4);

        var sent = Assert.Single(Journal.Firebase("af_conversion_data"));
        // The parameters are sorted before comparing, so this test does not depend on their order.
        Assert.Equal("campaign:string=spring media_source:string=ads", string.Join(" ", Journal.Describe(sent).Split("|").Order()));
        Assert.Contains(_box.Lines(LogLevel.Warning), l => l == "pelko: conversion data member 2 is not valid Unicode; left out");
        Assert.Empty(_box.Lines(LogLevel.Exception));
    }

    /// <summary>
    /// Covers valid JSON of another kind as well as text that does not parse. Neither may set the
    /// saved mark, or the valid data delivered afterwards would never be reported.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"just text\"")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void Conversion_data_that_is_not_a_json_object_is_not_reported_and_does_not_use_up_the_report(string text)
    {
        _box.Launch();
        AppsFlyer.DeliverConversionData(text);
        _box.Host.StepSeconds(4);

        Assert.Empty(Journal.Firebase("af_conversion_data"));
        Assert.False(AppFlyerController.ConversionLogged);
        Assert.Contains(_box.Lines(LogLevel.Error), l => l == "pelko: the conversion data is not a JSON object; nothing is reported");

        AppsFlyer.DeliverConversionData("{\"campaign\":\"later\"}");
        _box.Host.StepSeconds(4);
        Assert.Equal("campaign:string=later", Journal.Describe(Assert.Single(Journal.Firebase("af_conversion_data"))));
    }

    /// <summary>
    /// Lower numbers go first and so survive the limit of 25 fields. Keys are compared exactly,
    /// including a trailing space: "http_referrer " gives 2 and "http_referrer" gives 0.
    /// </summary>
    [Theory]
    [InlineData("click_time", 0)]
    [InlineData("click_time ", 0)]
    [InlineData("media_source", 0)]
    [InlineData("af_sub5", 1)]
    [InlineData("af_status", 0)]
    [InlineData("af_r", 1)]
    [InlineData("iscache", 1)]
    [InlineData("is_incentivized", 1)]
    [InlineData("clickid", 2)]
    [InlineData("is_branded_link", 2)]
    [InlineData("http_referrer ", 2)]
    [InlineData("http_referrer", 0)]
    [InlineData("install_time", 0)]
    public void Conversion_field_priorities(string key, int prior) => Assert.Equal(prior, AppFlyerController.GetPrior(key));

    [Fact]
    public void The_customer_user_id_is_created_once_and_bound_to_every_service_3_s_after_analytics_is_ready()
    {
        _box.Launch();
        var id = AppFlyerController.CustomerUserId;

        // The id is 13 digits, a hyphen and 24 letters or digits.
        Assert.Matches("^[0-9]{13}-[A-Za-z0-9]{24}$", id);
        var afId = Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.UserId));
        Assert.Equal(id, afId.Value);
        // AppsFlyer has the id right after launch, while Firebase gets it only once the wait is
        // over.
        Assert.Empty(AnalyticsRecorder.OfKind(AnalyticsSink.Firebase, AnalyticsRecordKind.UserId));
        Assert.False(_box.Kernel!.GetComponent<AppFlyerController>()!.Initialized);

        _box.Host.StepSeconds(3.1f);
        Assert.True(_box.Kernel!.GetComponent<AppFlyerController>()!.Initialized);
        Assert.Equal(id, Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.Firebase, AnalyticsRecordKind.UserId)).Value);
        Assert.Contains("[user] " + id, File.ReadAllText(Crashlytics.LogPath));
        Assert.True(AppsFlyerAdRevenue.IsStarted);

        _box.Restart(); // saved at creation: a launch that dies keeps it
        _box.Launch();
        Assert.Equal(id, AppFlyerController.CustomerUserId);
    }

    [SkippableFact]
    public void A_full_disk_under_the_journal_leaves_the_attribution_service_on()
    {
        // Every write to /dev/full fails with "no space left on device", and so does the flush
        // when the stream is closed.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        var journal = AnalyticsRecorder.JournalPath(AnalyticsSink.AppsFlyer);
        // The link must exist before Launch so that the first journal write already fails, and
        // creating it needs the folder.
        Directory.CreateDirectory(Path.GetDirectoryName(journal)!);
        File.CreateSymbolicLink(journal, "/dev/full");

        _box.Launch();
        _box.Host.StepSeconds(3.1f);

        var controller = _box.Kernel!.GetComponent<AppFlyerController>()!;
        Assert.True(controller.Initialized);
        Assert.True(AppsFlyer.IsStarted);
        // The record can still be read back although its write failed, so the recorder's answers
        // do not depend on the file.
        Assert.Single(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.UserId));
        AppsFlyer.SendEvent("after_the_fault", null);
        Assert.Single(AnalyticsRecorder.Events(AnalyticsSink.AppsFlyer, "after_the_fault"));
        // Both the user id and the later event meet the full disk, yet one warning is expected for
        // this journal, not one for each write.
        Assert.Single(_box.Lines(LogLevel.Warning), l => l.StartsWith("Analytics: cannot write " + journal, StringComparison.Ordinal));
        Assert.Empty(_box.Lines(LogLevel.Exception));
        // The other services' journals are written as usual.
        Assert.True(File.Exists(AnalyticsRecorder.JournalPath(AnalyticsSink.Firebase)));
    }
}
