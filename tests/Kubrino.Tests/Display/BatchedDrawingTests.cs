namespace Kubrino.Tests.Display;

/// <summary>
/// The renderer merges resting cubes into a mesh of their visible faces. Drawn that way and
/// drawn one object at a time, the same recorded frame must look the same; only seam pixels,
/// where a hidden inner face used to peek through at a cube edge, may differ.
/// </summary>
[Collection(DisplayCollections.Batching)]
public sealed class BatchedDrawingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-batch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (PngImage image, string log) Shoot(string name, string[] scene, string batching)
    {
        var shot = Path.Combine(_dir, name + "-" + batching + ".png");
        var data = Path.Combine(_dir, name + "-" + batching);
        // Past the 1.5 s fly-in, so the blocks rest in their cells.
        var r = DesktopProcess.Run([.. scene, "--screenshot", shot, "--frames", "120", "--batching", batching, "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        // The draw summary is an information line: the log file keeps it, the terminal only with --verbose.
        return (PngImage.Load(shot), File.ReadAllText(Path.Combine(data, "kubrino.log")));
    }

    [SkippableTheory]
    // A solid 10x10x10 board shows 600 faces of its 6,000; a solid 5x5x5 one 150.
    [InlineData("solid-1000", new[] { "--level", "240" }, "drew 1000 resting cubes as 600 visible faces")]
    [InlineData("solid-125", new[] { "--level", "118" }, "drew 125 resting cubes as 150 visible faces")]
    // The edges of a hollow cube: most faces show.
    [InlineData("edges-104", new[] { "--level", "16" }, "drew 104 resting cubes as 408 visible faces")]
    // Spinning, scaled cubes and a glass one: nothing rests, everything stays per object.
    [InlineData("test-scene", new[] { "--test-scene" }, "drew 0 resting cubes")]
    public void BatchedAndPerObjectPicturesMatch(string name, string[] scene, string merged)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(_dir);

        var (batched, batchedLog) = Shoot(name, scene, "on");
        var (single, singleLog) = Shoot(name, scene, "off");

        Assert.Contains(merged, batchedLog);
        Assert.Contains("drew 0 resting cubes", singleLog);
        Assert.Equal((single.Width, single.Height), (batched.Width, batched.Height));

        long pixels = single.Width * (long)single.Height, differing = 0, sum = 0, drawn = 0;
        var background = single.Pixel(0, single.Height / 2);
        for (int y = 0; y < single.Height; y++)
            for (int x = 0; x < single.Width; x++)
            {
                var a = single.Pixel(x, y);
                var b = batched.Pixel(x, y);
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                sum += d;
                if (d > 32) differing++;
                if (a != background) drawn++;
            }
        Assert.True(drawn > pixels / 20, $"only {drawn} pixels differ from the background: the scene was not drawn");
        Assert.True(differing * 2000 <= pixels, $"{differing} of {pixels} pixels differ by more than 32");
        Assert.True(sum / (double)pixels < 0.1, $"mean difference {sum / (double)pixels:F3} per pixel");
    }
}
