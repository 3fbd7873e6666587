namespace Kubrino.Game.Content;

/// <summary>
/// The small synthesiser that makes every sound of the game: tones built from a few partials
/// with an attack and an exponential decay, seeded noise, one-pole and resonant filters, and
/// the finishing steps (fades at both ends, loudness). Everything is deterministic: the same
/// code makes the same samples on every run and machine.
/// </summary>
internal static class Synth
{
    public const int Rate = AudioOutput.SampleRate;

    /// <summary>A tone's colour: partial ratios and their levels, relative to the fundamental.</summary>
    public readonly record struct Timbre(float[] ratios, float[] levels, float decayScale = 1f);

    /// <summary>Pure sine.</summary>
    public static readonly Timbre Sine = new([1f], [1f]);

    /// <summary>A warm, slightly hollow pad voice: the octave and twelfth, softly.</summary>
    public static readonly Timbre Warm = new([1f, 2f, 3f], [1f, 0.22f, 0.06f]);

    /// <summary>A bell or kalimba: bright upper partials that die away faster than the fundamental.</summary>
    public static readonly Timbre Bell = new([1f, 2f, 3f, 4.2f], [1f, 0.35f, 0.12f, 0.05f], 1.8f);

    /// <summary>Samples for <paramref name="seconds"/>.</summary>
    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>MIDI note number to frequency (A4 = 69 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>
    /// Adds one note: a linear attack, then the level falls by e every <paramref name="decay"/>
    /// seconds (upper partials faster, by the timbre's decay scale); after
    /// <paramref name="hold"/> seconds it releases over <paramref name="release"/> seconds.
    /// With <paramref name="wrap"/>, what runs past the end continues at the start (a loop).
    /// </summary>
    public static void Note(float[] buffer, double start, double frequency, float level, Timbre timbre,
        double attack, double decay, double hold, double release, bool wrap = false, double detune = 0)
    {
        int first = At(start);
        int length = At(hold + release);
        int attackEnd = Math.Max(1, At(attack));
        int releaseStart = At(hold);
        int releaseLength = Math.Max(1, length - releaseStart);
        for (int p = 0; p < timbre.ratios.Length; p++)
        {
            double f = frequency * timbre.ratios[p] * (1 + detune);
            if (f >= Rate * 0.45) continue;
            // A rotating phasor: two multiplications a sample instead of a sine call.
            double w = 2 * Math.PI * f / Rate;
            double c = Math.Cos(w), s = Math.Sin(w);
            double x = 1, y = 0;
            double partialDecay = decay / (1 + (timbre.decayScale - 1) * p);
            double fall = partialDecay > 0 ? Math.Exp(-1.0 / (partialDecay * Rate)) : 1;
            double env = level * timbre.levels[p];
            for (int i = 0; i < length; i++)
            {
                int at = first + i;
                if (at >= buffer.Length)
                {
                    if (!wrap) break;
                    at %= buffer.Length;
                }
                double shape = i < attackEnd ? i / (double)attackEnd : 1;
                if (i >= releaseStart)
                {
                    double r = 1 - (i - releaseStart) / (double)releaseLength;
                    shape *= r * r;
                }
                buffer[at] += (float)(y * env * shape);
                if (i >= attackEnd) env *= fall;
                double nx = x * c - y * s;
                y = x * s + y * c;
                x = nx;
                // Keep the phasor on the unit circle over long notes.
                if ((i & 1023) == 1023)
                {
                    double m = 1 / Math.Sqrt(x * x + y * y);
                    x *= m;
                    y *= m;
                }
            }
        }
    }

    /// <summary>A tone whose frequency slides exponentially from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Glide(float[] buffer, double start, double duration, double from, double to, float level,
        Timbre timbre, double attack, double release, double vibratoHz = 0, double vibratoDepth = 0)
    {
        int first = At(start), length = At(duration), attackEnd = Math.Max(1, At(attack)), releaseLength = Math.Max(1, At(release));
        for (int p = 0; p < timbre.ratios.Length; p++)
        {
            double phase = 0;
            for (int i = 0; i < length && first + i < buffer.Length; i++)
            {
                double t = i / (double)length;
                double f = from * Math.Pow(to / from, t) * timbre.ratios[p];
                if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / Rate);
                phase += 2 * Math.PI * f / Rate;
                double shape = Math.Min(1, i / (double)attackEnd) * Math.Min(1, (length - i) / (double)releaseLength);
                buffer[first + i] += (float)(Math.Sin(phase) * level * timbre.levels[p] * shape);
            }
        }
    }

    /// <summary>Seeded white noise in [-1, 1] (xorshift), the same on every run.</summary>
    public static float[] Noise(int count, uint seed)
    {
        var n = new float[count];
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            n[i] = (state / (float)uint.MaxValue) * 2f - 1f;
        }
        return n;
    }

    /// <summary>One-pole low-pass at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void LowPass(float[] x, double cutoff)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        float z = 0;
        for (int i = 0; i < x.Length; i++) x[i] = z += a * (x[i] - z);
    }

    /// <summary>One-pole high-pass at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void HighPass(float[] x, double cutoff)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        float z = 0;
        for (int i = 0; i < x.Length; i++)
        {
            z += a * (x[i] - z);
            x[i] -= z;
        }
    }

    /// <summary>
    /// A resonant band-pass (state-variable filter) whose centre follows <paramref name="centre"/>
    /// (Hz, from the position 0..1 in the buffer), in place.
    /// </summary>
    public static void BandPassSweep(float[] x, Func<double, double> centre, double q)
    {
        double low = 0, band = 0;
        double damp = 1 / q;
        for (int i = 0; i < x.Length; i++)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre(i / (double)x.Length), Rate / 6.0) / Rate);
            low += f * band;
            double high = x[i] - low - damp * band;
            band += f * high;
            x[i] = (float)band;
        }
    }

    /// <summary>Multiplies by <paramref name="envelope"/> (of the position 0..1 in the buffer), in place.</summary>
    public static void Shape(float[] x, Func<double, double> envelope)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= (float)envelope(i / (double)x.Length);
    }

    public static void Mix(float[] into, float[] from, int offset = 0, float level = 1f)
    {
        for (int i = 0; i < from.Length && offset + i < into.Length; i++) into[offset + i] += from[i] * level;
    }

    /// <summary>
    /// Finishes an effect: removes any DC, fades in over <paramref name="fadeIn"/> and out over
    /// <paramref name="fadeOut"/> seconds (both ends exactly zero), and scales it so that its
    /// loudest 50 ms reach <paramref name="loudness"/> RMS.
    /// </summary>
    public static float[] Finish(float[] x, double fadeIn, double fadeOut, float loudness)
    {
        double mean = 0;
        foreach (var v in x) mean += v;
        mean /= Math.Max(1, x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= (float)mean;
        Fade(x, fadeIn, fadeOut);
        float loudest = LoudestWindow(x, 0.05);
        if (loudest > 0) Scale(x, loudness / loudest);
        return x;
    }

    /// <summary>Raised-cosine fades at both ends; the first and last samples become zero.</summary>
    public static void Fade(float[] x, double fadeIn, double fadeOut)
    {
        int a = Math.Min(x.Length, Math.Max(1, At(fadeIn))), b = Math.Min(x.Length, Math.Max(1, At(fadeOut)));
        for (int i = 0; i < a; i++) x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / a));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / b));
    }

    public static void Scale(float[] x, float k)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>The highest RMS over any window of <paramref name="seconds"/> (hops of a quarter window).</summary>
    public static float LoudestWindow(float[] x, double seconds)
    {
        int w = Math.Max(1, At(seconds)), hop = Math.Max(1, w / 4);
        double best = 0;
        for (int start = 0; start < x.Length; start += hop)
        {
            int end = Math.Min(x.Length, start + w);
            double sum = 0;
            for (int i = start; i < end; i++) sum += x[i] * (double)x[i];
            best = Math.Max(best, sum / w);
            if (end == x.Length) break;
        }
        return (float)Math.Sqrt(best);
    }

    public static float Peak(float[] x)
    {
        float p = 0;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }
}
