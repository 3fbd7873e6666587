/*
 * Plays the remote sheet host for a test. The constructor starts a LoopbackHttpServer whose
 * handler reads RedirectTo, Status and Body anew for each request, so a test can change the answer
 * while the server runs.
 */
using System.Collections.Concurrent;
using System.Text;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Levels;

/// <summary>A loopback HTTP server that answers every request with one configurable sheet body.</summary>
internal sealed class SheetServer : IDisposable
{
    private readonly LoopbackHttpServer _server;

    public int Port => _server.Port;
    public string Authority => _server.Authority;
    public int Status { get; set; } = 200;
    public byte[] Body { get; set; } = Array.Empty<byte>();
    public ConcurrentQueue<Uri> Requests { get; } = new();
    /// <summary>When set, every request is answered with a redirect there.</summary>
    public string? RedirectTo { get; set; }

    public string Text { set => Body = Encoding.UTF8.GetBytes(value); }

    public SheetServer() => _server = new LoopbackHttpServer((ctx, stop) =>
    {
        // Queued before the answer goes out, so a client that has its response can already find
        // its request here.
        Requests.Enqueue(ctx.Request.Url!);
        // A redirect wins over Status and Body, which go unused while it is set.
        if (RedirectTo is { } target)
        {
            ctx.Response.StatusCode = 302;
            ctx.Response.RedirectLocation = target;
            ctx.Response.Close();
            return Task.CompletedTask;
        }
        return LoopbackHttpServer.Send(ctx.Response, Status, "text/csv; charset=utf-8", Body, stop);
    });

    public void Dispose() => _server.Dispose();
}
