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

    public string Text { set => Body = Encoding.UTF8.GetBytes(value); }

    public SheetServer() => _server = new LoopbackHttpServer((ctx, stop) =>
    {
        Requests.Enqueue(ctx.Request.Url!);
        return LoopbackHttpServer.Send(ctx.Response, Status, "text/csv; charset=utf-8", Body, stop);
    });

    public void Dispose() => _server.Dispose();
}
