namespace Kubrino.Platform;

/// <summary>
/// Sums the playing voices into one mono stream at <see cref="AudioOutput.SampleRate"/>. Every
/// start, stop, pause and resume is a 5 ms fade, so nothing clicks; clips at other rates or
/// pitches are read with linear interpolation; a soft knee above 0.8 keeps the sum inside
/// [-1, 1] and leaves quieter passages untouched. Used by one thread at a time.
/// </summary>
internal sealed class AudioMixer
{
    public const float FadeSeconds = 0.005f;
    public const float KneeStart = 0.8f;
    private const float FadeStep = 1f / (FadeSeconds * AudioOutput.SampleRate);

    private sealed class Voice
    {
        public required int id;
        public required float[] samples;
        public required double step;
        public required float volume;
        public required bool loop;
        public double position;
        public float gain;
        public float target = 1f;
        public bool stopping;
    }

    private readonly List<Voice> _voices = new();
    private readonly Dictionary<int, Voice> _byId = new();

    public int VoiceCount => _voices.Count;

    public void Apply(in AudioOutput.Request r)
    {
        switch (r.command)
        {
            case AudioOutput.Command.Play:
                var clip = r.clip;
                if (clip?.samples is not { Length: > 0 } samples || clip.frequency <= 0)
                {
                    AudioOutput.ReportEnded(r.voice);
                    return;
                }
                Remove(r.voice);
                var v = new Voice
                {
                    id = r.voice,
                    samples = samples,
                    step = clip.frequency / (double)AudioOutput.SampleRate * Math.Max(0.01f, r.pitch),
                    volume = r.volume,
                    loop = r.loop,
                };
                _voices.Add(v);
                _byId[r.voice] = v;
                break;
            case AudioOutput.Command.Stop when _byId.TryGetValue(r.voice, out var s):
                s.stopping = true;
                s.target = 0f;
                break;
            case AudioOutput.Command.Pause when _byId.TryGetValue(r.voice, out var p):
                p.target = 0f;
                break;
            case AudioOutput.Command.Resume when _byId.TryGetValue(r.voice, out var q):
                if (!q.stopping) q.target = 1f;
                break;
        }
    }

    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int vi = _voices.Count - 1; vi >= 0; vi--)
        {
            var v = _voices[vi];
            if (MixVoice(v, output)) continue;
            _voices.RemoveAt(vi);
            _byId.Remove(v.id);
            AudioOutput.ReportEnded(v.id);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    /// <summary>Adds one voice; false when it has finished.</summary>
    private static bool MixVoice(Voice v, Span<float> output)
    {
        var s = v.samples;
        int n = s.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (v.gain != v.target)
                v.gain = v.gain < v.target ? MathF.Min(v.target, v.gain + FadeStep) : MathF.Max(v.target, v.gain - FadeStep);
            else if (v.gain == 0f)
            {
                // Faded out: a stop ends the voice, a pause holds its place.
                if (v.stopping) return false;
                return true;
            }
            if (v.position >= n)
            {
                if (!v.loop) return false;
                v.position -= n;
            }
            int at = (int)v.position;
            float frac = (float)(v.position - at);
            float sample = s[at];
            if (frac != 0f)
            {
                float next = at + 1 < n ? s[at + 1] : v.loop ? s[0] : 0f;
                sample += (next - sample) * frac;
            }
            output[i] += sample * v.volume * v.gain;
            v.position += v.step;
        }
        return true;
    }

    /// <summary>Unchanged up to the knee, then eased towards full scale.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= KneeStart) return x;
        const float room = 1f - KneeStart;
        return MathF.CopySign(KneeStart + room * MathF.Tanh((a - KneeStart) / room), x);
    }

    public void Clear()
    {
        _voices.Clear();
        _byId.Clear();
    }

    private void Remove(int id)
    {
        if (!_byId.Remove(id, out var old)) return;
        _voices.Remove(old);
    }
}
