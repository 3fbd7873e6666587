using System.Diagnostics;
using System.Text.Json;
using Kubrino.Platform;

namespace Kubrino.Tests.Display;

/// <summary>
/// The prize moments in the real window, driven with the mouse: the shop's random draw lifts the
/// won tile into its card, which settles back into the grid owned and chosen; the skin box's video,
/// closed with a real click, is followed by the same card. Each moment is also saved as pictures
/// in bursts (F12 a few frames apart; a press during the saving of the last picture may be missed),
/// so its motion and its rest can be looked at.
/// </summary>
public sealed class PrizeRevealWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-reveal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The pictures go where KUBRINO_WINDOW_SHOTS says, else into the test's scratch folder.</summary>
    private string ShotsDir => Environment.GetEnvironmentVariable("KUBRINO_WINDOW_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_dir, "shots");

    private string Data(object profile)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PlayerPrefs.FileName), JsonSerializer.Serialize(new
        {
            ints = new Dictionary<string, int> { ["tut_LimitMove"] = 1, ["tut_LimitTime"] = 1 },
            floats = new { },
            strings = new Dictionary<string, string> { ["P_PLAYER_DATA"] = JsonSerializer.Serialize(profile) },
        }));
        return data;
    }

    /// <summary>F12 <paramref name="count"/> times, <paramref name="gapMs"/> apart; the pictures, in order, as name-1.png, name-2.png, ...</summary>
    private List<string> Burst(WindowDriver game, string name, int count, int gapMs)
    {
        var dir = Path.Combine(game.DataDir, "screenshots");
        var before = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png").ToHashSet() : [];
        for (int i = 0; i < count; i++)
        {
            game.Xdotool("keydown", "F12");
            Thread.Sleep(30);
            game.Xdotool("keyup", "F12");
            Thread.Sleep(gapMs);
        }
        var sw = Stopwatch.StartNew();
        List<FileInfo> saved;
        do
        {
            Thread.Sleep(100);
            saved = new DirectoryInfo(dir).GetFiles("*.png").Where(f => !before.Contains(f.FullName)).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        // A press that came while the window was still saving the last picture may go unseen.
        } while (saved.Count < count && sw.Elapsed.TotalSeconds < 1.5);
        Assert.True(saved.Count > 0, "F12 saved no picture for " + name);
        Directory.CreateDirectory(ShotsDir);
        var moved = new List<string>();
        for (int i = 0; i < saved.Count; i++)
        {
            var target = Path.Combine(ShotsDir, $"{name}-{i + 1}.png");
            File.Move(saved[i].FullName, target, overwrite: true);
            moved.Add(target);
        }
        return moved;
    }

    /// <summary>
    /// The prize card's white face where only it can be in the window: the screen behind it is
    /// dimmed, so nothing else there is pure white.
    /// </summary>
    private static bool CardIsOut(string shot)
    {
        var (r, g, b, _) = PngImage.Load(shot).Pixel(130, 620);
        return r >= 250 && g >= 250 && b >= 250;
    }

    [SkippableFact]
    public void The_shops_draw_lifts_the_won_tile_into_its_card_and_it_settles_back_owned_and_chosen()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        using var game = new WindowDriver(Data(new { currentLevel = 3, currentCoin = 1500 }), ShotsDir, []);
        game.WaitFor(st => st.Playable(3), 60, "level 3 did not start");
        game.Xdotool("windowfocus", "--sync", game.Window);

        // The settings card opening and closing: the motion every card shares.
        game.Press(game.WaitForButton("PauseButton"), settleMs: 0);
        Burst(game, "card-open", 5, 60);
        game.Press(game.WaitForButton("CloseButton", parent: "Card"), settleMs: 0);
        Burst(game, "card-close", 3, 50);
        game.WaitFor(st => st.Playable(3), 10, "the settings did not close back into play");

        game.Press("SkinButton", "BottomBar");
        var buy = game.WaitForButton("BuyRandom", 10);
        Thread.Sleep(600);
        var before = game.State();
        game.Press(buy, settleMs: 0);
        // The draw rolls for 1.6 s: the burst starts just before its end, to catch the tile lifting.
        Thread.Sleep(1450);
        var shots = Burst(game, "shop-reveal", 8, 40);
        Assert.True(shots.Any(CardIsOut), "no picture of the burst shows the prize card");
        var s = game.State();
        var won = s.UnlockedSkins.Except(before.UnlockedSkins).Single();
        Assert.Equal(won, s.Skin);
        Assert.True(s.Prize is null || s.Prize == won, $"the card shows {s.Prize}, the draw gave {won}");

        // Left alone, it settles back into the grid within its time.
        s = game.WaitFor(st => st.Prize is null, 5, "the prize card did not settle by itself");
        Thread.Sleep(500);
        Burst(game, "shop-settled", 1, 0);
        var tile = game.Skins().Single(t => t.Id == won);
        Assert.Equal(1, tile.State);
        Assert.Equal(before.Coins - 500, game.State().Coins);
    }

    [SkippableFact]
    public void The_skin_boxs_card_comes_after_the_video_closes_in_the_same_card()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        var data = Data(new
        {
            currentLevel = 3,
            winGameProgress = new { currentPart = 4, currentPartProgress = 50 },
            unlockedSkins = new[] { "0", "win0", "forest", "gold", "sunset", "ice" },
        });
        using var game = new WindowDriver(data, ShotsDir, ["--win"]);
        var box = game.WaitForButton("OpenBoxButton", 60);
        game.Xdotool("windowfocus", "--sync", game.Window);
        game.Press(box);
        var s = game.WaitFor(st => st.Ad is { Kind: "Rewarded" }, 10, "opening the box showed no video");
        s = game.WaitFor(st => st.Ad is null || st.Ad.Closable && st.Ad.Progress >= 1f, 60, "the video did not finish");
        Thread.Sleep(1000);
        Assert.Null(game.State().Prize);

        game.Click(s.Ad!.Close[0], s.Ad.Close[1]);
        s = game.WaitFor(st => st.Prize is not null, 3, "no prize card after the video closed");
        Assert.Equal("neon", s.Prize);
        Assert.Contains(Burst(game, "box-reveal", 1, 0), CardIsOut);
        Assert.Equal("neon", game.State().Prize);
        Assert.Contains("neon", s.UnlockedSkins);
        Assert.NotEqual("neon", s.Skin);
        // A tap settles it onto the win card, and the hint follows; the tap went no further.
        var middle = (270, 480);
        game.Click(middle.Item1, middle.Item2);
        s = game.WaitFor(st => st.Prize is null, 3, "a tap did not settle the card");
        Assert.True(s.Shows("UIWinScreen"), $"the tap on the card went on past it: {s}");
        game.WaitForButton("ContinueButton", 5);
        Thread.Sleep(900);
        Burst(game, "box-settled", 1, 0);
    }
}
