namespace Kubrino.Desktop;

/// <summary>
/// <c>--record-audio FILE.wav</c>: every block the mixer makes, written as 16-bit mono at
/// 44.1 kHz. The mixer hands blocks over on whatever thread mixes (the device's, or the main
/// thread without a device); the main thread writes them each frame, and the file is a
/// complete WAV after every write.
/// </summary>
internal sealed class AudioRecording : IDisposable
{
    private readonly object _lock = new();
    private readonly WavWriter _writer;
    private List<float> _pending = new(), _writing = new();
    private bool _attached, _failed;

    private AudioRecording(WavWriter writer) => _writer = writer;

    public string Path => _writer.Path;

    /// <summary>
    /// Creates the file (and its folder) now, before any window, so that a path that cannot be
    /// written is reported at once: null and <paramref name="error"/> set.
    /// </summary>
    public static AudioRecording? Create(string path, out string? error)
    {
        error = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new AudioRecording(new WavWriter(full, AudioOutput.SampleRate));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the audio recording \"{path}\" ({e.Message})";
            return null;
        }
    }

    public void Attach()
    {
        if (_attached) return;
        _attached = true;
        AudioOutput.mixed += OnMixed;
    }

    private void OnMixed(ReadOnlySpan<float> block)
    {
        lock (_lock) _pending.AddRange(block);
    }

    /// <summary>Writes what the mixer has made since the last call.</summary>
    public void Flush()
    {
        lock (_lock) (_pending, _writing) = (_writing, _pending);
        if (_writing.Count == 0 || _failed)
        {
            _writing.Clear();
            return;
        }
        try
        {
            _writer.Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_writing));
            _writer.Flush();
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game.
            _failed = true;
            Debug.LogError($"Kubrino: the audio recording {Path} stopped ({e.Message})");
        }
        _writing.Clear();
    }

    public void Dispose()
    {
        if (_attached) AudioOutput.mixed -= OnMixed;
        Flush();
        double seconds = _writer.SampleCount / (double)_writer.SampleRate;
        try { _writer.Dispose(); }
        catch (IOException e) { Debug.LogError($"Kubrino: the audio recording {Path} could not be closed ({e.Message})"); }
        Debug.Log($"Kubrino: recorded {seconds:0.0} s of audio to {Path}");
    }
}
