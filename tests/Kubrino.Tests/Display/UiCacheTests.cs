namespace Kubrino.Tests.Display;

/// <summary>
/// A still interface is drawn from a kept texture, only where it holds anything, and a change
/// to a few items (a counter) redraws only their tiles into it. The same recorded frame drawn
/// that way and drawn shape by shape must look the same, and the kept texture must really have
/// been used.
/// </summary>
public sealed class UiCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-uicache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (PngImage image, string log) Shoot(string name, string[] scene, string cache, int frames)
    {
        var shot = Path.Combine(_dir, name + "-" + cache + ".png");
        var data = Path.Combine(_dir, name + "-" + cache);
        var r = DesktopProcess.Run([.. scene, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ui-cache", cache, "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        return (PngImage.Load(shot), File.ReadAllText(Path.Combine(data, "kubrino.log")));
    }

    [SkippableTheory]
    // The board's interface: buttons, pills, badges, a hint line, the banner.
    [InlineData("level-240", new[] { "--level", "240" }, 120, false)]
    // The toolkit's demo canvas: text with outlines and shadows, fills, pictures, and a moves
    // label counting down over it (at frames 30, 60 and 90), redrawn in part each time once the
    // interface is still; a notice strip comes in at frame 40, pushing the top bar down, and goes
    // at 70, the bar moving back at 80. The pictures are taken from the kept texture while the
    // strip shows, after it went, and after the bar is back.
    [InlineData("ui-demo-notice", new[] { "--level", "3", "--ui-demo" }, 55, true)]
    [InlineData("ui-demo-notice-gone", new[] { "--level", "3", "--ui-demo" }, 75, true)]
    [InlineData("ui-demo", new[] { "--level", "3", "--ui-demo" }, 100, true)]
    public void KeptAndRedrawnInterfaceMatch(string name, string[] scene, int frames, bool counterChanges)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(_dir);

        var (kept, keptLog) = Shoot(name, scene, "on", frames);
        var (redrawn, redrawnLog) = Shoot(name, scene, "off", frames);

        var used = System.Text.RegularExpressions.Regex.Match(keptLog, $@"drawn from its kept texture in (\d+) of {frames} frames");
        Assert.True(used.Success && int.Parse(used.Groups[1].Value) > 0, "the kept texture was never drawn:\n" + keptLog);
        Assert.Contains($"drawn from its kept texture in 0 of {frames} frames", redrawnLog);
        if (counterChanges)
        {
            // A step of the countdown (every 30 frames) once the interface is still redraws the
            // label's tiles, not the whole interface.
            var refreshes = System.Text.RegularExpressions.Regex.Match(keptLog, @"drawn into it (\d+) times and in part (\d+) times");
            Assert.True(refreshes.Success, "no refresh counts in the log:\n" + keptLog);
            Assert.True(int.Parse(refreshes.Groups[2].Value) > 0, "the changing label was not redrawn in part: " + refreshes.Value);
            // Items that come and go while the rest keep their order (the strip) are redrawn in
            // part too: the texture is drawn whole only the first time.
            Assert.True(int.Parse(refreshes.Groups[1].Value) == 1, "the kept texture was drawn whole more than once: " + refreshes.Value);
        }
        Assert.Equal((redrawn.Width, redrawn.Height), (kept.Width, kept.Height));

        long pixels = kept.Width * (long)kept.Height, differing = 0;
        for (int y = 0; y < kept.Height; y++)
            for (int x = 0; x < kept.Width; x++)
            {
                var a = redrawn.Pixel(x, y);
                var b = kept.Pixel(x, y);
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                // Premultiplying rounds each channel once.
                if (d > 3) differing++;
            }
        Assert.True(differing * 10000 <= pixels, $"{differing} of {pixels} pixels differ by more than 3");
    }
}
