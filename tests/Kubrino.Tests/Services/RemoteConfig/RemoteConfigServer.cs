using System.Net;
using System.Text;
using System.Text.Json;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Services.RemoteConfig;

/// <summary>
/// A loopback HTTP server answering every GET with <see cref="Body"/> and <see cref="Status"/>,
/// after <see cref="Delay"/> and, once <see cref="Hold"/> was called, only after <see cref="Release"/>.
/// Listens on 127.0.0.1 only and stops when disposed.
/// </summary>
internal sealed class RemoteConfigServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private int _requests;
    private TaskCompletionSource _gate = Open();

    private static TaskCompletionSource Open()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        gate.SetResult();
        return gate;
    }

    public RemoteConfigServer()
    {
        _server = new LoopbackHttpServer(Answer);
        Url = _server.Url("/remote-config");
    }

    public string Url { get; }
    public volatile string Body = "{}";
    public volatile int Status = 200;
    public TimeSpan Delay { get; set; }
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Keeps answers back until <see cref="Release"/>: a fetch stays out for as long as the test needs.</summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets held and later answers go.</summary>
    public void Release() => _gate.TrySetResult();

    /// <summary>Answers with the JSON object of <paramref name="values"/>.</summary>
    public void Serve(object values) => Body = JsonSerializer.Serialize(values);

    private async Task Answer(HttpListenerContext context, CancellationToken stop)
    {
        Interlocked.Increment(ref _requests);
        if (Delay > TimeSpan.Zero) await Task.Delay(Delay, stop);
        await _gate.Task.WaitAsync(stop);
        await LoopbackHttpServer.Send(context.Response, Status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(Body), stop);
    }

    public void Dispose()
    {
        Release();
        _server.Dispose();
    }
}
