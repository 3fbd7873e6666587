using System.Diagnostics;
using System.Text;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Tests.Audio;

namespace Kubrino.Tests.Display;

/// <summary>
/// <c>--record-audio</c>: the desktop writes what it plays. A recording is taken apart into the
/// music (made again here by the same synthesiser) and the effects, each found sample for sample
/// where it starts, so a test can say exactly what was heard and when.
/// </summary>
[Collection(DisplayCollections.Audio)]
public sealed class DesktopAudioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-audio-" + Guid.NewGuid().ToString("N"));

    public DesktopAudioTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("needs a value", "--record-audio")]
    [InlineData("ending in .wav", "--record-audio", "sound.mp3")]
    public void A_recording_option_that_cannot_be_used_exits_2(string message, params string[] args)
    {
        var r = DesktopProcess.Run(args);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void A_recording_path_that_cannot_be_written_is_refused_with_exit_2_before_any_window()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where a folder would have to be");
        var target = Path.Combine(blocker, "play.wav");

        // No display at all: had it tried to open the window first, it would exit 3.
        var r = DesktopProcess.Run(["--data-dir", _dir, "--record-audio", target],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"Kubrino: cannot write the audio recording \"{target}\"", r.Stderr);
        Assert.DoesNotContain("   at ", r.Output);
        Assert.DoesNotContain("cannot open a window", r.Output);
    }

    [SkippableFact]
    public void A_fixed_step_run_records_every_frame_of_the_mix_and_at_start_only_the_music()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var wav = Path.Combine(_dir, "sub", "start.wav");

        var r = DesktopProcess.Run(["--data-dir", _dir, "--frames", "120", "--record-audio", wav]);

        Assert.Equal(0, r.ExitCode);
        // Without a sound device it says so once and runs on silently.
        Assert.True(r.Output.Split('\n').Count(l => l.Contains("no audio device")) <= 1, r.Output);
        var (samples, rate) = WavFile.Read(wav);
        Assert.Equal(AudioOutput.SampleRate, rate);
        // 120 frames of 1/60 s each, whole (a sound device, where there is one, keeps its own time).
        if (r.Output.Contains("Kubrino: no audio device")) Assert.Equal(120 * 735, samples.Length);
        var heard = Heard.Of(samples);
        Assert.Empty(heard.Effects);
        Assert.True(heard.ResidualRms() < 2e-4, $"the start is not the music alone (residual RMS {heard.ResidualRms()})");
        // An information line: the log file keeps it, the terminal shows it with --verbose.
        Assert.Contains($"Kubrino: recorded {samples.Length / (double)rate:0.0} s of audio to {Path.GetFullPath(wav)}", File.ReadAllText(Path.Combine(_dir, "kubrino.log")));
    }

    /// <summary>
    /// The first start keeps the music it rendered in the data directory's cache; a later start
    /// plays that, sample for sample what the first played, and a damaged copy is rendered afresh.
    /// </summary>
    [SkippableFact]
    public void A_later_start_plays_the_music_the_first_kept_and_a_damaged_copy_is_made_again()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        float[] Record(string name)
        {
            var wav = Path.Combine(_dir, name);
            var r = DesktopProcess.Run(["--data-dir", _dir, "--frames", "30", "--record-audio", wav]);
            Assert.True(r.ExitCode == 0, r.Output);
            return WavFile.Read(wav).samples;
        }
        string[] Kept() => Directory.Exists(Path.Combine(_dir, "cache")) ? Directory.GetFiles(Path.Combine(_dir, "cache"), "music-*.samples") : [];

        var first = Record("first.wav");
        // Written beside the first start's frames: give it a moment to land.
        for (int i = 0; i < 50 && Kept().Length == 0; i++) Thread.Sleep(100);
        var kept = Assert.Single(Kept());
        var second = Record("second.wav");
        var bytes = File.ReadAllBytes(kept);
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(kept, bytes);
        var third = Record("third.wav");

        Assert.True(Heard.Of(first).ResidualRms() < 2e-4, "the first start's recording is not the music");
        Assert.Equal(first, second);
        Assert.Equal(first, third);
        Assert.NotEqual(bytes, File.ReadAllBytes(Assert.Single(Kept())));
    }

    [SkippableFact]
    public void A_recorded_playthrough_of_level_one_holds_the_music_then_the_taps_then_the_win()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not installed (.ci/run installs it)");
        var wav = Path.Combine(_dir, "play.wav");

        var output = new StringBuilder();
        // The game plays at once: the recording starts with play.
        // Verbose: the "WIN" line looked for is information, which a plain run keeps to its log file.
        using var display = TestDisplay.Open();
        using var game = Start(display, output, "--level", "1", "--data-dir", _dir, "--record-audio", wav, "--verbose");
        string Xdotool(params string[] a) => display.Xdotool(a);
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Kubrino").Split('\n')[0].Trim();
            Assert.True(window.Length > 0, "the game window did not appear");
            // Past the board's fly-in, three seconds of play into the recording (its 44-byte header
            // first); then sweep the board until the level is won.
            WaitRecorded(wav, 44 + 3 * BytesPerSecond, output);
            bool won = false;
            for (int y = 380; y <= 620 && !won; y += 30)
                for (int x = 150; x <= 400 && !won; x += 30)
                {
                    Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
                    Thread.Sleep(100);
                    Xdotool("mouseup", "1");
                    Thread.Sleep(200);
                    lock (output) won = output.ToString().Split('\n').Any(l => l.TrimEnd('\r') == "WIN");
                }
            Assert.True(won, "level 1 was not won by clicking its blocks");
            // The win sound follows the last block's flight; let it play out: four more seconds recorded.
            WaitRecorded(wav, new FileInfo(wav).Length + 4 * BytesPerSecond, output);
        }
        finally
        {
            // Stopped hard: the file is a complete WAV at every moment.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        var (samples, rate) = WavFile.Read(wav);
        Assert.Equal(AudioOutput.SampleRate, rate);
        var heard = Heard.Of(samples);
        var names = string.Join(", ", heard.Effects.Select(e => $"{e.clip}@{e.at / (double)rate:0.000}"));

        // Before the first tap: the music and nothing else, for the whole wait before clicking began.
        Assert.NotEmpty(heard.Effects);
        var first = heard.Effects[0];
        Assert.Equal("cubeclick", first.clip);
        Assert.True(first.at > 2.5 * rate, $"a sound before the first tap: {names}");
        // Then taps and bumps until the win, which comes once.
        int win = heard.Effects.FindIndex(e => e.clip == "win");
        Assert.True(win > 0, "no win sound: " + names);
        Assert.All(heard.Effects.Take(win), e => Assert.Equal("cubeclick", e.clip));
        Assert.Single(heard.Effects, e => e.clip == "win");
        // Nothing but music and known effects anywhere.
        Assert.True(heard.ResidualRms() < 1e-3, $"the recording holds sounds that are neither the music nor an effect (residual RMS {heard.ResidualRms()}): {names}");

        // Where the win happens, within three seconds of the last tap, the recording is clearly
        // louder than the music bed: the bed before the first tap, and the music in that window.
        int lastTap = heard.Effects[win - 1].at, winAt = heard.Effects[win].at;
        Assert.InRange(winAt - lastTap, 1, 3 * rate);
        var winSecond = samples[winAt..Math.Min(samples.Length, winAt + rate)];
        float bed = Synth.Rms(samples[..first.at]);
        float end = Synth.Rms(winSecond), music = heard.MusicRms(winAt, winSecond.Length);
        Assert.True(end > 2f * bed && end > 2f * music,
            $"where the win happens RMS {end:0.0000}; music bed {bed:0.0000} before the first tap, {music:0.0000} there");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "kubrino-last-playthrough.txt"),
            $"bed RMS {bed:0.0000}, music at the win {music:0.0000}, the win's second {end:0.0000}; {names}\n");
    }

    /// <summary>
    /// A recording explained: the music at its volume from the first sample, plus effects found one
    /// after another, each where it matches a shipped clip as the mixer plays it (with its 5 ms fade-in).
    /// </summary>
    private sealed class Heard
    {
        public readonly List<(string clip, int at)> Effects = new();
        private float[] _residual = [];

        private const float Onset = 0.01f;
        private const int Identify = 2205; // 50 ms

        public static Heard Of(float[] samples)
        {
            var h = new Heard();
            var r = new float[samples.Length];
            for (int i = 0; i < samples.Length; i++)
                r[i] = samples[i] * (32768f / 32767f) - MusicPlayed.At(i) * Fade(i);
            int from = 0;
            while (true)
            {
                int onset = Array.FindIndex(r, from, x => MathF.Abs(x) > Onset);
                if (onset < 0) break;
                var (clip, at) = Best(r, SoundEffects.Clips, onset);
                Assert.True(clip is not null, $"an unknown sound at {onset / 44100.0:0.000} s after {string.Join(", ", h.Effects)}");
                h.Effects.Add((clip!.name, at));
                var s = clip.samples!;
                for (int k = 0; k < s.Length && at + k < r.Length; k++) r[at + k] -= s[k] * GameAudio.EffectsVolume * Fade(k);
                from = at + 1;
            }
            h._residual = r;
            return h;
        }

        public float ResidualRms() => Synth.Rms(_residual);

        /// <summary>RMS of the music alone, as played, over <paramref name="count"/> samples from <paramref name="from"/>.</summary>
        public float MusicRms(int from, int count)
        {
            var part = new float[count];
            for (int i = 0; i < count; i++) part[i] = MusicPlayed.At(from + i);
            return Synth.Rms(part);
        }

        /// <summary>The mixer's gain for the <paramref name="k"/>-th sample of a voice.</summary>
        private static float Fade(int k) => MathF.Min(1f, (k + 1) / (AudioMixer.FadeSeconds * AudioOutput.SampleRate));

        /// <summary>The clip and start that explain the residual at <paramref name="onset"/>, if any does.</summary>
        private static (AudioClip? clip, int at) Best(float[] r, AudioClip[] clips, int onset)
        {
            foreach (var clip in clips)
            {
                var s = clip.samples!;
                int n = Math.Min(Identify, s.Length);
                for (int at = Math.Max(0, onset - 1500); at <= onset; at++)
                {
                    if (at + n > r.Length) break;
                    double err = 0, energy = 0;
                    for (int k = 0; k < n; k++)
                    {
                        double e = r[at + k] - s[k] * GameAudio.EffectsVolume * Fade(k);
                        err += e * e;
                        energy += s[k] * (double)s[k];
                        if (err > 1e-3 * n) break;
                    }
                    if (err < 1e-4 * energy + 1e-7 * n) return (clip, at);
                }
            }
            return (null, onset);
        }
    }

    private static Process Start(TestDisplay display, StringBuilder output, params string[] args)
    {
        var p = Process.Start(display.StartInfo(LaunchEnvironment.DotnetHost, args.Prepend(DesktopProcess.DllPath)))!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until the recording holds <paramref name="bytes"/> bytes (it grows as the game plays).</summary>
    private static void WaitRecorded(string wav, long bytes, StringBuilder output)
    {
        var sw = Stopwatch.StartNew();
        while (!File.Exists(wav) || new FileInfo(wav).Length < bytes)
        {
            // The game's output is read only under its lock: the reader threads append to it meanwhile.
            if (sw.Elapsed.TotalSeconds >= 30)
                lock (output) Assert.Fail($"the recording did not reach {bytes} bytes:\n{output}");
            Thread.Sleep(20);
        }
    }

    // 16-bit mono: bytes of recording per second of play.
    private const long BytesPerSecond = 2L * 44100;
}
