using System.Net;
using System.Net.Sockets;

namespace Kubrino.Tests.TestSupport;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port; every request goes to the handler on a worker
/// thread. A handler that throws (the client gave up, say) has its response aborted.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handler;

    public int Port { get; }
    public string Authority => $"127.0.0.1:{Port}";
    public CancellationToken Stopping => _stop.Token;

    public LoopbackHttpServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        _handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            // A listener whose start failed (another process took the port meanwhile) is closed
            // for good: each attempt takes a new one.
            var listener = new HttpListener();
            Port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { listener.Close(); }
        }
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://{Authority}{path}";

    public static int FreePort()
    {
        // Port 0 lets the system choose; the number can be read only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Writes a whole response with a known length and closes it.</summary>
    public static async Task Send(HttpListenerResponse res, int status, string contentType, byte[] body, CancellationToken token = default)
    {
        res.StatusCode = status;
        res.ContentType = contentType;
        // Set before the first write, because the headers go out with it.
        res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body, token);
        res.Close();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            // Not awaited, so a slow handler does not hold up the next request; handlers can
            // therefore overlap.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        try { await _handler(ctx, _stop.Token); }
        catch (Exception)
        {
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelled first, so that handlers waiting on the token can end; Dispose does not wait
        // for them.
        _stop.Cancel();
        try { _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
