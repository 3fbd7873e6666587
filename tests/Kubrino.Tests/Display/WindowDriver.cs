using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Kubrino.Tests.Display;

/// <summary>
/// The desktop program in its window, driven as a player drives it: mouse presses held for a few
/// frames, drags and wheel steps through xdotool, the window manager's close message, F12 for a
/// picture. What the game shows is asked through its test channel (<c>--test-channel</c>), which
/// answers with the game's own ray casts; nothing is read out of the process any other way. Each
/// game runs on a display of its own (<see cref="TestDisplay"/>), so drivers may run side by side.
/// </summary>
internal sealed class WindowDriver : IDisposable
{
    public sealed record AdState(string Kind, float Progress, bool Closable, int[] Close);

    public sealed record BoosterState(int Free, bool Ready);

    public sealed record GameState(int Level, bool Loaded, bool Playing, bool Done, string Mode, int Moves, float Time, int Blocks, int Moving,
        int Coins, string Skin, int Rank, int RankBlocks, List<string> UnlockedSkins, bool BombArmed, Dictionary<string, BoosterState> Boosters,
        bool Sound, List<string> Screens, List<string> Prompts, List<string> Tutorials, AdState? Ad, string? Prize = null)
    {
        public bool Shows(string screen) => Screens.Contains(screen);
        /// <summary>The level in play takes taps: built, not over, nothing over it.</summary>
        public bool Playable(int level) => Level == level && Loaded && Playing && !Done && Ad is null;
        public override string ToString() =>
            $"level {Level} loaded {Loaded} playing {Playing} done {Done} {Mode} moves {Moves} time {Time:0.0} blocks {Blocks} (+{Moving} moving) coins {Coins} skin {Skin} rank {Rank} ({RankBlocks} blocks) " +
            $"skins [{string.Join(", ", UnlockedSkins)}] boosters [{string.Join(", ", Boosters.Select(b => $"{b.Key} {b.Value.Free}{(b.Value.Ready ? "" : " cooling")}"))}]{(BombArmed ? " bomb armed" : "")} sound {Sound} " +
            $"screens [{string.Join(", ", Screens)}] prompts [{string.Join(", ", Prompts)}] tutorials [{string.Join(", ", Tutorials)}] ad {Ad}{(Prize is null ? "" : " prize card " + Prize)}";
    }

    public sealed record SkinTile(string Id, int Price, int State, int[] Point);

    /// <summary>
    /// Point holds x, then y, relative to the window; Press passes them to Click in that order.
    /// </summary>
    public sealed record ButtonPoint(string Name, string? Parent, int[] Point);

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };
    private readonly string _channel;
    private readonly StringBuilder _output = new();
    private readonly Process _process;
    private readonly TestDisplay _display;

    public string DataDir { get; }
    public string ShotsDir { get; }
    /// <summary>
    /// The X window id as decimal text, the form xdotool prints and accepts; CloseWindow parses it
    /// to a number.
    /// </summary>
    public string Window { get; }

    /// <summary>The links the game opened, one a line, as the stand-in browser got them.</summary>
    public string OpenedLinks => Path.Combine(DataDir, "..", "opened-links.txt");

    /// <param name="openerExit">The stand-in browser opener's exit status: 0 opened, else (as xdg-open's 3) no browser could open the link.</param>
    /// <param name="environment">Variables set (null: removed) for the game on top of the test run's own.</param>
    public WindowDriver(string dataDir, string shotsDir, IEnumerable<string> extraArgs, int openerExit = 0,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        DataDir = dataDir;
        ShotsDir = shotsDir;
        _channel = Path.Combine(dataDir, "channel");
        // A stand-in for the desktop's browser opener: it notes the link instead of opening it.
        var bin = Path.Combine(dataDir, "..", "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"" + Path.GetFullPath(OpenedLinks) + "\"\nexit " + openerExit + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (environment is not null)
            foreach (var (key, value) in environment) env[key] = value;
        env["PATH"] = Path.GetFullPath(bin) + Path.PathSeparator + LaunchEnvironment.Get("PATH");
        // The instant win is the developer's: the machine running these tests sets a code for it.
        if (extraArgs.Contains("--win")) env["KUBRINO_DEV_CODE"] = "246810";
        _display = TestDisplay.Open();
        var psi = _display.StartInfo(LaunchEnvironment.DotnetHost,
            new[] { DesktopProcess.DllPath, "--data-dir", dataDir, "--test-channel", _channel }.Concat(extraArgs), env);
        _process = TestDisplay.StartCapturing(psi, _output);
        Window = _display.GameWindow();
        Assert.True(Window.Length > 0, "the game window did not appear:\n" + Tail());
    }

    public bool HasExited => _process.HasExited;
    /// <summary>
    /// Throws while the game still runs, so wait for the exit or check HasExited first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    public string Tail(int lines = 40)
    {
        lock (_output) return string.Join("\n", _output.ToString().Split('\n').TakeLast(lines));
    }

    /// <summary>Every line the terminal got (warnings and errors only, without --verbose).</summary>
    public string Output()
    {
        lock (_output) return _output.ToString();
    }

    // ---- questions -------------------------------------------------------------------------

    public string Ask(string question)
    {
        Directory.CreateDirectory(_channel);
        var answer = Path.Combine(_channel, "answer");
        File.Delete(answer);
        var temporary = Path.Combine(_channel, "query.tmp");
        File.WriteAllText(temporary, question);
        File.Move(temporary, Path.Combine(_channel, "query"), overwrite: true);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 15)
        {
            if (File.Exists(answer))
            {
                try
                {
                    var text = File.ReadAllText(answer);
                    File.Delete(answer);
                    return text;
                }
                catch (IOException) { }
            }
            Assert.False(_process.HasExited, "the game ended while asked \"" + question + "\":\n" + Tail());
            Thread.Sleep(4);
        }
        throw new TimeoutException("the game did not answer \"" + question + "\":\n" + Tail());
    }

    public GameState State() => JsonSerializer.Deserialize<GameState>(Ask("state"), Json)!;

    public List<SkinTile> Skins() => JsonSerializer.Deserialize<List<SkinTile>>(Ask("skins"), Json)!;

    public List<ButtonPoint> Buttons() => JsonSerializer.Deserialize<List<ButtonPoint>>(Ask("buttons"), Json)!;

    /// <summary>A window point over a block of the kind asked for ("free", "blocked", "board"), or null.</summary>
    public (int x, int y)? Point(string question)
    {
        // "point" is read only after "found" is true, and holds x, then y. The question goes to
        // the game unchanged.
        using var doc = JsonDocument.Parse(Ask(question));
        if (!doc.RootElement.GetProperty("found").GetBoolean()) return null;
        var p = doc.RootElement.GetProperty("point");
        return (p[0].GetInt32(), p[1].GetInt32());
    }

    /// <summary>
    /// Gives the first match, or null. A null parent accepts the button under any parent, so name
    /// the parent where several buttons share a name.
    /// </summary>
    public ButtonPoint? Button(string name, string? parent = null) =>
        Buttons().FirstOrDefault(b => b.Name == name && (parent is null || b.Parent == parent));

    /// <summary>
    /// The condition is checked at least once, even with 0 seconds. A single State call may itself
    /// take up to 15 seconds and then throws TimeoutException, so the limit is not exact.
    /// </summary>
    public GameState WaitFor(Func<GameState, bool> condition, double seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        GameState state;
        do
        {
            state = State();
            if (condition(state)) return state;
            Thread.Sleep(100);
        } while (sw.Elapsed.TotalSeconds < seconds);
        Assert.Fail($"{what} within {seconds} s; the game: {state}\nbuttons: {string.Join(", ", Buttons().Select(b => b.Name + "<" + b.Parent))}\n{Tail()}");
        // Never reached, since Assert.Fail throws; the compiler still wants a return.
        return state;
    }

    /// <summary>
    /// Returns once <paramref name="frames"/> answers have come, each from a frame of its own: a frame
    /// answering the second question began after the first answer, so input sent before the call
    /// has been polled by then.
    /// </summary>
    public void Frames(int frames = 2)
    {
        for (int i = 0; i < frames; i++) Ask("frame");
    }

    /// <summary>The state once <paramref name="condition"/> holds, or null after <paramref name="seconds"/>: a wait that may end either way.</summary>
    public GameState? Until(Func<GameState, bool> condition, double seconds)
    {
        var sw = Stopwatch.StartNew();
        do
        {
            var state = State();
            if (condition(state)) return state;
            Thread.Sleep(50);
        } while (sw.Elapsed.TotalSeconds < seconds);
        return null;
    }

    public ButtonPoint WaitForButton(string name, double seconds = 10, string? parent = null)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (Button(name, parent) is { } b) return b;
            Thread.Sleep(100);
        }
        Assert.Fail($"no {name} to press within {seconds} s; the game: {State()}\nbuttons: {string.Join(", ", Buttons().Select(b => b.Name + "<" + b.Parent))}\n{Tail()}");
        return null!;
    }

    // ---- hands -----------------------------------------------------------------------------

    /// <summary>
    /// A press held across frames of the game: raylib polls the button once a frame, so the press
    /// is seen down in a frame and up in a later one, and the release has been taken before the
    /// next question is answered.
    /// </summary>
    public void Click(int x, int y)
    {
        _display.Press(Window, x, y, () => Frames(2));
        Frames(1);
    }

    /// <summary>A press on a button; then up to <paramref name="settleMs"/> for the screens it opens or closes to change.</summary>
    public void Press(ButtonPoint button, int settleMs = 250)
    {
        var before = string.Join(",", State().Screens);
        Click(button.Point[0], button.Point[1]);
        Until(st => string.Join(",", st.Screens) != before, settleMs / 1000.0);
    }

    /// <summary>
    /// Waits up to 10 seconds for the button, so a caller may name one that is still about to
    /// appear.
    /// </summary>
    public void Press(string name, string? parent = null) => Press(WaitForButton(name, parent: parent));

    /// <summary>A held drag in small steps, as a finger moves.</summary>
    public void Drag((int x, int y) from, (int x, int y) to, int steps = 12, int holdMs = 0)
    {
        Xdotool("mousemove", "--window", Window, from.x.ToString(), from.y.ToString(), "mousedown", "1");
        Thread.Sleep(80);
        for (int i = 1; i <= steps; i++)
        {
            int x = from.x + (to.x - from.x) * i / steps, y = from.y + (to.y - from.y) * i / steps;
            Xdotool("mousemove", "--window", Window, x.ToString(), y.ToString());
            Thread.Sleep(25);
        }
        Thread.Sleep(80 + holdMs);
        Xdotool("mouseup", "1");
        Frames(2);
    }

    /// <summary>Wheel steps over a point: up zooms in.</summary>
    public void Wheel(int x, int y, bool up, int steps)
    {
        // X sends wheel events to the window under the pointer, so the pointer has to be there
        // first.
        Xdotool("mousemove", "--window", Window, x.ToString(), y.ToString());
        for (int i = 0; i < steps; i++)
        {
            // X11 reports the wheel as buttons: 4 is one step up, 5 one step down.
            Xdotool("click", up ? "4" : "5");
            Thread.Sleep(200);
        }
        Thread.Sleep(200);
    }

    /// <summary>A key press as xdotool names it ("Tab", "shift+Tab", "Return", "F11"), into the focused window.</summary>
    public void Key(string keys, int afterMs = 150)
    {
        Xdotool("windowfocus", "--sync", Window);
        Xdotool("key", keys);
        Thread.Sleep(afterMs);
    }

    /// <summary>The window's place and size on the screen, as the X server has them.</summary>
    public (int x, int y, int width, int height) Geometry()
    {
        var text = Xdotool("getwindowgeometry", "--shell", Window);
        int Read(string name) => int.Parse(text.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..].Trim());
        return (Read("X"), Read("Y"), Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>F12, then the picture it saved moved to the shots folder as NN-name.png.</summary>
    public string Shot(string name)
    {
        var dir = Path.Combine(DataDir, "screenshots");
        int before = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png").Length : 0;
        _display.HoldKey(Window, "F12", () => Frames(2));
        var sw = Stopwatch.StartNew();
        FileInfo? saved = null;
        // The picture is written in place: it is whole once its closing chunk is there.
        while (saved is null || !WholePng(saved.FullName))
        {
            Assert.True(sw.Elapsed.TotalSeconds < 10, "F12 saved no picture for " + name + ":\n" + Tail());
            Thread.Sleep(20);
            saved = Directory.Exists(dir) && Directory.GetFiles(dir, "*.png").Length > before
                ? new DirectoryInfo(dir).GetFiles("*.png").OrderByDescending(f => f.LastWriteTimeUtc).First()
                : null;
        }
        Directory.CreateDirectory(ShotsDir);
        // Numbered on from the pictures already there, so a second launch's follow the first's.
        int number = 1 + Directory.GetFiles(ShotsDir, "*-*.png")
            .Select(f => int.TryParse(Path.GetFileName(f).Split('-')[0], out var k) ? k : 0).DefaultIfEmpty(0).Max();
        var target = Path.Combine(ShotsDir, $"{number:00}-{name}.png");
        File.Move(saved.FullName, target, overwrite: true);
        return target;
    }

    private static readonly byte[] PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    private static bool WholePng(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length < PngEnd.Length) return false;
            f.Seek(-PngEnd.Length, SeekOrigin.End);
            var tail = new byte[PngEnd.Length];
            f.ReadExactly(tail);
            return tail.AsSpan().SequenceEqual(PngEnd);
        }
        catch (IOException) { return false; }
    }

    /// <summary>What the window manager sends when the window's close button is pressed: WM_DELETE_WINDOW.</summary>
    public void CloseWindow()
    {
        var display = XOpenDisplay(_display.Name);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            ulong window = ulong.Parse(Window);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // An XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            var ev = new long[24];
            ev[0] = 33; // ClientMessage
            ev[2] = 1; // send_event
            ev[3] = display.ToInt64();
            ev[4] = (long)window;
            ev[5] = (long)protocols;
            ev[6] = 32; // format
            ev[7] = (long)delete;
            ev[8] = 0; // CurrentTime
            XSendEvent(display, window, false, 0, ev);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// False means the game was still running when the time was up.
    /// </summary>
    public bool WaitForExit(int seconds) => _process.WaitForExit(seconds * 1000);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _display.Dispose();
    }

    /// <summary>
    /// X ids and atoms are C unsigned longs, 64 bits wide on 64-bit Linux, hence ulong. The library
    /// is loaded at the first call, so only CloseWindow depends on it.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, long[] ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    public static readonly string? XdotoolPath = LaunchEnvironment.Find("xdotool");

    /// <summary>xdotool on this game's display.</summary>
    public string Xdotool(params string[] args) => _display.Xdotool(args);
}
