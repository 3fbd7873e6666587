/*
 * Serves the fixed answers that HttpTests expects, each route provoking one client behaviour such
 * as decoding, size limits, redirects or waiting. LoopbackHttpServer does the listening and calls
 * Serve with each request's context; Serve picks the route by path and writes the response. The
 * /hold route waits on a shared completion source that Release sets, and Dispose sets it too
 * before stopping the server.
 */
using System.Net;
using System.Text;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Platform.Services;

/// <summary>A small HTTP server on 127.0.0.1 with fixed routes for the HTTP client tests.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Continuations run asynchronously so that Release does not execute the waiting /hold handler
    /// inline on the caller's thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer _server;

    public int Port => _server.Port;
    public string Url(string path) => _server.Url(path);

    /// <summary>Lets requests to /hold answer.</summary>
    public void Release() => _release.TrySetResult();

    public LoopbackServer() => _server = new LoopbackHttpServer(Serve);

    public static int FreePort() => LoopbackHttpServer.FreePort();

    private async Task Serve(HttpListenerContext ctx, CancellationToken stop)
    {
        var res = ctx.Response;
        switch (ctx.Request.Url!.AbsolutePath)
        {
            case "/ok": await Send(res, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello 关卡 ✓")); break;
            case "/missing": await Send(res, 404, "text/plain", Encoding.UTF8.GetBytes("no such page")); break;
            case "/error": await Send(res, 500, "text/plain", Encoding.UTF8.GetBytes("boom")); break;
            case "/exact": await Send(res, 200, "text/plain", Bytes(1000)); break;
            case "/big": await Send(res, 200, "text/plain", Bytes(5000)); break;
            // Same 5000 bytes as /big but without a declared length, so the client has to find the
            // excess while reading.
            case "/big-chunked": await SendChunked(res, Bytes(5000)); break;
            // The last byte is é in ISO-8859-1 but is not valid UTF-8 on its own, so the expected
            // text appears only if the client obeys the declared charset.
            case "/latin1": await Send(res, 200, "text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }); break;
            case "/bom": await Send(res, 200, "application/json", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }); break;
            case "/redirect":
                res.StatusCode = 302;
                // The location is relative, so the client has to resolve it against the address it
                // asked for.
                res.RedirectLocation = "/ok";
                res.Close();
                break;
            case "/redirect-away":
                // Same port, another host name: the client must not go there.
                res.StatusCode = 302;
                res.RedirectLocation = $"http://localhost:{Port}/ok";
                res.Close();
                break;
            case "/redirect-loop":
                res.StatusCode = 307;
                // Points back at itself, so the chain ends only when the client gives up.
                res.RedirectLocation = "/redirect-loop";
                res.Close();
                break;
            case "/hold":
                // WhenAny does not throw when stop cancels the delay, so either event lets the
                // handler go on. Once released, the source stays completed and later /hold
                // requests are answered at once.
                await Task.WhenAny(_release.Task, Task.Delay(Timeout.Infinite, stop));
                await Send(res, 200, "text/plain", Encoding.UTF8.GetBytes("released"));
                break;
            default: await Send(res, 404, "text/plain", Array.Empty<byte>()); break;
        }
    }

    /// <summary>
    /// The filler is ASCII, so one byte decodes to one character and a test can compare text length
    /// with a byte limit.
    /// </summary>
    private static byte[] Bytes(int n) => Enumerable.Repeat((byte)'x', n).ToArray();

    private static Task Send(HttpListenerResponse res, int status, string type, byte[] body) =>
        LoopbackHttpServer.Send(res, status, type, body);

    private static async Task SendChunked(HttpListenerResponse res, byte[] body)
    {
        res.StatusCode = 200;
        res.ContentType = "text/plain";
        res.SendChunked = true;
        // Writes pieces of up to 500 bytes and flushes each; a 5000 byte body takes ten, and a
        // limit of 1000 is passed during the third.
        for (int i = 0; i < body.Length; i += 500)
        {
            await res.OutputStream.WriteAsync(body.AsMemory(i, Math.Min(500, body.Length - i)));
            await res.OutputStream.FlushAsync();
        }
        res.Close();
    }

    public void Dispose()
    {
        // Release comes first so that a request still held can finish before the server is
        // disposed.
        Release();
        _server.Dispose();
    }
}
