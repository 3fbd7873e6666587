using System.Diagnostics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Xunit.Abstractions;

namespace Kubrino.Tests.Audio;

/// <summary>
/// The synthesised clips by numbers: each effect soft and balanced against the others, free of
/// clicks at its ends and of DC; the music long enough, seamless at its loop point and quieter
/// than the effects; all of it the same on every run.
/// </summary>
public sealed class SoundClipTests(ITestOutputHelper output)
{
    private static float Db(float x) => 20f * MathF.Log10(MathF.Max(x, 1e-9f));

    public static TheoryData<SoundFx, float, float> Lengths => new()
    {
        // Shortest and longest sensible lengths, in seconds, for each moment.
        { SoundFx.button_click, 0.02f, 0.08f },
        { SoundFx.cubeclick, 0.06f, 0.2f },
        { SoundFx.lose, 0.8f, 2f },
        { SoundFx.win, 1f, 2.5f },
        { SoundFx.boom, 0.5f, 1.2f },
        { SoundFx.getCoin, 0.3f, 1f },
        { SoundFx.boom_fly, 0.4f, 0.8f },
        { SoundFx.counting, 0.03f, 0.15f },
        { SoundFx.coin_1, 0.3f, 1f },
        { SoundFx.coin_2, 0.3f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_effect_is_soft_balanced_and_free_of_clicks(SoundFx fx, float shortest, float longest)
    {
        var clip = SoundEffects.Clips[(int)fx];
        var s = clip.samples!;
        Assert.Equal(fx.ToString(), clip.name);
        Assert.Equal(AudioOutput.SampleRate, clip.frequency);
        Assert.InRange(clip.length, shortest, longest);

        float peak = Synth.Peak(s), loudest = Synth.LoudestWindow(s, 0.05);
        // Loudness: every effect's loudest 50 ms between -20 and -14 dBFS, peaks well below full scale.
        Assert.InRange(Db(loudest), -20f, -14f);
        Assert.InRange(peak, 0.2f, 0.75f);
        // Faded at both ends: no step into or out of the sound.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.True(MathF.Abs(s[1]) < 0.02f && MathF.Abs(s[^2]) < 0.02f, $"{fx} jumps at an end: {s[1]}, {s[^2]}");
        Assert.True(MathF.Abs((float)s.Average()) < 0.002f, $"{fx} has a DC offset");
        output.WriteLine($"{fx}: {clip.length:0.000} s, peak {peak:0.000} ({Db(peak):0.0} dBFS), RMS {Synth.Rms(s):0.000} ({Db(Synth.Rms(s)):0.0} dBFS), loudest 50 ms {Db(loudest):0.0} dBFS");
    }

    [Fact]
    public void The_music_loops_for_over_a_minute_without_a_seam_under_the_effects()
    {
        var sw = Stopwatch.StartNew();
        var again = MusicTrack.Render();
        output.WriteLine($"music rendered in {sw.ElapsedMilliseconds} ms");
        var clip = MusicTrack.Clip;
        var s = clip.samples!;
        Assert.Equal(again, s);
        Assert.True(clip.length >= 60f, $"the music lasts {clip.length} s");
        Assert.Equal(AudioOutput.SampleRate, 2 * clip.frequency);

        float peak = Synth.Peak(s), rms = Synth.Rms(s);
        Assert.InRange(peak, 0.2f, 0.7f);
        // The bed as played (with the scene's music volume) sits at least 6 dB under every effect's loudest part.
        float bed = rms * GameAudio.MusicVolume;
        foreach (var fx in SoundEffects.Clips)
            Assert.True(Synth.LoudestWindow(fx.samples!, 0.05) * GameAudio.EffectsVolume > 2f * bed, $"{fx.name} is not clearly above the music");

        // Seamless: the step from the last sample to the first is no bigger than steps inside the track.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"the loop point steps by {seam}, more than any step inside ({largestStep})");
        Assert.True(MathF.Abs((float)s.Average()) < 0.002f);
        output.WriteLine($"music: {clip.length:0.000} s, peak {peak:0.000} ({Db(peak):0.0} dBFS), RMS {rms:0.000} ({Db(rms):0.0} dBFS), loudest 50 ms {Db(Synth.LoudestWindow(s, 0.05)):0.0} dBFS; seam step {seam:0.00000}, largest step {largestStep:0.0000}");
    }
}
