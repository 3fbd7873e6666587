/*
 * Gathers ad callbacks in one queue, in order of arrival, so that tests can compare names, threads
 * and arguments. The Watch overloads subscribe to each kind of ad and map its events to shared
 * short names; Add stores the entry. Call Watch before the action under test, as the log holds
 * only what is raised after subscribing.
 */
using System.Collections.Concurrent;
using Kubrino.Platform.Sdk.Ads;

namespace Kubrino.Tests.Platform.Ads;

/// <summary>Records SDK callbacks with the thread each came on.</summary>
internal sealed class AdEventLog
{
    private readonly ConcurrentQueue<(string name, int thread, object? arg)> _events = new();

    /// <summary>
    /// The thread is read here, so Add must be called straight from the callback; a call passed on
    /// to another thread would record that one instead.
    /// </summary>
    public void Add(string name, object? arg = null) => _events.Enqueue((name, Environment.CurrentManagedThreadId, arg));

    public string[] Names => _events.Select(e => e.name).ToArray();
    public int[] Threads => _events.Select(e => e.thread).ToArray();
    /// <summary>
    /// Gives the latest entry of that name, and throws if there is none or its argument is not a T.
    /// </summary>
    public T Arg<T>(string name) => (T)_events.Last(e => e.name == name).arg!;
    public int Count(string name) => _events.Count(e => e.name == name);

    public void Watch(InterstitialAd ad)
    {
        ad.Loaded += () => Add("loaded");
        ad.FailedToLoad += e => Add("failed", e);
        ad.Opening += () => Add("opening");
        ad.Closed += () => Add("closed");
        ad.FailedToShow += e => Add("show-failed", e);
        ad.Clicked += () => Add("clicked");
        ad.Paid += v => Add("paid", v);
    }

    public void Watch(RewardedAd ad)
    {
        ad.Loaded += () => Add("loaded");
        ad.FailedToLoad += e => Add("failed", e);
        ad.Opening += () => Add("opening");
        ad.Closed += () => Add("closed");
        ad.FailedToShow += e => Add("show-failed", e);
        ad.UserEarnedReward += r => Add("reward", r);
        ad.Clicked += () => Add("clicked");
        ad.Paid += v => Add("paid", v);
    }

    /// <summary>
    /// Presented, Dismissed and FailedToPresent get the names used for the other formats. There are
    /// no load entries, because this kind of ad is handed over by the completion of its load.
    /// </summary>
    public void Watch(AppOpenAd ad)
    {
        ad.Presented += () => Add("opening");
        ad.Dismissed += () => Add("closed");
        ad.FailedToPresent += e => Add("show-failed", e);
        ad.Clicked += () => Add("clicked");
        ad.Paid += v => Add("paid", v);
    }

    public void Watch(BannerView banner)
    {
        banner.Loaded += () => Add("loaded");
        banner.FailedToLoad += e => Add("failed", e);
        banner.Opening += () => Add("opening");
        banner.Closed += () => Add("closed");
        banner.Clicked += () => Add("clicked");
        banner.Paid += v => Add("paid", v);
    }
}
