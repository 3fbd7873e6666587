using System.Collections.Concurrent;

namespace Kubrino.Platform;

/// <summary>
/// The bridge to the sound device. Sources post play and stop requests; the front end takes them
/// (<see cref="Drain"/>) and reports which voices are still playing. Headless, nothing is heard,
/// and a one-shot counts as playing for its clip's length.
/// </summary>
public static class AudioOutput
{
    public readonly record struct Request(int voice, AudioClip? clip, float volume, float pitch, bool loop, bool stop);

    private static readonly ConcurrentQueue<Request> _requests = new();
    private static readonly ConcurrentDictionary<int, double> _playingUntil = new();
    private static int _nextVoice;

    /// <summary>Every clip started, newest last, for tests and diagnostics.</summary>
    public static readonly List<string> History = new();

    public static float masterVolume { get; set; } = 1f;

    internal static int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        int v = Interlocked.Increment(ref _nextVoice);
        _requests.Enqueue(new Request(v, clip, volume * masterVolume, pitch, loop, false));
        _playingUntil[v] = loop ? double.MaxValue : Time.realtimeSinceStartupAsDouble + clip.length / MathF.Max(0.01f, pitch);
        lock (History) { History.Add(clip.name); if (History.Count > 256) History.RemoveAt(0); }
        return v;
    }

    internal static void StopVoice(int voice)
    {
        _playingUntil.TryRemove(voice, out _);
        _requests.Enqueue(new Request(voice, null, 0, 0, false, true));
    }

    internal static bool IsVoicePlaying(int voice) =>
        _playingUntil.TryGetValue(voice, out var until) && until > Time.realtimeSinceStartupAsDouble;

    /// <summary>Front end: the next request, if any.</summary>
    public static bool TryTake(out Request request) => _requests.TryDequeue(out request);

    /// <summary>Front end: a voice ended early (or the device has none).</summary>
    public static void ReportEnded(int voice) => _playingUntil.TryRemove(voice, out _);

    internal static void Reset()
    {
        _requests.Clear();
        _playingUntil.Clear();
        lock (History) History.Clear();
    }
}
