using static Kubrino.Game.Content.Synth;

namespace Kubrino.Game.Content;

/// <summary>
/// The background music: a calm 72-second loop in F major at 80 beats a minute, 24 bars in
/// three phrases (A, B, A'). A soft pad holds each bar's chord, a round bass plays the root on
/// beats one and three, a bell melody sings over it, and from the second phrase a quiet kalimba
/// arpeggio moves in eighths. Notes that ring past the end continue at the start, so the loop
/// has no seam. Rendered once per process, in time slices on several threads; each sample is
/// made by one slice in a fixed order, so the result is the same on every run, and a front end
/// may keep it between starts (<see cref="GameAudio.CacheDirectory"/>).
/// </summary>
internal static class MusicTrack
{
    public const double Bpm = 80;
    public const int Bars = 24;
    public const double Beat = 60 / Bpm;
    public const double Bar = 4 * Beat;
    public const double Seconds = Bars * Bar;

    /// <summary>RMS of the finished track; the scene's music volume sets the bed under the effects.</summary>
    public const float Loudness = 0.1f;

    /// <summary>
    /// Half the output rate: the track holds nothing above 4 kHz, and the mixer reads it with
    /// linear interpolation. Half the samples to make at start-up.
    /// </summary>
    public const int SampleRate = Rate / 2;

    private static int At(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>The music's bells: the effects' bell without its faint top partial.</summary>
    private static readonly Timbre MusicBell = new([1f, 2f, 3f], [1f, 0.35f, 0.12f], 1.8f);

    private static readonly Lazy<AudioClip> _clip = new(() => new AudioClip("music", RenderOrReadKept(), SampleRate));

    /// <summary>
    /// The track as the last start of this build kept it in <see cref="GameAudio.CacheDirectory"/>,
    /// or rendered (about 100 ms on several cores) and kept for the next start, off this thread.
    /// </summary>
    private static float[] RenderOrReadKept()
    {
        var directory = GameAudio.CacheDirectory;
        if (directory is null) return Render();
        var path = KeptSamples.PathFor(directory, "music");
        if (KeptSamples.TryRead(path, SampleRate, At(Seconds)) is { } kept) return kept;
        var track = Render();
        Task.Run(() => KeptSamples.Write(path, SampleRate, track));
        return track;
    }

    public static AudioClip Clip => _clip.Value;

    /// <summary>The pad's voice: the fundamental and a soft octave.</summary>
    private static readonly Timbre Pad = new([1f, 2f], [1f, 0.2f]);

    private readonly record struct Chord(int bass, int[] pad);

    private static readonly Chord F = new(41, [53, 57, 60, 64]);
    private static readonly Chord Am = new(45, [55, 57, 60, 64]);
    private static readonly Chord Dm = new(38, [53, 57, 60, 62]);
    private static readonly Chord Bb = new(46, [53, 57, 58, 62]);
    private static readonly Chord Gm = new(43, [53, 55, 58, 62]);
    private static readonly Chord C = new(48, [52, 55, 60, 64]);

    private static readonly Chord[] Progression =
    [
        F, Am, Dm, Bb, F, Am, Gm, C,
        Dm, Bb, F, C, Dm, Bb, Gm, C,
        F, Am, Dm, Bb, Gm, Am, Bb, C,
    ];

    /// <summary>The melody, bar by bar: (beat, note, beats held).</summary>
    private static readonly (double beat, int note, double length)[][] Melody =
    [
        [(0, 72, 1.5), (1.5, 69, 0.5), (2, 67, 1), (3, 69, 1)],
        [(0, 76, 2), (2, 74, 1), (3, 72, 1)],
        [(0, 74, 1.5), (1.5, 72, 0.5), (2, 69, 2)],
        [(0, 74, 1), (1, 72, 1), (2, 70, 2)],
        [(0, 69, 1), (1, 72, 1), (2, 77, 1.5), (3.5, 76, 0.5)],
        [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 2)],
        [(0, 70, 1), (1, 74, 1), (2, 72, 1), (3, 70, 1)],
        [(0, 67, 3)],

        [(0, 77, 1), (1, 76, 0.5), (1.5, 74, 0.5), (2, 69, 2)],
        [(0, 74, 1), (1, 77, 1), (2, 74, 2)],
        [(0, 72, 1), (1, 76, 1), (2, 79, 1), (3, 77, 1)],
        [(0, 76, 2), (2, 72, 2)],
        [(0, 77, 1.5), (1.5, 76, 0.5), (2, 74, 1), (3, 81, 1)],
        [(0, 79, 1), (1, 77, 1), (2, 74, 2)],
        [(0, 74, 1), (1, 72, 1), (2, 70, 1), (3, 67, 1)],
        [(0, 72, 3)],

        [(0, 72, 1.5), (1.5, 69, 0.5), (2, 67, 1), (3, 69, 1)],
        [(0, 76, 2), (2, 79, 1), (3, 76, 1)],
        [(0, 74, 1.5), (1.5, 72, 0.5), (2, 69, 2)],
        [(0, 70, 1), (1, 74, 1), (2, 77, 2)],
        [(0, 74, 1), (1, 70, 1), (2, 67, 2)],
        [(0, 72, 1), (1, 76, 1), (2, 74, 2)],
        [(0, 74, 1.5), (1.5, 72, 0.5), (2, 70, 2)],
        [(0, 67, 2)],
    ];

    /// <summary>Which pad note each eighth of the arpeggio plays, an octave up.</summary>
    private static readonly int[] ArpeggioPattern = [0, 1, 2, 3, 2, 1, 2, 1];

    /// <summary>One partial of one note, with everything needed to make any sample of it on its own.</summary>
    private readonly record struct Partial(int start, int length, double omega, float level, double fall, int attack, int release);

    public static float[] Render()
    {
        var partials = Score();
        // The pad of a chord is the same in every bar that has it: each chord's pad is made once
        // and laid down wherever the chord comes.
        var chords = Progression.Distinct().ToArray();
        var pads = new float[chords.Length][];
        Parallel.For(0, chords.Length, c =>
        {
            var pad = new float[At(Bar + PadRelease)];
            foreach (var p in PadPartials(chords[c])) Write(pad, p, 0, pad.Length);
            pads[c] = pad;
        });
        var track = new float[At(Seconds)];
        int slice = At(Bar);
        int slices = (track.Length + slice - 1) / slice;
        Parallel.For(0, slices, s =>
        {
            int from = s * slice, to = Math.Min(track.Length, from + slice);
            for (int bar = 0; bar < Bars; bar++) Lay(track, pads[Array.IndexOf(chords, Progression[bar])], At(bar * Bar), from, to);
            foreach (var p in partials) Write(track, p, from, to);
        });
        float rms = Rms(track);
        if (rms > 0) Scale(track, Loudness / rms);
        return track;
    }

    private const double PadRelease = 1.3;

    /// <summary>The pad of one chord from its start: two slightly detuned voices for each note, so it breathes.</summary>
    private static List<Partial> PadPartials(Chord chord)
    {
        var list = new List<Partial>();
        foreach (var n in chord.pad)
        {
            Add(list, 0, n, 0.05f, Pad, 0.9, 8, Bar, PadRelease, -0.0015);
            Add(list, 0, n, 0.05f, Pad, 0.9, 8, Bar, PadRelease, 0.0015);
        }
        return list;
    }

    /// <summary>Adds the part of <paramref name="stamp"/>, laid at <paramref name="start"/> of the loop, that falls in [from, to).</summary>
    private static void Lay(float[] track, float[] stamp, int start, int from, int to)
    {
        int n = track.Length;
        for (int shift = 0; shift <= n; shift += n)
        {
            int lo = Math.Max(from + shift, start), hi = Math.Min(to + shift, start + stamp.Length);
            for (int i = lo; i < hi; i++) track[i - shift] += stamp[i - start];
        }
    }

    private static void Add(List<Partial> list, double start, int midi, float level, Timbre timbre, double attack, double decay, double hold, double release, double detune = 0)
    {
        double f0 = Hz(midi) * (1 + detune);
        for (int k = 0; k < timbre.ratios.Length; k++)
        {
            double f = f0 * timbre.ratios[k];
            double d = decay / (1 + (timbre.decayScale - 1) * k);
            list.Add(new Partial(At(start), At(hold + release), 2 * Math.PI * f / SampleRate, level * timbre.levels[k],
                d > 0 ? 1.0 / (d * SampleRate) : 0, Math.Max(1, At(attack)), Math.Max(1, At(release))));
        }
    }

    /// <summary>Everything but the pads: bass, melody and arpeggio.</summary>
    private static List<Partial> Score()
    {
        var list = new List<Partial>();
        for (int bar = 0; bar < Bars; bar++)
        {
            double t = bar * Bar;
            var chord = Progression[bar];
            Add(list, t, chord.bass, 0.26f, Warm, 0.012, 1.1, 1.7 * Beat, 0.25);
            Add(list, t + 2 * Beat, chord.bass, 0.2f, Warm, 0.012, 1.1, 1.7 * Beat, 0.25);
            foreach (var (beat, note, length) in Melody[bar])
                Add(list, t + beat * Beat, note, 0.24f, MusicBell, 0.006, 0.75, length * Beat, 0.35);
            if (bar >= 8)
                for (int e = 0; e < 8; e++)
                    Add(list, t + e * Beat / 2, chord.pad[ArpeggioPattern[e]] + 12, bar >= 16 ? 0.07f : 0.055f, MusicBell, 0.004, 0.3, Beat / 2, 0.3);
        }
        return list;
    }

    /// <summary>Adds the samples of <paramref name="p"/> that fall in [from, to) of the looped track.</summary>
    private static void Write(float[] track, Partial p, int from, int to)
    {
        int n = track.Length;
        // The note in unwrapped time, and its copy one loop earlier (a tail that runs into the start).
        for (int shift = 0; shift <= n; shift += n)
        {
            int lo = Math.Max(from + shift, p.start), hi = Math.Min(to + shift, p.start + p.length);
            if (lo >= hi) continue;
            int i0 = lo - p.start, i1 = hi - p.start;
            var output = track.AsSpan(lo - shift, hi - lo);
            // The phasor and the decay at the first sample, then both by recurrence.
            double x = Math.Cos(p.omega * i0), y = Math.Sin(p.omega * i0);
            double c = Math.Cos(p.omega), s = Math.Sin(p.omega);
            double env = p.level * Math.Exp(-p.fall * Math.Max(0, i0 - p.attack));
            double fall = Math.Exp(-p.fall);
            int releaseStart = p.length - p.release;
            int k = 0;
            // Three plain loops (attack, body, release) keep the branch out of the hot one.
            for (int i = i0; i < Math.Min(i1, p.attack); i++, k++)
            {
                output[k] += (float)(y * env * (i / (double)p.attack));
                (x, y) = (x * c - y * s, x * s + y * c);
            }
            for (int i = Math.Max(i0, p.attack); i < Math.Min(i1, releaseStart); i++, k++)
            {
                output[k] += (float)(y * env);
                env *= fall;
                (x, y) = (x * c - y * s, x * s + y * c);
            }
            double inv = 1.0 / p.release;
            for (int i = Math.Max(i0, Math.Max(p.attack, releaseStart)); i < i1; i++, k++)
            {
                double r = 1 - (i - releaseStart) * inv;
                output[k] += (float)(y * env * r * r);
                env *= fall;
                (x, y) = (x * c - y * s, x * s + y * c);
            }
        }
    }
}
