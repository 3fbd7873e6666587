namespace Kubrino.Platform;

/// <summary>
/// One HTTP GET in flight. A frame routine may <c>yield return</c> it; once <see cref="isDone"/> is
/// true the other fields are final and safe to read from any thread. Before that they read as
/// empty.
/// </summary>
public sealed class HttpRequest : CustomYieldInstruction
{
    private readonly TaskCompletionSource<HttpRequest> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _done;
    private int _completing;
    private string _text = "";
    private string? _error;
    private long _responseCode;

    internal HttpRequest(string url) => this.url = url;

    public string url { get; }

    public bool isDone => Volatile.Read(ref _done) != 0;

    /// <summary>The response body (also for an error status), or "" when there is none.</summary>
    public string text => isDone ? _text : "";

    /// <summary>Null on success; otherwise what went wrong, including the status of a non-2xx answer.</summary>
    public string? error => isDone ? _error : null;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public long responseCode => isDone ? _responseCode : 0;

    public override bool keepWaiting => !isDone;

    internal Task<HttpRequest> Completion => _completion.Task;

    internal void Complete(long responseCode, string text, string? error)
    {
        if (Interlocked.Exchange(ref _completing, 1) != 0) return;
        _responseCode = responseCode;
        _text = text;
        _error = error;
        // The fields above are published by this release write; readers check isDone first.
        Volatile.Write(ref _done, 1);
        _completion.TrySetResult(this);
    }
}
