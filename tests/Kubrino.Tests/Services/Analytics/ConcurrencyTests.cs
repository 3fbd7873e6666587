/*
 * Checks that analytics calls made on worker threads while the game host runs frames are neither
 * lost nor recorded twice. Eight workers and the main thread meet at a barrier; the workers then
 * post booster records, ad revenue and screen views under unique ids, while the main thread posts
 * a tutorial event before each frame it steps. Once the workers have ended and one more frame has
 * run, the recorded ids and the event counts in the journal files are compared with what was
 * posted.
 */
using System.Collections.Concurrent;
using Kavex;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Services.Analytics;

public sealed class ConcurrencyTests : IDisposable
{
    private readonly ServicesSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void Records_and_revenue_posted_from_many_threads_while_frames_run_each_reach_the_sink_once()
    {
        _box.Launch();
        AnalyticsRecorder.Clear();
        const int threads = 8, perThread = 150;
        var failures = new ConcurrentQueue<Exception>();
        // The extra participant is the main thread: its own SignalAndWait below completes the
        // count of 9 and lets the workers go at the same moment.
        using var go = new Barrier(threads + 1);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                var id = $"{t}-{i}";
                // An exception that escapes a thread would end the whole test process, so it is
                // queued here and asserted on the main thread.
                try
                {
                    switch (i % 3)
                    {
                        case 0: new KavexLogUseBooster { name = id, level = "1" }.Post(false); break;
                        case 1: KavexAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "AdMobAdapter", 0.001, "Precise", AdTypeLog.banner, "", id, "USD"); break;
                        default: new KavexLogScreenView { screen_name = id }.Post(false); break;
                    }
                }
                catch (Exception e) { failures.Enqueue(e); }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        go.SignalAndWait();
        int frames = 0;
        while (workers.Any(w => w.IsAlive))
        {
            EventTracking.LogEventTutorialStart("main-" + frames++);
            _box.Host.Step();
        }
        workers.ForEach(w => w.Join());
        // One more frame after the last post lets work left for the frame loop finish before the
        // records are read.
        _box.Host.Step();

        Assert.Empty(failures);
        Assert.Empty(_box.Lines(LogLevel.Error).Concat(_box.Lines(LogLevel.Exception)));

        // Rebuilds the ids of one switch case: kind 0 gives 0-0, 0-3, 0-6 and so on, 50 per thread
        // and 400 in all.
        IEnumerable<string> Ids(int kind) => Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, perThread).Where(i => i % 3 == kind).Select(i => $"{t}-{i}"));
        // Threads interleave freely, so both sides are sorted; a lost or doubled id still changes
        // the sequence.
        static IEnumerable<string?> Values(IEnumerable<AnalyticsRecord> records, string parameter) => records.Select(r => r.Parameter(parameter)?.Value as string).Order();

        Assert.Equal(Ids(0).Order(), Values(Journal.Firebase("use_booster"), "name"));
        Assert.Equal(Ids(1).Order(), Values(Journal.Firebase("paid_ad_impression"), "ad_placement"));
        Assert.Equal(Ids(1).Order(), Values(AnalyticsRecorder.OfKind(AnalyticsSink.AppsFlyer, AnalyticsRecordKind.AdRevenue), "placement"));
        Assert.Equal(Ids(2).Order(), Values(Journal.Firebase("screen_view"), "screen_name"));
        Assert.Equal(Enumerable.Range(0, frames).Select(f => "main-" + f).Order(), Values(Journal.Firebase("tutorial_begin"), "placement"));

        // The journal files hold the same: one line per event.
        var firebaseFile = Journal.FileEvents(AnalyticsSink.Firebase);
        Assert.Equal(Ids(0).Count(), firebaseFile.Count(e => e == "use_booster"));
        Assert.Equal(Ids(1).Count(), firebaseFile.Count(e => e == "paid_ad_impression"));
        Assert.Equal(Ids(2).Count(), firebaseFile.Count(e => e == "screen_view"));
        Assert.Equal(frames, firebaseFile.Count(e => e == "tutorial_begin"));
        Assert.Equal(Ids(1).Count(), Journal.FileEvents(AnalyticsSink.AppsFlyer).Count(e => e == "ad_revenue"));
    }
}
