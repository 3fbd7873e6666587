using System.Collections.Concurrent;

namespace Kubrino.Platform;

/// <summary>
/// The bridge to the sound device. Sources post play, stop, pause and resume requests; one
/// mixer turns the playing voices into a mono stream at <see cref="SampleRate"/>. A front end
/// with a device pulls that stream (<see cref="Mix"/>, from its audio thread); without one, the
/// front end or the test host mixes up to the frame's time (<see cref="MixTo"/>), so what would
/// have been heard is still made, recorded and timed the same. Every mixed block is offered to
/// <see cref="mixed"/> (a recorder, a test).
/// </summary>
public static class AudioOutput
{
    public const int SampleRate = 44100;

    public enum Command { Play, Stop, Pause, Resume }

    public readonly record struct Request(int voice, Command command, AudioClip? clip, float volume, float pitch, bool loop);

    public delegate void MixedHandler(ReadOnlySpan<float> block);

    /// <summary>Every block the mixer made, in order, on the thread that mixed it.</summary>
    public static event MixedHandler? mixed;

    private sealed class Timing
    {
        public double until;
        public double left;
        public bool paused;
    }

    private static readonly ConcurrentQueue<Request> _requests = new();
    private static readonly Dictionary<int, Timing> _voices = new();
    private static readonly AudioMixer _mixer = new();
    private static readonly object _mixLock = new();
    private static readonly float[] _scratch = new float[2048];
    private static long _mixedSamples;
    private static int _nextVoice;

    /// <summary>Every clip started, newest last, for tests and diagnostics.</summary>
    public static readonly List<string> History = new();

    public static float masterVolume { get; set; } = 1f;

    /// <summary>Samples mixed since the last reset (at <see cref="SampleRate"/>).</summary>
    public static long MixedSamples => Interlocked.Read(ref _mixedSamples);

    internal static int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        int v = Interlocked.Increment(ref _nextVoice);
        double seconds = clip.length / MathF.Max(0.01f, pitch);
        lock (_voices) _voices[v] = new Timing { until = loop ? double.MaxValue : Now + seconds };
        _requests.Enqueue(new Request(v, Command.Play, clip, volume * masterVolume, pitch, loop));
        lock (History) { History.Add(clip.name); if (History.Count > 256) History.RemoveAt(0); }
        return v;
    }

    internal static void StopVoice(int voice)
    {
        lock (_voices) _voices.Remove(voice);
        _requests.Enqueue(new Request(voice, Command.Stop, null, 0f, 0f, false));
    }

    internal static void PauseVoice(int voice)
    {
        lock (_voices)
        {
            if (!_voices.TryGetValue(voice, out var t) || t.paused) return;
            t.paused = true;
            t.left = t.until == double.MaxValue ? double.MaxValue : Math.Max(0, t.until - Now);
        }
        _requests.Enqueue(new Request(voice, Command.Pause, null, 0f, 0f, false));
    }

    internal static void ResumeVoice(int voice)
    {
        lock (_voices)
        {
            if (!_voices.TryGetValue(voice, out var t) || !t.paused) return;
            t.paused = false;
            t.until = t.left == double.MaxValue ? double.MaxValue : Now + t.left;
        }
        _requests.Enqueue(new Request(voice, Command.Resume, null, 0f, 0f, false));
    }

    /// <summary>Playing: started, not stopped, not paused, not finished.</summary>
    internal static bool IsVoicePlaying(int voice)
    {
        lock (_voices) return _voices.TryGetValue(voice, out var t) && !t.paused && t.until > Now;
    }

    internal static bool IsVoicePaused(int voice)
    {
        lock (_voices) return _voices.TryGetValue(voice, out var t) && t.paused;
    }

    /// <summary>A voice ended (its clip ran out, or it could not play).</summary>
    public static void ReportEnded(int voice)
    {
        lock (_voices) _voices.Remove(voice);
    }

    /// <summary>Front end with a device: fills <paramref name="output"/> with the next samples of the mix.</summary>
    public static void Mix(Span<float> output)
    {
        lock (_mixLock)
        {
            while (_requests.TryDequeue(out var r)) _mixer.Apply(r);
            _mixer.Mix(output);
            Interlocked.Add(ref _mixedSamples, output.Length);
            mixed?.Invoke(output);
        }
    }

    /// <summary>
    /// Without a device: mixes until <paramref name="seconds"/> of the stream exist (the frame
    /// clock's real time since start-up).
    /// </summary>
    public static void MixTo(double seconds)
    {
        lock (_mixLock)
        {
            long due = (long)Math.Floor(seconds * SampleRate) - _mixedSamples;
            while (due > 0)
            {
                int n = (int)Math.Min(due, _scratch.Length);
                Mix(_scratch.AsSpan(0, n));
                due -= n;
            }
        }
    }

    private static double Now => Time.realtimeSinceStartupAsDouble;

    internal static void Reset()
    {
        lock (_mixLock)
        {
            _requests.Clear();
            _mixer.Clear();
            Interlocked.Exchange(ref _mixedSamples, 0);
            mixed = null;
        }
        lock (_voices) _voices.Clear();
        lock (History) History.Clear();
    }
}
