using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Audio;

/// <summary>A float WAV file may hold any bit pattern; what the reader gives is always a sample in [-1, 1].</summary>
public sealed class WavFloatTests
{
    private static byte[] FloatWav(int channels, params float[] values)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + values.Length * 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)channels); w.Write(22050);
        w.Write(22050 * 4 * channels); w.Write((short)(4 * channels)); w.Write((short)32);
        w.Write("data"u8); w.Write(values.Length * 4);
        foreach (var v in values) w.Write(v);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-3e38f, -1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, -1f)]
    public void A_float_sample_reads_within_minus_one_and_one(float stored, float read)
    {
        var (samples, rate) = WavFile.Read(FloatWav(1, stored));
        Assert.Equal(22050, rate);
        Assert.Equal([read], samples);
    }

    [Fact]
    public void A_stereo_frame_with_one_bad_channel_mixes_to_a_finite_sample()
    {
        // Left NaN (silence), right +inf (full scale): the mix is half scale, not NaN.
        var (samples, _) = WavFile.Read(FloatWav(2, float.NaN, float.PositiveInfinity, 3f, 3f));
        Assert.Equal([0.5f, 1f], samples);
    }
}
