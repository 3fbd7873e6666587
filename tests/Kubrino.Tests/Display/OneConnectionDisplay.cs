/*
 * Listens on a Unix socket under an unused X display number and relays the first client to the
 * real display. The constructor has the socket listening before it returns, then leaves accepting
 * and relaying to a background task, which removes the socket as soon as one client is in.
 * Environment holds what a program needs to be pointed here, and Dispose ends the relay and
 * deletes what is left.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Kubrino.Tests.Display;

/// <summary>
/// An X display that lets one connection through to the real one and then refuses every other:
/// a display that answers the program's probe and is gone when the window opens.
/// </summary>
internal sealed class OneConnectionDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly string _path;
    /// <summary>
    /// Filled by the relay task and emptied of life by Dispose on another thread, hence the lock
    /// around both uses.
    /// </summary>
    private readonly List<Socket> _open = new();

    public string Name { get; }

    /// <summary>DISPLAY, and XAUTHORITY holding the real display's cookie under this one's number (xvfb-run guards its display with one).</summary>
    public Dictionary<string, string?> Environment { get; } = new() { ["WAYLAND_DISPLAY"] = null };

    private readonly string? _authority;

    public OneConnectionDisplay(string realDisplay)
    {
        // Drops the colon and the screen number: ":99.0" becomes /tmp/.X11-unix/X99.
        var real = "/tmp/.X11-unix/X" + realDisplay.TrimStart(':').Split('.')[0];
        // Tries 400 to 599 and takes the first number with neither a socket nor a lock file; First
        // throws if there is none.
        int n = Enumerable.Range(400, 200).First(k => !File.Exists("/tmp/.X11-unix/X" + k) && !File.Exists($"/tmp/.X{k}-lock"));
        Name = ":" + n;
        _path = "/tmp/.X11-unix/X" + n;
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_path));
        _listener.Listen(4);
        Environment["DISPLAY"] = Name;
        var cookies = System.Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(cookies) && File.Exists(cookies))
        {
            var cookie = Xauth("-f", cookies, "list", realDisplay).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A listed entry has three fields: display name, protocol and key. The last two are
            // filed again under the new name, because X clients look their cookie up by display.
            if (cookie is { Length: 3 })
            {
                _authority = Path.Combine(Path.GetTempPath(), "kubrino-xauth-" + Guid.NewGuid().ToString("N"));
                Xauth("-f", _authority, "add", Name, cookie[1], cookie[2]);
                Environment["XAUTHORITY"] = _authority;
            }
        }
        Task.Run(async () =>
        {
            using var client = await _listener.AcceptAsync();
            // One connection only: the door closes behind it.
            Close();
            using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(real));
            lock (_open) _open.AddRange([client, server]);
            // When either direction ends, both sockets are disposed, and the other Pipe stops on
            // an exception it swallows.
            await Task.WhenAny(Pipe(client, server), Pipe(server, client));
        });
    }

    private static async Task Pipe(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer)) > 0) await to.SendAsync(buffer.AsMemory(0, n));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private static string Xauth(params string[] args)
    {
        var psi = new ProcessStartInfo("xauth") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read before waiting: xauth could otherwise block on a full pipe and never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private void Close()
    {
        // Runs once after the accept and again from Dispose; disposing a socket twice and deleting
        // a missing file both do nothing.
        _listener.Dispose();
        File.Delete(_path);
    }

    public void Dispose()
    {
        Close();
        lock (_open) foreach (var s in _open) s.Dispose();
        if (_authority is not null) File.Delete(_authority);
    }
}
