using System.Text.Json;
using Kubrino.Desktop;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Display;

/// <summary>
/// The win screen drawn in a real window: a second win of a part (through <c>--win</c>) shows the
/// gold reward over its light and the lucky draw with exactly one cell under the needle.
/// </summary>
public sealed class WinScreenShotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-winshot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed record Layout(Rect reward, Rect[] cells);

    /// <summary>Where the reward icon and the draw's cells are, from the same layout code, headless, on the window's size.</summary>
    private static Layout Measure()
    {
        using var host = new GameHost(Path.Combine(Path.GetTempPath(), "kubrino-winshot-measure-" + Guid.NewGuid().ToString("N")),
            width: DesktopLoop.DefaultWidth, height: DesktopLoop.DefaultHeight);
        try
        {
            var win = GameScene.Build().Ui.manager.winPopup!;
            host.Step();
            return new Layout(win.finalBoxReward!.GetComponent<RectTransform>()!.GetScreenRect(),
                win.bars.Select(b => b!.GetComponent<RectTransform>()!.GetScreenRect()).ToArray());
        }
        finally
        {
            TestSupport.ScratchDirectory.Delete(host.DataDirectory);
        }
    }

    [SkippableFact]
    public void A_completed_part_shows_the_gold_reward_and_the_draw_with_one_cell_lit()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        var layout = Measure();
        Directory.CreateDirectory(_dir);
        var profile = JsonSerializer.Serialize(new { currentCoin = 120, winGameProgress = new { currentPart = 0, currentPartProgress = 50 } });
        File.WriteAllText(Path.Combine(_dir, PlayerPrefs.FileName),
            JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { ["P_PLAYER_DATA"] = profile } }));
        var shot = Path.Combine(_dir, "win.png");

        // Past the win, the bar's fill and the draw's fade-in.
        // The instant win is the developer's: this machine sets a code for it.
        var r = DesktopProcess.Run(["--win", "--screenshot", shot, "--frames", "560", "--data-dir", _dir],
            new Dictionary<string, string?> { ["KUBRINO_DEV_CODE"] = "246810" });

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("no icon named", r.Output);
        var image = PngImage.Load(shot);
        (byte r, byte g, byte b, byte a) At(float x, float y) => image.Pixel((int)x, image.Height - 1 - (int)y);

        int gold = 0;
        var box = layout.reward;
        for (float y = box.y; y < box.yMax; y += 2f)
            for (float x = box.x; x < box.xMax; x += 2f)
            {
                var p = At(x, y);
                if (p.r > 200 && p.g > 150 && p.g < 225 && p.b < 110) gold++;
            }
        Assert.True(gold > box.width * box.height / 4f * 0.3f, $"only {gold} gold samples on the reward at {box}");

        var coral = (Color32)new Color(0xFF / 255f, 0x7A / 255f, 0x59 / 255f);
        var lit = layout.cells.Select((c, i) => (i, p: At(c.center.X, c.y + c.height * 0.2f)))
            .Where(t => Math.Abs(t.p.r - coral.r) < 12 && Math.Abs(t.p.g - coral.g) < 12 && Math.Abs(t.p.b - coral.b) < 12)
            .Select(t => t.i).ToList();
        Assert.True(lit.Count == 1, $"cells lit: {string.Join(", ", lit)}");
    }
}
