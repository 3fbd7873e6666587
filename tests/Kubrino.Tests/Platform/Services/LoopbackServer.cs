using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kubrino.Tests.Platform.Services;

/// <summary>A small HTTP server on 127.0.0.1 with fixed routes for the HTTP client tests.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Lets requests to /hold answer.</summary>
    public void Release() => _release.TrySetResult();

    public LoopbackServer()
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

    public static int FreePort()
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
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/ok": await Send(res, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello 关卡 ✓")); break;
                case "/missing": await Send(res, 404, "text/plain", Encoding.UTF8.GetBytes("no such page")); break;
                case "/error": await Send(res, 500, "text/plain", Encoding.UTF8.GetBytes("boom")); break;
                case "/exact": await Send(res, 200, "text/plain", Bytes(1000)); break;
                case "/big": await Send(res, 200, "text/plain", Bytes(5000)); break;
                case "/big-chunked": await SendChunked(res, Bytes(5000)); break;
                case "/latin1": await Send(res, 200, "text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }); break;
                case "/bom": await Send(res, 200, "application/json", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }); break;
                case "/redirect":
                    res.StatusCode = 302;
                    res.RedirectLocation = "/ok";
                    res.Close();
                    break;
                case "/hold":
                    await Task.WhenAny(_release.Task, Task.Delay(Timeout.Infinite, _stop.Token));
                    await Send(res, 200, "text/plain", Encoding.UTF8.GetBytes("released"));
                    break;
                default: await Send(res, 404, "text/plain", Array.Empty<byte>()); break;
            }
        }
        catch (Exception)
        {
            // The client may have given up (timeouts, size limit): nothing to answer.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    private static byte[] Bytes(int n) => Enumerable.Repeat((byte)'x', n).ToArray();

    private static async Task Send(HttpListenerResponse res, int status, string type, byte[] body)
    {
        res.StatusCode = status;
        res.ContentType = type;
        res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body);
        res.Close();
    }

    private static async Task SendChunked(HttpListenerResponse res, byte[] body)
    {
        res.StatusCode = 200;
        res.ContentType = "text/plain";
        res.SendChunked = true;
        for (int i = 0; i < body.Length; i += 500)
        {
            await res.OutputStream.WriteAsync(body.AsMemory(i, Math.Min(500, body.Length - i)));
            await res.OutputStream.FlushAsync();
        }
        res.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        Release();
        try { _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
