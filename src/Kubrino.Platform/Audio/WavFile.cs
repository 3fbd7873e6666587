using System.Buffers.Binary;

namespace Kubrino.Platform;

/// <summary>
/// RIFF WAVE files: reads 8-, 16-, 24- and 32-bit PCM and 32-bit float (any channel count, mixed
/// down to mono); <see cref="WavWriter"/> writes 16-bit PCM.
/// </summary>
public static class WavFile
{
    /// <summary>The samples of <paramref name="path"/> as mono floats in [-1, 1], and the sample rate.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file this reader understands.</exception>
    public static (float[] samples, int sampleRate) Read(string path) => Read(RegularFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>Our longest sound is the music loop, a few megabytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public static (float[] samples, int sampleRate) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // A writer that stopped before fixing its sizes leaves 0 or a size past the end: take what is there.
            int available = (int)Math.Min(size == 0 && id.SequenceEqual("data"u8) ? file.Length - body : size, file.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels < 1 || rate < 1) throw new InvalidDataException("the data chunk comes before a usable format chunk");
                return (Decode(file.Slice(body, available), format, channels, bits), rate);
            }
            pos = body + available + (available & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int channels, int bits)
    {
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        int width = bits / 8, frame = width * channels;
        var samples = new float[data.Length / frame];
        for (int i = 0; i < samples.Length; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice(i * frame + c * width, width);
                sum += ieee ? Sane(BinaryPrimitives.ReadSingleLittleEndian(s)) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
            samples[i] = sum / channels;
        }
        return samples;
    }

    // A float file may hold any bit pattern: NaN is silence, everything else is held to [-1, 1].
    private static float Sane(float sample) => float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);

    /// <summary>A float sample as 16-bit PCM: clamped, scaled by 32767 and rounded.</summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
}
