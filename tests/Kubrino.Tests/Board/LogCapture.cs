/*
 * Records log messages by subscribing to the static Debug.messageLogged event on creation;
 * disposing it unsubscribes, so later messages are not added.
 */
using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

/// <summary>Collects engine log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string text, LogLevel level)> Lines = new();

    public LogCapture() => Debug.messageLogged += OnLog;

    private void OnLog(string text, LogLevel level) => Lines.Add((text, level));

    /// <summary>
    /// Needs the exact text and level; use At to search for part of a message.
    /// </summary>
    public bool Has(string text, LogLevel level) => Lines.Contains((text, level));

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text);

    public void Dispose() => Debug.messageLogged -= OnLog;
}
