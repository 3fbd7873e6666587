/*
 * Starts the desktop program with --screenshot, loads the PNG it leaves behind and judges it by
 * pixel statistics, so no reference picture is needed. Both tests go the same way: skip without a
 * display, create the scratch folder, run to exit code 0, compare corner pixels with the expected
 * background through Near, then check the figures from Measure. xUnit builds a new instance for
 * each test, so the two runs share no folder.
 */
using Kubrino.Platform;
using Kubrino.Game.Content;

namespace Kubrino.Tests.Display;

/// <summary>
/// Renders in a real window and reads the picture back: the renderer's test scene must show the
/// right way round (+X right, +Y up) on the camera's background, and the board must be drawn.
/// </summary>
[Collection(DisplayCollections.Screenshot)]
public sealed class DesktopScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test has not created the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    public void ScreenshotShowsTheSceneTheRightWayRound()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "shot.png");

        var r = DesktopProcess.Run(["--test-scene", "--screenshot", shot, "--frames", "60", "--data-dir", _dir]);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The corners are the camera's clear colour: nothing there, and no mirrored offset.
        var bg = (Color32)TestScene.Background;
        foreach (var (x, y) in new[] { (0, 0), (image.Width - 1, 0), (0, image.Height - 1), (image.Width - 1, image.Height - 1) })
        {
            var p = image.Pixel(x, y);
            Assert.True(Near(p.r, bg.r) && Near(p.g, bg.g) && Near(p.b, bg.b), $"corner ({x}, {y}) is {p}, not the background {bg.r},{bg.g},{bg.b}");
        }

        var stats = Measure(image);
        Assert.True(stats.lumaStdDev > 5, $"the picture is nearly flat (luma deviation {stats.lumaStdDev:F1})");
        Assert.True(stats.distinctColours > 30, $"only {stats.distinctColours} distinct colours");
        // Two conditions: enough red on the right, and under a twentieth as much on the left. With
        // 3000 right, 149 left passes (2980) and 150 fails (3000). A mirrored picture swaps the
        // counts and fails.
        Assert.True(stats.redRight > 1000 && stats.redLeft * 20 < stats.redRight, $"red cube (+X) should be on the right: {stats.redLeft} left, {stats.redRight} right");
        Assert.True(stats.blueLeft > 1000 && stats.blueRight * 20 < stats.blueLeft, $"blue cube (-X) should be on the left: {stats.blueLeft} left, {stats.blueRight} right");
        Assert.True(stats.yellowTop > 1000 && stats.yellowBottom * 20 < stats.yellowTop, $"yellow cube (+Y) should be at the top: {stats.yellowTop} top, {stats.yellowBottom} bottom");
    }

    [SkippableFact]
    public void ScreenshotShowsTheBoardOnTheSkinBackground()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "board.png");

        // Past the 1.5 s fly-in, so the blocks are in their cells; the game plays at once.
        var r = DesktopProcess.Run(["--level", "1", "--screenshot", shot, "--frames", "120", "--data-dir", _dir]);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var image = PngImage.Load(shot);
        var bg = (Color32)Kubrino.Game.DefaultSkins.Background;
        var corner = image.Pixel(0, 0);
        Assert.True(Near(corner.r, bg.r) && Near(corner.g, bg.g) && Near(corner.b, bg.b), $"corner is {corner}, not the skin background {bg.r},{bg.g},{bg.b}");
        var stats = Measure(image);
        Assert.True(stats.lumaStdDev > 5, $"the picture is nearly flat (luma deviation {stats.lumaStdDev:F1})");
        Assert.True(stats.distinctColours > 10, $"only {stats.distinctColours} distinct colours");
    }

    /// <summary>
    /// The bytes widen to int before the subtraction, so 3 against 5 gives -2 and not a wrapped
    /// 254; a rounding difference of one step passes.
    /// </summary>
    private static bool Near(byte a, byte b) => Math.Abs(a - b) <= 1;

    private static (double lumaStdDev, int distinctColours, int redLeft, int redRight, int blueLeft, int blueRight, int yellowTop, int yellowBottom) Measure(PngImage image)
    {
        double sum = 0, sumSq = 0;
        var colours = new HashSet<int>();
        int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0, yellowTop = 0, yellowBottom = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                double luma = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += luma;
                sumSq += luma * luma;
                // Keeps the top six bits of each channel in an 18-bit key, so slight shading
                // differences are not counted as new colours: 100 and 103 both become 25, while
                // 104 becomes 26.
                colours.Add((r >> 2) << 12 | (g >> 2) << 6 | (b >> 2));
                // Row 0 is the top of the picture. At 540 wide, columns 0 to 269 are left and 270
                // onwards right.
                bool left = x < image.Width / 2, top = y < image.Height / 2;
                // The tests use ratios so that shaded faces still count. They exclude one another:
                // red needs g below a third of r, yellow needs it above 0.7 of r, and blue must
                // outweigh both other channels.
                if (r > 80 && r > 3 * g && r > 3 * b) { if (left) redLeft++; else redRight++; }
                if (b > 80 && b > 2 * r && b > 1.6 * g) { if (left) blueLeft++; else blueRight++; }
                if (r > 120 && g > 0.7 * r && b < 0.5 * g) { if (top) yellowTop++; else yellowBottom++; }
            }
        double n = image.Width * (double)image.Height;
        double mean = sum / n;
        // The deviation is the root of the mean square less the squared mean. In a flat picture
        // rounding can take that just below zero, and Max keeps Sqrt from returning NaN.
        return (Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)), colours.Count, redLeft, redRight, blueLeft, blueRight, yellowTop, yellowBottom);
    }
}
