using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kubrino.Tests.Services.RemoteConfig;

/// <summary>
/// A loopback HTTP server answering every GET with <see cref="Body"/> and <see cref="Status"/>,
/// after <see cref="Delay"/>. Listens on 127.0.0.1 only and stops when disposed.
/// </summary>
internal sealed class RemoteConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public RemoteConfigServer()
    {
        int port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        Url = $"http://127.0.0.1:{port}/remote-config";
        _ = Task.Run(Loop);
    }

    public string Url { get; }
    public volatile string Body = "{}";
    public volatile int Status = 200;
    public TimeSpan Delay { get; set; }
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Answers with the JSON object of <paramref name="values"/>.</summary>
    public void Serve(object values) => Body = JsonSerializer.Serialize(values);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        Interlocked.Increment(ref _requests);
        try
        {
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            try { context.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}
