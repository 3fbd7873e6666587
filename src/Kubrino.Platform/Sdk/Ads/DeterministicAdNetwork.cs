namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The test side of the local network (on after <see cref="AdNetwork.UseDeterministic"/>). Nothing
/// waits on a clock: loads stay pending until the test completes them (or, with
/// <see cref="CompleteAfterFrames"/>, until that many frames have started); their outcomes come
/// from the scripts, else every load fills. Callbacks are still raised on the SDK thread: those
/// caused by game calls at the start of the next frame, those caused by the calls here (and by
/// <see cref="AdScreen"/>'s player actions) before the call returns. Main-thread hops the game
/// makes from them run in the next frame.
/// </summary>
public sealed class DeterministicAdNetwork
{
    private readonly Queue<AdLoadOutcome> _anyFormat = new();
    private readonly Dictionary<AdFormat, Queue<AdLoadOutcome>> _byFormat = new();
    private readonly Queue<AdError> _showFailures = new();

    internal DeterministicAdNetwork() { }

    public bool Enabled { get; internal set; }

    /// <summary>0: loads wait for <see cref="CompleteAll"/> and the like; n: a load is answered at the start of the n-th frame after it.</summary>
    public int CompleteAfterFrames { get; set; }

    /// <summary>Outcomes for the next loads of any format, in order (after the format's own script).</summary>
    public void Script(params AdLoadOutcome[] outcomes)
    {
        lock (AdCore.Gate)
            foreach (var o in outcomes) _anyFormat.Enqueue(o);
    }

    /// <summary>Outcomes for the next loads of <paramref name="format"/>, in order; they come before the any-format script.</summary>
    public void Script(AdFormat format, params AdLoadOutcome[] outcomes)
    {
        lock (AdCore.Gate)
        {
            if (!_byFormat.TryGetValue(format, out var q)) _byFormat[format] = q = new Queue<AdLoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>The next show of a loaded full-screen ad fails with this error.</summary>
    public void FailNextShow(int errorCode = AdErrorCode.ShowFailed, string message = "The ad could not be shown")
    {
        lock (AdCore.Gate) _showFailures.Enqueue(new AdError(errorCode, message));
    }

    public int PendingLoads => AdCore.PendingCount(null);

    public int PendingLoadsOf(AdFormat format) => AdCore.PendingCount(format);

    /// <summary>Answers the oldest waiting load; false when none waits.</summary>
    public bool CompleteNext()
    {
        RequireEnabled();
        bool any = AdCore.Complete(_ => true, 1) > 0;
        AdCore.Flush();
        return any;
    }

    /// <summary>Answers every waiting load of <paramref name="format"/>; returns how many.</summary>
    public int Complete(AdFormat format)
    {
        RequireEnabled();
        int n = AdCore.Complete(p => p.Slot.Format == format, int.MaxValue);
        AdCore.Flush();
        return n;
    }

    /// <summary>Answers every waiting load and raises every waiting callback; returns how many loads.</summary>
    public int CompleteAll()
    {
        RequireEnabled();
        int n = AdCore.Complete(_ => true, int.MaxValue);
        AdCore.Flush();
        return n;
    }

    /// <summary>Raises every waiting callback now, on the SDK thread, and returns once they have run.</summary>
    public void Flush()
    {
        RequireEnabled();
        AdCore.Flush();
    }

    internal AdLoadOutcome? TakeOutcome(AdFormat format)
    {
        if (_byFormat.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
        return _anyFormat.Count > 0 ? _anyFormat.Dequeue() : null;
    }

    internal AdError? TakeShowFailure() => _showFailures.Count > 0 ? _showFailures.Dequeue() : null;

    internal void ClearScripts()
    {
        _anyFormat.Clear();
        _byFormat.Clear();
        _showFailures.Clear();
    }

    private void RequireEnabled()
    {
        if (!Enabled) throw new InvalidOperationException("The ad network is in real-time mode; call AdNetwork.UseDeterministic() first");
    }
}
