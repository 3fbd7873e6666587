/*
 * Runs the desktop program once to write the skin pictures into a scratch directory, then reads
 * each back by its view id. The first pass checks size, a transparent corner and variety of colour
 * for skins, trails and wins; the second compares cube skins with their configured background. It
 * is skipped without a display, and Dispose removes the scratch directory.
 */
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Display;

/// <summary>The desktop draws every skin picture: cube skins through the scene renderer, effects as icons.</summary>
public sealed class SkinPictureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-skinpics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory may not exist, for instance when the test was skipped before the program
        // ran.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    public void Skin_pictures_are_drawn_for_every_entry_cube_skins_on_their_background()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var output = Path.Combine(_dir, "Skins");
        var r = DesktopProcess.Run(["--skin-pictures", output, "--data-dir", _dir]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");

        using var host = new GameHost();
        var skins = SkinCollectionAsset.Load();
        foreach (var e in skins.skins.Concat<SkinItemConfig>(skins.trails).Concat(skins.wins))
        {
            var image = PngImage.Load(Path.Combine(output, e.GetViewId() + ".png"));
            Assert.Equal((256, 256), (image.Width, image.Height));
            Assert.Equal(0, image.Pixel(0, 0).a); // rounded corners
            Assert.True(Colours(image) > 40, $"{e.id}: the picture is nearly flat");
        }
        // A cube picture shows the skin's background around the cluster, and the cluster in the middle.
        foreach (var skin in skins.skins)
        {
            var image = PngImage.Load(Path.Combine(output, skin.GetViewId() + ".png"));
            var bg = (Color32)skin.backgroundColor;
            // Halfway along the top edge and three rows down, away from the transparent rounded
            // corners.
            var edge = image.Pixel(128, 3);
            Assert.True(Near(edge, bg), $"{skin.id}: edge {edge} is not the background {bg.r},{bg.g},{bg.b}");
            Assert.False(Near(image.Pixel(128, 128), bg), $"{skin.id}: nothing drawn in the middle");
        }
    }

    /// <summary>
    /// Allows a difference of 2 per channel and ignores alpha.
    /// </summary>
    private static bool Near((byte r, byte g, byte b, byte a) p, Color32 c) =>
        Math.Abs(p.r - c.r) <= 2 && Math.Abs(p.g - c.g) <= 2 && Math.Abs(p.b - c.b) <= 2;

    /// <summary>
    /// Counts distinct RGB values on every second pixel of every second row, 128 * 128 samples for
    /// a 256-pixel square.
    /// </summary>
    private static int Colours(PngImage image)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                // Packs the channels into one int so that equal colours collide in the set: (1, 2,
                // 3) becomes 0x010203.
                set.Add(r << 16 | g << 8 | b);
            }
        return set.Count;
    }
}
