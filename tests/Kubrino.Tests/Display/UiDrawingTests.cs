using Kubrino.Desktop;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Display;

/// <summary>
/// Draws the UI demo canvas in a real window and reads the picture back: shapes land where the
/// layout puts them, in their colours, text leaves ink, and the radial dial is filled clockwise.
/// </summary>
public sealed class UiDrawingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-ui-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed record Layout(Rect button, Rect title, Rect dial);

    /// <summary>Where the demo's parts are, from the same layout code, headless, on the window's size.</summary>
    private static Layout Measure()
    {
        using var host = new GameHost(width: DesktopLoop.DefaultWidth, height: DesktopLoop.DefaultHeight);
        UiDemo.Build();
        host.Step();
        Rect Of(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        return new Layout(Of(UiDemo.ContinueButton), Of(UiDemo.TitleLabel), Of(UiDemo.DialFill));
    }

    private static bool Near((byte r, byte g, byte b, byte a) p, Color c, int tolerance = 4)
    {
        var e = (Color32)c;
        return Math.Abs(p.r - e.r) <= tolerance && Math.Abs(p.g - e.g) <= tolerance && Math.Abs(p.b - e.b) <= tolerance;
    }

    [SkippableFact]
    public void DemoCanvasDrawsShapesTextAndDialWhereTheLayoutPutsThem()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var layout = Measure();
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "ui.png");

        var r = DesktopProcess.Run(["--test-scene", "--ui-demo", "--screenshot", shot, "--frames", "20", "--data-dir", _dir]);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("could not be loaded", r.Output);
        Assert.DoesNotContain("built-in font", r.Output);
        var image = PngImage.Load(shot);
        // screen points have y up; the picture's rows go down
        (byte r, byte g, byte b, byte a) At(float x, float y) => image.Pixel((int)x, image.Height - 1 - (int)y);

        // the button's face, left of its label
        var b = layout.button;
        var face = At(b.x + b.width * 0.1f, b.center.Y);
        Assert.True(Near(face, UiDemo.Green), $"button face at {b} is {face}");
        // its rounded corner leaves the panel showing
        var corner = At(b.x + 1f, b.yMax - 1f);
        Assert.True(Near(corner, UiDemo.Panel), $"button corner is {corner}, expected the panel");

        // the title leaves ink on the panel, and only inside its box
        int ink = 0, paper = 0;
        for (int y = (int)layout.title.y; y < (int)layout.title.yMax; y++)
            for (int x = (int)layout.title.x; x < (int)layout.title.xMax; x++)
            {
                var p = At(x, y);
                if (Near(p, UiDemo.Ink, 40)) ink++;
                else if (Near(p, UiDemo.Panel)) paper++;
            }
        Assert.True(ink > 300, $"only {ink} ink pixels in the title box {layout.title}");
        Assert.True(paper > ink, $"the title box is mostly ink ({ink} ink, {paper} paper)");

        // dial filled 68 % clockwise from the top: filled at 45°, track at 300°
        var c = layout.dial.center;
        float ringRadius = layout.dial.width * 0.43f;
        (byte r, byte g, byte b, byte a) OnRing(float degreesFromTop)
        {
            float a = degreesFromTop * MathF.PI / 180f;
            return At(c.X + MathF.Sin(a) * ringRadius, c.Y + MathF.Cos(a) * ringRadius);
        }
        Assert.True(Near(OnRing(45f), UiDemo.Orange), $"dial at 45° is {OnRing(45f)}");
        Assert.True(Near(OnRing(200f), UiDemo.Orange), $"dial at 200° is {OnRing(200f)}");
        Assert.False(Near(OnRing(300f), UiDemo.Orange, 30), $"dial at 300° should be the track, is {OnRing(300f)}");
    }
}
