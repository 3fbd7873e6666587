using static Kubrino.Game.Content.Synth;

namespace Kubrino.Game.Content;

/// <summary>
/// The game's ten sound effects, synthesised once per process and shared (clips are read-only
/// data). Each is finished the same way: no DC, faded at both ends, and scaled so that its
/// loudest 50 ms sit at a level chosen for its moment; the busier, longer sounds a little
/// softer than the short ticks so that none jumps out.
/// </summary>
internal static class SoundEffects
{
    private static readonly Lazy<AudioClip[]> _clips = new(Make);

    /// <summary>The clips indexed by <see cref="SoundFx"/>.</summary>
    public static AudioClip[] Clips => _clips.Value;

    private static AudioClip[] Make()
    {
        var clips = new AudioClip[10];
        void Put(SoundFx fx, float[] samples) => clips[(int)fx] = new AudioClip(fx.ToString(), samples, Rate);
        Put(SoundFx.button_click, ButtonClick());
        Put(SoundFx.cubeclick, CubeClick());
        Put(SoundFx.lose, Lose());
        Put(SoundFx.win, Win());
        Put(SoundFx.boom, Boom());
        Put(SoundFx.getCoin, Coins([83, 88], 0.075, 0.18f));
        Put(SoundFx.boom_fly, Whoosh());
        Put(SoundFx.counting, Counting());
        Put(SoundFx.coin_1, Coins([88], 0, 0.17f));
        Put(SoundFx.coin_2, Coins([81, 85, 88], 0.065, 0.17f));
        return clips;
    }

    /// <summary>A short, dry tick: a high sine blip over a breath of filtered noise.</summary>
    private static float[] ButtonClick()
    {
        var x = Buffer(0.045);
        Note(x, 0, 1750, 1f, Sine, 0.0008, 0.007, 0.04, 0.005);
        var n = Noise(x.Length, 7);
        HighPass(n, 2500);
        Shape(n, t => Math.Exp(-t * 0.045 / 0.003));
        Mix(x, n, 0, 0.35f);
        return Finish(x, 0.0008, 0.008, 0.11f);
    }

    /// <summary>A soft wooden knock: three inharmonic body modes that die quickly, and a tiny thud of noise.</summary>
    private static float[] CubeClick()
    {
        var x = Buffer(0.14);
        Note(x, 0, 640, 1f, Sine, 0.0015, 0.028, 0.13, 0.01);
        Note(x, 0, 640 * 2.32, 0.4f, Sine, 0.0012, 0.016, 0.13, 0.01);
        Note(x, 0, 640 * 4.05, 0.12f, Sine, 0.001, 0.008, 0.13, 0.01);
        var n = Noise(x.Length, 11);
        // Twice through the low-pass: a knock on wood, not a crackle.
        LowPass(n, 1800);
        LowPass(n, 1800);
        Shape(n, t => Math.Exp(-t * 0.14 / 0.004));
        Mix(x, n, 0, 0.5f);
        return Finish(x, 0.0015, 0.015, 0.17f);
    }

    /// <summary>A gentle falling phrase: two notes stepping down, then a long sigh that slides down a fifth.</summary>
    private static float[] Lose()
    {
        var x = Buffer(1.35);
        Note(x, 0.00, Hz(67), 0.8f, Warm, 0.02, 0.5, 0.2, 0.12);
        Note(x, 0.22, Hz(64), 0.8f, Warm, 0.02, 0.5, 0.2, 0.12);
        Glide(x, 0.44, 0.9, Hz(62), Hz(55), 0.85f, Warm, 0.03, 0.45, vibratoHz: 5, vibratoDepth: 0.006);
        Glide(x, 0.44, 0.9, Hz(58), Hz(51), 0.35f, Sine, 0.05, 0.45);
        return Finish(x, 0.005, 0.05, 0.13f);
    }

    /// <summary>A bright rising arpeggio of bells (C major up to the octave) that settles on a held chord.</summary>
    private static float[] Win()
    {
        var x = Buffer(1.9);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) Note(x, i * 0.085, Hz(notes[i]), 0.7f, Bell, 0.003, 0.35, 0.5, 0.2);
        double chord = notes.Length * 0.085 + 0.03;
        foreach (var m in new[] { 79, 84, 88 }) Note(x, chord, Hz(m), 0.45f, Bell, 0.004, 0.7, 1.2, 0.3);
        // A soft sparkle an octave above the top note.
        Note(x, chord + 0.06, Hz(96), 0.12f, Sine, 0.002, 0.25, 0.6, 0.2);
        return Finish(x, 0.002, 0.12, 0.17f);
    }

    /// <summary>A low thump whose pitch drops, under a burst of darkening noise.</summary>
    private static float[] Boom()
    {
        var x = Buffer(0.95);
        Glide(x, 0, 0.7, 120, 38, 1f, Sine, 0.003, 0.5);
        for (int i = 0; i < x.Length; i++) x[i] *= (float)Math.Exp(-i / (0.22 * Rate));
        var n = Noise(x.Length, 23);
        LowPass(n, 1400);
        LowPass(n, 900);
        Shape(n, t => Math.Exp(-t * 0.95 / 0.16));
        Mix(x, n, 0, 1.1f);
        return Finish(x, 0.002, 0.15, 0.19f);
    }

    /// <summary>Air rushing past: noise through a band-pass whose centre rises, swelling in and out.</summary>
    private static float[] Whoosh()
    {
        var x = Noise(At(0.6), 31);
        BandPassSweep(x, t => 350 * Math.Pow(6, t), 2.2);
        Shape(x, t => Math.Pow(Math.Sin(Math.PI * Math.Min(1, t * 1.15)), 2));
        return Finish(x, 0.01, 0.05, 0.11f);
    }

    /// <summary>Coin chimes: quick bell notes a step or a fourth apart, with a ring that fades.</summary>
    private static float[] Coins(int[] notes, double gap, float loudness)
    {
        var x = Buffer(notes.Length * gap + 0.55);
        for (int i = 0; i < notes.Length; i++) Note(x, i * gap, Hz(notes[i]), 0.6f, Bell, 0.002, 0.16, 0.4, 0.15);
        return Finish(x, 0.002, 0.06, loudness);
    }

    /// <summary>A small wooden blip for a counter.</summary>
    private static float[] Counting()
    {
        var x = Buffer(0.08);
        Note(x, 0, 980, 1f, Sine, 0.001, 0.018, 0.07, 0.01);
        Note(x, 0, 980 * 2.5, 0.2f, Sine, 0.001, 0.008, 0.07, 0.01);
        return Finish(x, 0.001, 0.01, 0.15f);
    }
}
