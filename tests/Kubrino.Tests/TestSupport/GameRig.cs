using Kubrino.Platform;

namespace Kubrino.Tests.TestSupport;

/// <summary>
/// What every whole-game rig shares: the log is captured instead of printed, the data directory is
/// the sandbox's or a scratch one of the rig's own, and disposal undoes all of it.
/// </summary>
internal abstract class GameRig : IDisposable
{
    private readonly bool _console = Debug.writeToConsole;
    private bool _ownsDir;

    /// <summary>The rig's own host, when no sandbox brings one.</summary>
    protected GameHost? OwnHost;

    protected GameRig()
    {
        Debug.writeToConsole = false;
        Debug.messageLogged += OnLog;
    }

    public string Dir { get; private set; } = "";

    /// <summary>The services sandbox, which owns the host and the directory, if the rig has one.</summary>
    protected abstract IDisposable? Sandbox { get; }

    protected abstract void OnLog(string text, LogLevel level);

    protected void UseDir(string dir) => Dir = dir;

    /// <summary>A fresh directory, deleted when the rig is done.</summary>
    protected void UseScratchDir(string prefix)
    {
        Dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        _ownsDir = true;
    }

    public void Dispose()
    {
        Debug.messageLogged -= OnLog;
        if (Sandbox is not null) Sandbox.Dispose();
        else OwnHost?.Dispose();
        Debug.writeToConsole = _console;
        if (_ownsDir) ScratchDirectory.Delete(Dir);
    }
}
