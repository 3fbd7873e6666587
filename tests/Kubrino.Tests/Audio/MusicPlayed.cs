using Kubrino.Game.Content;
using Kubrino.Platform;

namespace Kubrino.Tests.Audio;

/// <summary>The music as the mixer plays it: read at the output rate with linear interpolation, looping, at the scene's volume.</summary>
internal static class MusicPlayed
{
    private static float[] Track => MusicTrack.Clip.samples!;

    private const int Ratio = AudioOutput.SampleRate / MusicTrack.SampleRate;

    /// <summary>Output sample <paramref name="i"/> counted from the music's first sample (before any voice fade).</summary>
    public static float At(long i)
    {
        var m = Track;
        long at = i / Ratio;
        float frac = (float)(i % Ratio) / Ratio;
        float sample = m[at % m.Length];
        if (frac != 0f) sample += (m[(at + 1) % m.Length] - sample) * frac;
        return sample * GameAudio.MusicVolume;
    }
}
