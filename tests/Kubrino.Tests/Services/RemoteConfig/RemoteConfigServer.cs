using System.Net;
using System.Text;
using System.Text.Json;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Services.RemoteConfig;

/// <summary>
/// A loopback HTTP server answering every GET with <see cref="Body"/> and <see cref="Status"/>,
/// after <see cref="Delay"/>. Listens on 127.0.0.1 only and stops when disposed.
/// </summary>
internal sealed class RemoteConfigServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private int _requests;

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

    /// <summary>Answers with the JSON object of <paramref name="values"/>.</summary>
    public void Serve(object values) => Body = JsonSerializer.Serialize(values);

    private async Task Answer(HttpListenerContext context, CancellationToken stop)
    {
        Interlocked.Increment(ref _requests);
        if (Delay > TimeSpan.Zero) await Task.Delay(Delay, stop);
        await LoopbackHttpServer.Send(context.Response, Status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(Body), stop);
    }

    public void Dispose() => _server.Dispose();
}
