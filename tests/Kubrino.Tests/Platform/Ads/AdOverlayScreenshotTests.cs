using Kubrino.Tests.Display;

namespace Kubrino.Tests.Platform.Ads;

/// <summary>The desktop draws a shown rewarded test ad, and its reward comes only at the video's end.</summary>
[Collection(Kubrino.Tests.Display.DisplayCollections.AdOverlay)]
public sealed class AdOverlayScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-ad-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [SkippableTheory]
    [InlineData(200, false)] // 0.5 s to load, then 2.8 s of the 5 s video
    [InlineData(420, true)]  // past the end
    public void A_rewarded_test_video_plays_its_progress_bar_and_rewards_at_the_end(int frames, bool rewarded)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "ad.png");

        var r = DesktopProcess.Run(["--demo-ad", "rewarded", "--screenshot", shot, "--frames", frames.ToString(), "--data-dir", _dir]);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        // An information line: the terminal shows it with --verbose, the log file always.
        Assert.Equal(rewarded, File.ReadAllText(Path.Combine(_dir, "kubrino.log")).Contains("Kubrino: test reward earned (1 reward)"));
        var image = PngImage.Load(shot);
        Assert.True(IsNear(image.Pixel(2, 2), (16, 18, 26)), $"the ad's backdrop should cover the game, corner is {image.Pixel(2, 2)}");
        Assert.True(Count(image, (255, 204, 0)) > 300, "no \"Test ad\" badge");
        // The progress bar (at the reference size: x 42..498, y 520..532) starts filled and ends filled only when done.
        Assert.True(IsNear(image.Pixel(60, 526), (38, 120, 230)), $"bar start is {image.Pixel(60, 526)}");
        Assert.Equal(rewarded, IsNear(image.Pixel(488, 526), (38, 120, 230)));
    }

    [Fact]
    public void An_unknown_demo_ad_is_a_usage_error()
    {
        var r = DesktopProcess.Run(["--demo-ad", "popup"]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--demo-ad needs one of rewarded, interstitial, app-open, banner, native", r.Stderr);
    }

    private static bool IsNear((byte r, byte g, byte b, byte a) p, (int r, int g, int b) c) =>
        Math.Abs(p.r - c.r) <= 3 && Math.Abs(p.g - c.g) <= 3 && Math.Abs(p.b - c.b) <= 3;

    private static int Count(PngImage image, (int r, int g, int b) c)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (IsNear(image.Pixel(x, y), c)) n++;
        return n;
    }
}
