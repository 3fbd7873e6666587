using KernelService = Kubrino.Game.Kernel;
using Stopwatch = System.Diagnostics.Stopwatch;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Tests.Services.RemoteConfig;

/// <summary>
/// One install of the game for service tests: a data directory that outlives restarts, a host,
/// a loopback remote-configuration server that the remote service is pointed at, the network
/// reported reachable, and every log line captured with the game time it was written at.
/// </summary>
internal sealed class ServicesSandbox : IDisposable
{
    private readonly List<(string Text, LogLevel Level, float Time)> _lines = new();
    private readonly bool _console = Debug.writeToConsole;
    private readonly float _timeout = RemoteConfigService.TimeoutSeconds;
    private readonly long _maxBody = RemoteConfigService.MaxBodyBytes;
    private readonly TimeSpan _throttle = RemoteConfigService.ThrottleDuration;

    public ServicesSandbox()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kubrino-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Server = new RemoteConfigServer();
        RemoteConfigService.Url = Server.Url;
        Debug.writeToConsole = false;
        Debug.messageLogged += OnLog;
        Host = new GameHost(Dir);
        Online();
    }

    public string Dir { get; }
    public RemoteConfigServer Server { get; }
    public GameHost Host { get; private set; }
    public KernelService? Kernel { get; private set; }

    public RemoteConfigController Remote => Kernel!.fireBase!.remoteConfigController!;
    public FireBaseController Firebase => Kernel!.fireBase!;

    /// <summary>Builds the kernel's object as the game does.</summary>
    public KernelService StartServices(Action<GameObject>? beforeActivation = null) => Kernel = ServicesAssembly.Build(beforeActivation);

    /// <summary>Starts the services and lets the first fetch complete.</summary>
    public KernelService Launch(Action<GameObject>? beforeActivation = null)
    {
        var k = StartServices(beforeActivation);
        Deliver();
        return k;
    }

    /// <summary>Ends this launch (the process dies: nothing unsaved survives) and starts a fresh host on the same data.</summary>
    public void Restart()
    {
        Host.Dispose();
        Kernel = null;
        ClearLog();
        Host = new GameHost(Dir);
        Online();
    }

    public void Online() => Network.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    public void Offline() => Network.Override = NetworkReachability.NotReachable;

    /// <summary>Steps one frame, then waits (in real time, stepping only to hand results over) until no fetch is out.</summary>
    public void Deliver(int timeoutMs = 10000)
    {
        Host.Step();
        var watch = Stopwatch.StartNew();
        while (RemoteConfigService.FetchesInFlight > 0 && watch.ElapsedMilliseconds < timeoutMs)
        {
            if (MainThread.Pending > 0) Host.Step();
            else Thread.Sleep(2);
        }
        Assert.Equal(0, RemoteConfigService.FetchesInFlight);
    }

    /// <summary>Steps until <see cref="Time.realtimeSinceStartupAsDouble"/> reaches <paramref name="seconds"/>.</summary>
    public void AdvanceTo(double seconds)
    {
        float frame = Host.FrameSeconds;
        while (Time.realtimeSinceStartupAsDouble < seconds - 1e-6)
        {
            Host.FrameSeconds = (float)Math.Min(1.0, seconds - Time.realtimeSinceStartupAsDouble);
            Host.Step();
        }
        Host.FrameSeconds = frame;
    }

    /// <summary>Pauses and resumes the application once.</summary>
    public void PauseAndResume()
    {
        Host.Pause(true);
        Host.Pause(false);
    }

    public IReadOnlyList<string> Lines(LogLevel? level = null)
    {
        lock (_lines) return _lines.Where(l => level is null || l.Level == level).Select(l => l.Text).ToList();
    }

    /// <summary>Forgets the lines kept so far (a long run keeps only what it has not checked yet).</summary>
    public void ForgetLines()
    {
        lock (_lines) _lines.Clear();
    }

    public IReadOnlyList<float> TimesOf(string text)
    {
        lock (_lines) return _lines.Where(l => l.Text == text).Select(l => l.Time).ToList();
    }

    public int Count(string text) => Lines().Count(l => l == text);
    public bool Logged(string fragment) => Lines().Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void ClearLog()
    {
        lock (_lines) _lines.Clear();
    }

    private void OnLog(string text, LogLevel level)
    {
        lock (_lines) _lines.Add((text, level, Time.time));
    }

    public void Dispose()
    {
        Host.Dispose();
        Debug.messageLogged -= OnLog;
        Debug.writeToConsole = _console;
        Server.Dispose();
        RemoteConfigService.Url = null;
        RemoteConfigService.PublishedAsset = null;
        RemoteConfigService.TimeoutSeconds = _timeout;
        RemoteConfigService.MaxBodyBytes = _maxBody;
        RemoteConfigService.ThrottleDuration = _throttle;
        Network.ResetForHost();
        SystemInfo.ResetForHost();
        TestSupport.ScratchDirectory.Delete(Dir);
    }
}
