/*
 * Checks the mixer by its output: blocks raised through AudioOutput.mixed are appended to _heard,
 * and tests compare samples there with values worked out by hand. A test sets up sources, steps
 * _host to advance the frames, then indexes into _heard; a saved _heard.Count marks where a pause,
 * resume or stop took place. The WAV tests call WavFile and WavWriter directly, with Pcm16 and Wav
 * building their input bytes.
 */
using System.Buffers.Binary;
using Kubrino.Platform;
using Kubrino.Tests.Board;

namespace Kubrino.Tests.Platform.Audio;

/// <summary>The audio output's mixer, its sources and the WAV files it reads and writes.</summary>
public sealed class MixerTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly List<float> _heard = new();

    public MixerTests() => AudioOutput.mixed += block => _heard.AddRange(block);

    public void Dispose() => _host.Dispose();

    private static AudioClip Constant(string name, float value, int samples) => new(name, Enumerable.Repeat(value, samples).ToArray(), AudioOutput.SampleRate);

    private AudioSource Source()
    {
        var go = new GameObject("Speaker");
        return go.AddComponent<AudioSource>();
    }

    [Fact]
    public void One_shots_overlap_and_add_and_each_starts_with_a_short_fade()
    {
        var source = Source();
        // Clip b plays at half volume, so it adds 0.3 * 0.5 = 0.15 to the 0.2 of clip a for 2205
        // samples; then a is alone until sample 4410, and silence follows.
        source.PlayOneShot(Constant("a", 0.2f, 4410));
        source.PlayOneShot(Constant("b", 0.3f, 2205), 0.5f);
        _host.Step(12);

        // The cast truncates, so one is added to land past the fade.
        int fade = (int)(AudioMixer.FadeSeconds * AudioOutput.SampleRate) + 1;
        Assert.True(_heard[0] > 0f && _heard[0] < 0.01f, $"the first sample jumps to {_heard[0]}");
        Assert.Equal(0.2f + 0.15f, _heard[fade + 10], 5);
        Assert.Equal(0.2f, _heard[2205 + 10], 5);
        Assert.Equal(0f, _heard[4410 + 10]);
        Assert.Equal(["a", "b"], AudioOutput.History);
    }

    [Fact]
    public void Pause_holds_the_place_unpause_goes_on_and_stop_fades_out_without_a_step()
    {
        // The ramp rises by 0.5 / 44100, about 0.0000113, per sample, so a sample's value tells
        // the position in the clip.
        var ramp = Enumerable.Range(0, 44100).Select(i => i / 44100f * 0.5f).ToArray();
        var source = Source();
        source.clip = new AudioClip("ramp", ramp, AudioOutput.SampleRate);
        source.Play();
        _host.Step(6);
        source.Pause();
        Assert.True(source.isPaused);
        Assert.False(source.isPlaying);
        int pausedAt = _heard.Count;
        _host.Step(30);
        float held = _heard[pausedAt - 1];
        // The first 300 samples after the pause are left out because the fade to silence happens
        // there.
        Assert.All(_heard.Skip(pausedAt + 300), s => Assert.Equal(0f, s));

        source.UnPause();
        // Up to 300 samples of fade plus 400 after resuming raise the ramp by only about 0.008,
        // which fits the 0.01 margin below; a restart from the beginning would read about 0.0045.
        int resumedAt = _heard.Count;
        _host.Step(6);
        Assert.True(source.isPlaying);
        // Where it stopped, not from the start: the clip's value at the pause (plus the pause's fade) and rising.
        Assert.InRange(_heard[resumedAt + 400], held, held + 0.01f);

        source.Stop();
        int stoppedAt = _heard.Count;
        _host.Step(3);
        Assert.False(source.isPlaying);
        // The first comparison uses the last sample before the stop, so a jump across that
        // boundary is caught too.
        for (int i = stoppedAt; i < stoppedAt + 400; i++) Assert.True(MathF.Abs(_heard[i] - _heard[i - 1]) < 0.003f, $"a step of {_heard[i] - _heard[i - 1]} at {i}");
        Assert.Equal(0f, _heard[^1]);
    }

    /// <summary>
    /// Sums up to 0.8 pass unchanged, and the excess is squeezed into the remaining 0.2 by tanh:
    /// 0.9 is 0.1 over, 0.1 / 0.2 = 0.5 and tanh(0.5) = 0.4621172, giving about 0.892. Negative
    /// sums mirror this.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(0.9f, 0.8f + 0.2f * 0.4621172f)]
    [InlineData(3f, 1f)]
    [InlineData(-40f, -1f)]
    public void The_sum_is_kept_inside_full_scale_and_untouched_below_the_knee(float sum, float heard)
    {
        Assert.Equal(heard, AudioMixer.Limit(sum), 5);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_clip_at_another_rate_is_resampled()
    {
        var source = Source();
        // At half the output rate 100 samples last 200 output samples, so the loop has wrapped
        // before the 300 skipped below are over. Silence blended in at a wrap would pull a sample
        // away from 0.25.
        source.clip = new AudioClip("half", Enumerable.Repeat(0.25f, 100).ToArray(), AudioOutput.SampleRate / 2);
        source.loop = true;
        source.Play();
        _host.Step(3);
        Assert.All(_heard.Skip(300), s => Assert.Equal(0.25f, s, 5));
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void The_wav_writer_keeps_a_complete_file_at_every_flush_and_the_reader_reads_it_back()
    {
        var path = Path.Combine(_host.DataDirectory, "out.wav");
        using (var writer = new WavWriter(path, AudioOutput.SampleRate))
        {
            writer.Write([0f, 0.5f, -0.5f, 1.5f]);
            writer.Flush();
            // Read while still open, as a killed program leaves it.
            var (early, rate) = WavFile.Read(File.ReadAllBytes(path));
            Assert.Equal(AudioOutput.SampleRate, rate);
            Assert.Equal(4, early.Length);
            writer.Write([-1f]);
        }
        var (samples, _) = WavFile.Read(path);
        // These values fit scaling by 32767 on write and dividing by 32768 on read: 0.5 becomes
        // 16383.5, stored as 16384; 1.5 is clamped to 32767; -1 gives -32767, not -32768.
        Assert.Equal([0f, 16384f / 32768f, -16384f / 32768f, 32767f / 32768f, -32767f / 32768f], samples);
    }

    [Fact]
    public void The_reader_mixes_channels_down_and_takes_a_data_chunk_whose_size_was_never_written()
    {
        // Two stereo frames average to (0.5 - 0.25) / 2 = 0.125 and to 0.1. With a stated size of
        // zero, the samples can only come from the bytes that follow the chunk header.
        var bytes = Wav(format: 1, channels: 2, bits: 16, data: [.. Pcm16(0.5f), .. Pcm16(-0.25f), .. Pcm16(0.1f), .. Pcm16(0.1f)], dataSize: 0);
        var (samples, rate) = WavFile.Read(bytes);
        Assert.Equal(22050, rate);
        Assert.Equal(2, samples.Length);
        Assert.Equal(0.125f, samples[0], 3);
        Assert.Equal(0.1f, samples[1], 3);
    }

    [Theory]
    [InlineData("not a RIFF WAVE file", "RIFX")]
    [InlineData("unsupported sample format", "alaw")]
    [InlineData("no data chunk", "nodata")]
    public void A_file_that_is_not_a_usable_wav_is_refused(string message, string fault)
    {
        // The last case cuts the file at byte 36, just where Wav puts the data chunk's header, so
        // the fmt chunk stays whole and nothing follows it.
        var bytes = fault switch
        {
            "RIFX" => "RIFX\0\0\0\0WAVE"u8.ToArray(),
            "alaw" => Wav(format: 6, channels: 1, bits: 8, data: [1, 2, 3], dataSize: 3),
            _ => Wav(format: 1, channels: 1, bits: 16, data: [], dataSize: 0)[..36],
        };
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_clip_from_the_assets_folder_plays_and_a_missing_one_warns_and_plays_nothing()
    {
        var assets = Path.Combine(_host.DataDirectory, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        File.WriteAllBytes(Path.Combine(assets, "sounds", "tone.wav"), Wav(1, 1, 16, [.. Pcm16(0.5f), .. Pcm16(0.5f)], 4, 44100));
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable("KUBRINO_ASSETS_DIR");
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", assets);
        using var log = new LogCapture();
        try
        {
            var tone = AudioClip.FromAsset("tone", "sounds/tone.wav");
            Assert.Equal(2, tone.samples!.Length);
            var missing = AudioClip.FromAsset("gone", "sounds/gone.wav");
            Assert.Null(missing.samples);
            Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("sound file \"sounds/gone.wav\" is not in"));

            var source = Source();
            source.PlayOneShot(missing);
            _host.Step();
            Assert.All(_heard, s => Assert.Equal(0f, s));
        }
        finally
        {
            Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", before);
        }
    }

    private static byte[] Pcm16(float v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, WavFile.ToPcm16(v));
        return b;
    }

    /// <summary>
    /// Builds a 44-byte header followed by data. dataSize is written as given, independent of
    /// data.Length, so a test can state a size that does not match.
    /// </summary>
    private static byte[] Wav(int format, int channels, int bits, byte[] data, int dataSize, int rate = 22050)
    {
        var h = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)(36 + data.Length));
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)dataSize);
        data.CopyTo(h, 44);
        return h;
    }
}
