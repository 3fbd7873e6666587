using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kubrino.Tests.Levels;

/// <summary>A loopback HTTP server that answers every request with one configurable sheet body.</summary>
internal sealed class SheetServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public int Port { get; }
    public string Authority => $"127.0.0.1:{Port}";
    public int Status { get; set; } = 200;
    public byte[] Body { get; set; } = Array.Empty<byte>();
    public ConcurrentQueue<Uri> Requests { get; } = new();

    public string Text { set => Body = Encoding.UTF8.GetBytes(value); }

    public SheetServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(AcceptLoop);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Requests.Enqueue(ctx.Request.Url!);
            var res = ctx.Response;
            try
            {
                res.StatusCode = Status;
                res.ContentType = "text/csv; charset=utf-8";
                res.ContentLength64 = Body.Length;
                await res.OutputStream.WriteAsync(Body);
                res.Close();
            }
            catch (Exception)
            {
                // The client may give up on a body over its limit.
                try { res.Abort(); } catch (Exception) { }
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
