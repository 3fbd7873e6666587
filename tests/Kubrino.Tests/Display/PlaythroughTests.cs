using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Kubrino.Platform;
using Kubrino.Tests.TestSupport;
using Xunit.Abstractions;

namespace Kubrino.Tests.Display;

/// <summary>
/// A player's first session in the real window, from a fresh install: straight into play of level
/// 1 (no title screen), the first fourteen levels with every tutorial prompt, each booster (one paid with a video), the win
/// screens and what they offer (a multiplied lucky draw, a skin box, a rating), a skin bought in
/// the shop, a limited-moves level lost and revived, a timed level lost and retried, a new rank
/// and its break, the sound switched off and on, then the window closed in the middle of a level
/// and the game started again on it, in play at once. Free blocks are found by asking the game's own ray casts
/// through its test channel; the mouse does the rest. Each step saves a picture
/// (KUBRINO_PLAYTHROUGH_SHOTS keeps them, with the game's log, in a folder of your choice).
/// </summary>
[Collection(DisplayCollections.Playthrough)]
public sealed class PlaythroughTests(ITestOutputHelper output) : IDisposable
{
    // The rank is paced through the remote configuration, as an operator tunes it, so that a first
    // session reaches one: levels 12 on count, and 60 of their blocks make a rank.
    private const int RankLevelMinBlocks = 40, BlocksPerRank = 60;
    private const int BoosterPrice = 100;
    // Level 14's clock, short in this test only (an edited copy of the assets' level configuration),
    // so that running it out costs seconds, not minutes; winning its retry still needs a brisk hand.
    private const int TimedLevel = 14, TimedLevelSeconds = 25;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _steps = new();
    private readonly HashSet<string> _done = new();
    private int _draws;

    public void Dispose()
    {
        // A folder of pictures asked for keeps the game's log beside them, to read after a failure.
        var log = Path.Combine(_dir, "data", "kubrino.log");
        if (ShotsDir != Path.Combine(_dir, "shots") && File.Exists(log)) File.Copy(log, Path.Combine(ShotsDir, "kubrino.log"), overwrite: true);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string ShotsDir => Environment.GetEnvironmentVariable("KUBRINO_PLAYTHROUGH_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_dir, "shots");

    private string Step(WindowDriver game, string name, string what)
    {
        var file = game.Shot(name);
        _steps.Add($"{Path.GetFileName(file)}: {what}");
        output.WriteLine($"{Path.GetFileName(file)}: {what} -- {game.State()}");
        return file;
    }

    [SkippableFact]
    public void A_first_session_through_the_window_plays_the_first_levels_with_everything_they_offer_and_resumes_after_the_window_is_closed()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        var data = Path.Combine(_dir, "data");
        var wav = Path.Combine(_dir, "session.wav");
        var clock = Stopwatch.StartNew();

        var assets = AssetsWithShortClock(Path.Combine(_dir, "assets"));
        var published = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "remote_config.json")))!.AsObject();
        published["break_session_level_min_block_count"] = RankLevelMinBlocks;
        published["break_session_block_count"] = BlocksPerRank;
        var body = Encoding.UTF8.GetBytes(published.ToJsonString());
        using var server = new LoopbackHttpServer((ctx, stop) => ctx.Request.Url!.AbsolutePath == "/remote_config.json"
            ? LoopbackHttpServer.Send(ctx.Response, 200, "application/json", body, stop)
            : LoopbackHttpServer.Send(ctx.Response, (int)HttpStatusCode.NotFound, "text/plain", Array.Empty<byte>(), stop));
        var remote = server.Url("/remote_config.json");

        const int Last = 14, Next = Last + 1;
        var environment = new Dictionary<string, string?> { ["KUBRINO_ASSETS_DIR"] = assets };
        using (var game = new WindowDriver(data, ShotsDir, ["--record-audio", wav, "--remote-config", remote], environment: environment))
        {
            // A fresh install opens straight into play of level 1: no title screen, nothing to press first.
            var s = game.WaitFor(st => st.Loaded && st.Playing, 60, "level 1 did not come into play");
            Assert.Equal((1, 0, 1), (s.Level, s.Coins, s.Rank));
            Assert.False(s.Shows("UIMainScreen"), $"a title screen at launch: {s}");
            Assert.True(s.Shows("UIGamePlayScreen"), $"the play view is not up at launch: {s}");

            var prompts = new Dictionary<int, HashSet<string>>();
            for (int level = 1; level <= Last; level++)
            {
                prompts[level] = PlayLevel(game, level);
                Finish(game, level);
            }
            Assert.Contains("tap", prompts[1]);
            Assert.Contains("rotate", prompts[4]);
            Assert.Contains("zoom", prompts[5]);
            Assert.Contains("bomb", prompts[6]);
            Assert.Contains("moves", prompts[11]);
            Assert.True(File.Exists(game.OpenedLinks) && File.ReadAllText(game.OpenedLinks).Trim().Length > 0, "rating with five stars opened no store link");
            foreach (var step in new[] { "multiplied-draw", "skin-box", "shop", "bomb-video", "bomb-coins-or-free", "moves-lost", "revived", "rank", "time-lost", "retried", "time-booster" })
                Assert.True(_done.Contains(step), $"the session never got to \"{step}\"; it did: {string.Join(", ", _done)}");

            // Sound off and on again through the settings, heard (or not) in the recording.
            var before = WaitPlayable(game, Next);
            Assert.True(before.Sound);
            game.Press("PauseButton");
            game.WaitFor(st => st.Shows("UISettingScreen"), 5, "the settings did not open");
            Step(game, "settings", $"the settings over level {Next}, sound on");
            game.Press("Switch", "SoundRow");
            game.WaitFor(st => !st.Sound, 5, "the sound switch did not switch the sound off");
            long offStart = new FileInfo(wav).Length;
            long offEnd = RecordFor(wav, offStart);
            Step(game, "sound-off", "the sound switched off");
            game.Press("Switch", "SoundRow");
            game.WaitFor(st => st.Sound, 5, "the sound switch did not switch the sound on");
            long onStart = new FileInfo(wav).Length;
            long onEnd = RecordFor(wav, onStart);
            Step(game, "sound-on", "the sound on again");
            game.Press("CloseButton", "Card");
            game.WaitFor(st => !st.Shows("UISettingScreen") && st.Playing, 5, "the settings did not close");

            // Part of the level, then the window's close button.
            for (int i = 0; i < 4; i++) TapFree(game);
            var atClose = game.Until(st => st.Moving == 0, 5) ?? game.State();
            Assert.True(atClose.Blocks > 0 && !atClose.Done);
            Step(game, "before-close", $"level {Next} part played, {atClose.Blocks} blocks left, then the window closed");
            game.CloseWindow();
            Assert.True(game.WaitForExit(20), "closing the window did not end the program:\n" + game.Tail());
            Assert.Equal(0, game.ExitCode);
            AssertNoErrors(data);

            var (recorded, _) = WavFile.Read(wav);
            // The file's header is 44 bytes; each sample two.
            double Rms(long from, long to) => RmsOf(recorded, (int)((from - 44) / 2), (int)((to - 44) / 2));
            // Half a second of margin at each end: the mixer runs ahead of the switch by its buffer.
            const long Margin = 44100;
            double silent = Rms(offStart + Margin, offEnd - Margin), heard = Rms(onStart + Margin, onEnd - Margin);
            output.WriteLine($"recorded sound: rms {silent:0.0000} while off, {heard:0.0000} when on again");
            Assert.True(silent < 0.001, $"the game played sound while it was switched off (rms {silent})");
            Assert.True(heard > 0.005, $"no sound after switching it on again (rms {heard})");

            // The launch after the close: the level as it was, resumed and in play at once.
            using var again = new WindowDriver(data, ShotsDir, ["--remote-config", remote], environment: environment);
            var resumed = again.WaitFor(st => st.Loaded && st.Playing, 60, "the level did not come into play after the restart");
            Assert.False(resumed.Shows("UIMainScreen"), $"a title screen after the restart: {resumed}");
            Assert.Equal(atClose.Level, resumed.Level);
            // A block still in flight when the window closed is kept with the level, as a pause
            // keeps it; one that landed off the board between the look and the close is gone.
            Assert.InRange(resumed.Blocks, atClose.Blocks, atClose.Blocks + atClose.Moving);
            Assert.Equal((atClose.Moves, atClose.Coins, atClose.Skin, atClose.Rank), (resumed.Moves, resumed.Coins, resumed.Skin, resumed.Rank));
            Step(again, "resumed", $"started again: level {resumed.Level} resumed with the same {resumed.Blocks} blocks");
            again.CloseWindow();
            Assert.True(again.WaitForExit(20), "closing the window did not end the program:\n" + again.Tail());
            AssertNoErrors(data);
        }

        output.WriteLine($"playthrough took {clock.Elapsed.TotalSeconds:0} s");
        foreach (var line in _steps) output.WriteLine(line);
    }

    /// <summary>A copy of the shipped assets whose level configuration gives the timed level a short clock; the copy's folder.</summary>
    private static string AssetsWithShortClock(string copy)
    {
        var shipped = DesktopProcess.AssetsDirectory;
        foreach (var dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(shipped, dir)));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(copy, Path.GetRelativePath(shipped, file)));
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "level_config.json")))!.AsObject();
        var row = config["levelConfigs"]!.AsArray().Single(r => (int)r!["level"]! == TimedLevel)!.AsObject();
        Assert.Equal(2, (int)row["mode"]!); // still the timed level
        row["time"] = TimedLevelSeconds;
        row["moves"] = TimedLevelSeconds;
        File.WriteAllText(Path.Combine(copy, "level_config.json"), config.ToJsonString());
        return copy;
    }

    /// <summary>Waits until the recording holds two seconds more than at <paramref name="from"/> bytes; its length then.</summary>
    private static long RecordFor(string wav, long from)
    {
        // 16-bit mono at 44.1 kHz: two seconds are 176,400 bytes, of which the measure keeps the middle second.
        const long TwoSeconds = 2 * 2 * 44100;
        var sw = Stopwatch.StartNew();
        long now;
        while ((now = new FileInfo(wav).Length) < from + TwoSeconds)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 20, $"the recording stopped growing at {now} bytes");
            Thread.Sleep(50);
        }
        return now;
    }

    private static double RmsOf(float[] samples, int from, int to)
    {
        Assert.True(to > from && to <= samples.Length, $"the recording is shorter than the run ({from}..{to} of {samples.Length})");
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (to - from));
    }

    private static void AssertNoErrors(string data)
    {
        var log = File.ReadAllLines(Path.Combine(data, "kubrino.log"));
        var errors = log.Where(l => l.Contains("[error] ", StringComparison.Ordinal) || l.Contains("[exception] ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "error lines in the log:\n" + string.Join("\n", errors));
    }

    /// <summary>A press on a block the game says can leave; false if none shows.</summary>
    private static bool TapFree(WindowDriver game)
    {
        if (game.Point("free") is not { } p) return false;
        game.Click(p.x, p.y);
        return true;
    }

    /// <summary>A turn of the board, for when no block of the kind wanted shows.</summary>
    private static void Turn(WindowDriver game)
    {
        if (game.Point("board") is { } b) game.Drag((b.x - 120, b.y + 200), (b.x + 40, b.y + 230), steps: 8);
        // The turn runs on a little after the finger lifts; points asked for meanwhile would be stale.
        Thread.Sleep(400);
    }

    /// <summary>Waits until the level takes taps, closing a limited level's announcement on the way.</summary>
    private WindowDriver.GameState WaitPlayable(WindowDriver game, int level)
    {
        var wait = Stopwatch.StartNew();
        while (true)
        {
            var s = game.State();
            if (s.Ad is not null)
            {
                // A retry, like a continue, may come after an interstitial.
                WatchAd(game);
                continue;
            }
            if (s.Shows("LimitLevelScreen"))
            {
                // The limited level's announcement comes before its board takes taps.
                Step(game, $"level{level}-limit", $"level {level}: the {s.Mode} announcement");
                game.Press("OkButton");
                continue;
            }
            if (s.Playable(level)) return s;
            Assert.True(wait.Elapsed.TotalSeconds < 30, $"level {level} did not become playable: {s}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Plays the level to its win with what it asks of a player first; the tutorial names seen.</summary>
    private HashSet<string> PlayLevel(WindowDriver game, int level)
    {
        var seen = new HashSet<string>();
        WaitPlayable(game, level);
        switch (level)
        {
            case 1:
                game.WaitFor(st => st.Prompts.Contains("TapPrompt"), 5, "no tap prompt on level 1");
                Step(game, "tutorial-tap", "level 1: the hand points at a block that can leave");
                break;
            // The turn and the pinch prompts come half a second after the board is ready; a block
            // taken before that would end their tutorial unseen.
            case 4: game.WaitFor(st => st.Prompts.Contains("SwipePrompt"), 5, "no rotate prompt on level 4"); break;
            case 5: game.WaitFor(st => st.Prompts.Contains("PinchPrompt"), 5, "no pinch prompt on level 5"); break;
            case 7 or 8:
                // The free bombs, until none is left.
                UseBomb(game, level);
                break;
            case 9:
                BuySkins(game, level);
                UseBomb(game, level);
                break;
            case 12:
                LoseMoves(game, level);
                break;
            case 14:
                LoseTime(game, level);
                break;
        }
        PlayToWin(game, level, seen);
        return seen;
    }

    private void PlayToWin(WindowDriver game, int level, HashSet<string> seen)
    {
        bool rotated = false, zoomed = false, bombed = false, moved = false;
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var s = game.State();
            seen.UnionWith(s.Tutorials);
            if (s.Done && s.Loaded && !s.Shows("UILoseScreen")) break;
            Assert.True(sw.Elapsed.TotalSeconds < 150, $"level {level} was not won: {s}");
            if (s.Ad is not null) { WatchAd(game); continue; }
            if (s.Shows("LimitLevelScreen"))
            {
                Step(game, $"level{level}-limit", $"level {level}: the {s.Mode} announcement");
                game.Press("OkButton");
                continue;
            }
            if (s.Shows("UIBreakSessionScreen")) { TakeBreak(game, level, s); continue; }
            if (s.Shows("UILoseScreen")) Assert.Fail($"level {level} was lost: {s}");
            if (!s.Playing) { Thread.Sleep(100); continue; }

            if (s.Tutorials.Contains("rotate") && !rotated && s.Prompts.Contains("SwipePrompt"))
            {
                Step(game, "tutorial-rotate", "level 4: the rotate prompt");
                var board = game.Point("board")!.Value;
                game.Drag((board.x - 150, board.y + 150), (board.x + 150, board.y + 150), steps: 16);
                rotated = true;
                game.WaitFor(st => !st.Prompts.Contains("SwipePrompt"), 5, "the turn did not end the rotate prompt");
                continue;
            }
            if (s.Tutorials.Contains("zoom") && !zoomed && s.Prompts.Contains("PinchPrompt"))
            {
                Step(game, "tutorial-zoom", "level 5: the pinch prompt");
                var board = game.Point("board")!.Value;
                // In and out again, as a player tries the pinch, until the prompt has seen enough zoom.
                for (int round = 0; round < 3 && game.State().Prompts.Contains("PinchPrompt"); round++)
                {
                    game.Wheel(board.x, board.y, up: true, steps: 4);
                    game.Wheel(board.x, board.y, up: false, steps: 6);
                }
                zoomed = true;
                game.WaitFor(st => !st.Prompts.Contains("PinchPrompt"), 5, "the wheel did not end the pinch prompt");
                continue;
            }
            if (s.Tutorials.Contains("bomb") && !bombed)
            {
                game.WaitFor(st => st.Prompts.Contains("BoomPressPrompt"), 5, "no bomb prompt on level 6");
                Step(game, "tutorial-bomb", "level 6: the bomb prompt on its button");
                game.Press("BoomBooster");
                game.WaitFor(st => st.Prompts.Contains("DragPrompt"), 5, "no drag prompt after pressing the bomb");
                Step(game, "tutorial-bomb-drag", "level 6: the drag prompt, from the bomb to the board");
                using var doc = System.Text.Json.JsonDocument.Parse(game.Ask("drag"));
                var from = doc.RootElement.GetProperty("point");
                var to = doc.RootElement.GetProperty("to");
                int before = game.State().Blocks;
                game.Drag((from[0].GetInt32(), from[1].GetInt32()), (to[0].GetInt32(), to[1].GetInt32()), steps: 10, holdMs: 300);
                game.WaitFor(st => st.Blocks < before || st.Done, 5, "the bomb took no block");
                Step(game, "bomb-used", "level 6: the bomb has blown blocks away");
                bombed = true;
                continue;
            }
            if (s.Tutorials.Contains("moves") && !moved)
            {
                game.WaitFor(st => st.Prompts.Contains("MovesPrompt"), 5, "no extra-moves prompt on level 11");
                Step(game, "tutorial-moves", "level 11: the extra-moves prompt on its button");
                int movesBefore = s.Moves;
                game.Press("MoveBooster");
                game.WaitFor(st => st.Moves > movesBefore, 5, "the extra-moves booster added no moves");
                Step(game, "moves-used", "level 11: extra moves added");
                moved = true;
                continue;
            }
            if (!TapFree(game)) Turn(game);
        }
    }

    /// <summary>The break after a new rank: its coins counted in, then its continue button.</summary>
    private void TakeBreak(WindowDriver game, int level, WindowDriver.GameState s)
    {
        Assert.True(s.Rank >= 2, $"a break screen without a new rank: {s}");
        game.WaitForButton("ContinueButton", 10, "Card");
        Step(game, $"level{level}-rank{s.Rank}", $"level {level}: rank {s.Rank} reached, the break between sessions");
        // The button shows while the coins still count up and takes a press only once they have:
        // a press before that is pressed again, as a player would.
        var sw = Stopwatch.StartNew();
        while (true)
        {
            game.Press(game.WaitForButton("ContinueButton", 5, "Card"), settleMs: 700);
            var now = game.State();
            if (!now.Shows("UIBreakSessionScreen") || now.Ad is not null) break;
            Assert.True(sw.Elapsed.TotalSeconds < 10, $"continue did not end the break: {now}");
        }
        _done.Add("rank");
    }

    /// <summary>The bomb armed from its button and dragged onto the board.</summary>
    private void UseBomb(WindowDriver game, int level)
    {
        var s = game.WaitFor(st => st.Boosters["bomb"].Ready, 40, "the bomb did not come back from its cool-down");
        int free = s.Boosters["bomb"].Free, coins = s.Coins;
        bool video = free == 0 && coins < BoosterPrice;
        game.Press("BoomBooster");
        if (video)
        {
            var ad = game.WaitFor(st => st.Ad is not null, 10, "a bomb with neither a free use nor the coins offered no video");
            Assert.Equal("Rewarded", ad.Ad!.Kind);
            WatchAd(game);
        }
        s = game.WaitFor(st => st.BombArmed, 10, "the bomb was not armed");
        Assert.Equal(free > 0 ? (free - 1, coins) : video ? (0, coins) : (0, coins - BoosterPrice), (s.Boosters["bomb"].Free, s.Coins));
        var from = game.Point("bomb") ?? throw new Xunit.Sdk.XunitException("the armed bomb is not in view");
        var to = game.Point("board")!.Value;
        int blocks = s.Blocks;
        game.Drag(from, to, steps: 10, holdMs: 300);
        game.WaitFor(st => st.Blocks < blocks || st.Done, 5, "the bomb took no block");
        string how = video ? "paid with a video" : free > 0 ? $"free ({free - 1} left)" : $"bought for {BoosterPrice} coins";
        Step(game, $"level{level}-bomb", $"level {level}: the bomb, {how}, blew blocks away");
        _done.Add(video ? "bomb-video" : "bomb-coins-or-free");
    }

    /// <summary>The shop: the dearest skins the coins buy, until fewer than a booster's price are left; the board wears the last.</summary>
    private void BuySkins(WindowDriver game, int level)
    {
        var before = game.State();
        var boardBefore = Step(game, $"level{level}-before-shop", $"level {level} in skin {before.Skin}, {before.Coins} coins");
        game.Press("SkinButton", "BottomBar");
        var shop = game.WaitFor(st => st.Shows("UISkinningScreen"), 5, "the skin screen did not open");
        Thread.Sleep(600);
        Step(game, "skins", $"the skin screen with {shop.Coins} coins");
        var bought = new List<string>();
        while (true)
        {
            var now = game.State();
            if (now.Coins < BoosterPrice) break;
            var tile = game.Skins().Where(t => t.State == 2 && t.Price <= now.Coins).MaxBy(t => t.Price);
            if (tile is null) break;
            game.Click(tile.Point[0], tile.Point[1]);
            var after = game.WaitFor(st => st.Coins == now.Coins - tile.Price && st.Skin == tile.Id && st.UnlockedSkins.Contains(tile.Id), 5,
                $"the {tile.Id} skin for {tile.Price} coins was not bought and put on");
            bought.Add($"{tile.Id} for {tile.Price}");
        }
        Assert.NotEmpty(bought);
        Thread.Sleep(400);
        var end = game.State();
        Step(game, "skin-bought", $"bought {string.Join(", ", bought)}: {end.Coins} coins left");
        game.Press("BackButton");
        game.WaitFor(st => !st.Shows("UISkinningScreen") && st.Playing, 5, "the skin screen did not close");
        Thread.Sleep(600);
        var boardAfter = Step(game, "board-reskinned", $"level {level} in skin {end.Skin}");
        double changed = Changed(boardBefore, boardAfter);
        output.WriteLine($"the new skin changed {changed:P1} of the play view");
        Assert.True(changed > 0.03, $"the board looks the same in the new skin ({changed:P1} of the view changed)");
        _done.Add("shop");
    }

    /// <summary>The share of the play view's pixels that differ clearly between two pictures.</summary>
    private static double Changed(string before, string after)
    {
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, all = 0;
        // The middle of the view, between the top bar and the boosters: the board and what is behind it.
        for (int y = a.Height / 4; y < a.Height * 3 / 4; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1, _) = a.Pixel(x, y);
                var (r2, g2, b2, _) = b.Pixel(x, y);
                all++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
            }
        return changed / (double)all;
    }

    /// <summary>Moves spent on blocked blocks until the rest cannot all leave, then the level lost and revived with a video.</summary>
    private void LoseMoves(WindowDriver game, int level)
    {
        var s = game.State();
        Assert.Equal("LimitMove", s.Mode);
        int start = s.Moves;
        var sw = Stopwatch.StartNew();
        // Each blocked block taken knocks its neighbour and comes back, at the cost of a move.
        while (s.Moves > s.Blocks - 3)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 90, $"the moves of level {level} were not spent: {s}");
            if (game.Point("blocked") is { } p) game.Click(p.x, p.y);
            else Turn(game);
            s = game.State();
        }
        Assert.True(s.Moves < start);
        Step(game, $"level{level}-moves-spent", $"level {level}: {s.Moves} moves left for {s.Blocks} blocks");
        sw.Restart();
        while (!s.Shows("UILoseScreen"))
        {
            Assert.True(sw.Elapsed.TotalSeconds < 90, $"level {level} was not lost: {s}");
            Assert.False(s.Done && s.Blocks == 0, $"level {level} was won, not lost: {s}");
            if (s.Shows("UIBreakSessionScreen")) TakeBreak(game, level, s);
            else if (s.Playing && !TapFree(game)) Turn(game);
            s = game.State();
        }
        s = game.WaitFor(st => st.Blocks > 0 && st.Moves == 0 && st.Shows("UILoseScreen"), 5, "the lose screen is not the lost level");
        game.WaitForButton("ReviveButton", 5);
        Thread.Sleep(500);
        Step(game, $"level{level}-lost", $"level {level} lost: out of moves with {s.Blocks} blocks left");
        _done.Add("moves-lost");
        // Asked again: the card was still opening when the button was first found.
        game.Press(game.WaitForButton("ReviveButton", 5));
        game.WaitFor(st => st.Ad is not null, 10, "the revive showed no video");
        WatchAd(game);
        s = game.WaitFor(st => st.Playable(level) && st.Moves == 10, 10, "the video did not revive the level with 10 moves");
        Step(game, $"level{level}-revived", $"level {level} revived: {s.Moves} moves for {s.Blocks} blocks");
        _done.Add("revived");
    }

    /// <summary>The timed level left alone until its time runs out, then retried, with extra time taken from its booster.</summary>
    private void LoseTime(WindowDriver game, int level)
    {
        var s = game.State();
        Assert.Equal("LimitTime", s.Mode);
        int blocks = s.Blocks;
        // The clock starts with the first tap: a blocked block, which costs no time of its own.
        var sw = Stopwatch.StartNew();
        float full = s.Time;
        Assert.Equal(TimedLevelSeconds, (int)MathF.Round(full));
        while (s.Time >= full)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 30, $"no tap started the clock of level {level}: {s}");
            if (game.Point("blocked") is { } p) game.Click(p.x, p.y);
            else Turn(game);
            s = game.State();
        }
        Step(game, $"level{level}-timed", $"level {level}: the clock runs, {s.Time:0} seconds for {s.Blocks} blocks, left to run out");
        s = game.WaitFor(st => st.Shows("UILoseScreen") || st.Ad is not null, s.Time + 30, "the time did not run out");
        Assert.Null(s.Ad);
        Assert.Equal(blocks, s.Blocks);
        game.WaitForButton("RetryButton", 5);
        Thread.Sleep(500);
        Step(game, $"level{level}-out-of-time", $"level {level} lost: out of time");
        _done.Add("time-lost");
        game.Press(game.WaitForButton("RetryButton", 5));
        s = WaitPlayable(game, level);
        Assert.Equal(blocks, s.Blocks);
        Step(game, $"level{level}-retried", $"level {level} again from the start: {s.Time:0} seconds");
        _done.Add("retried");

        var time = s.Boosters["time"];
        Assert.True(time.Ready && time.Free > 0, $"no free extra time to take: {s}");
        float left = s.Time;
        game.Press("TimeBooster");
        s = game.WaitFor(st => st.Time > left, 5, "the extra-time booster added no time");
        Assert.Equal(time.Free - 1, s.Boosters["time"].Free);
        Step(game, $"level{level}-time-booster", $"level {level}: extra time, {s.Time:0} seconds");
        _done.Add("time-booster");
    }

    /// <summary>The win's screens, taking what they offer, up to the next level.</summary>
    private void Finish(WindowDriver game, int level)
    {
        var sw = Stopwatch.StartNew();
        bool shot = false;
        int coinsAtWin = game.State().Coins;
        var unlockedAtWin = game.State().UnlockedSkins;
        while (true)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 60, $"the win of level {level} did not lead on: {game.State()}");
            var s = game.State();
            if (s.Playable(level + 1)) return;
            if (s.Ad is not null) { WatchAd(game); continue; }
            if (s.Shows("UIRatingScreen"))
            {
                Step(game, $"level{level}-rating", "the rating prompt");
                game.Press("Star5");
                Thread.Sleep(300);
                Step(game, $"level{level}-five-stars", "five stars chosen");
                game.Press("RateButton");
                continue;
            }
            if (s.Shows("UIWinScreen"))
            {
                if (!shot)
                {
                    // The picture once the card offers what it offers.
                    var offered = Stopwatch.StartNew();
                    while (offered.ElapsedMilliseconds < 1200 && !game.Buttons().Any(b => b.Name is "OpenBoxButton" or "GetXButton" or "ContinueButton"))
                        Thread.Sleep(50);
                    Step(game, $"level{level}-win", $"level {level} won");
                    shot = true;
                }
                var buttons = game.Buttons();
                if (buttons.FirstOrDefault(b => b.Name == "OpenBoxButton") is { } box)
                {
                    Step(game, $"level{level}-box", $"level {level}: the skin box offered");
                    game.Press(box);
                    game.WaitFor(st => st.Ad is not null, 10, "opening the box showed no video");
                    WatchAd(game);
                    var opened = game.WaitFor(st => st.UnlockedSkins.Count == unlockedAtWin.Count + 1, 10, "the box gave no skin");
                    // The click that closed the video went no further: the won skin's card waits for its own tap,
                    // as many frames later as a click going on would have needed to show.
                    game.Frames(40);
                    opened = game.State();
                    Assert.True(opened.Shows("UIWinScreen") && opened.Done, $"the close button's click went on past the won skin's card: {opened}");
                    game.WaitForButton("ContinueButton", 5);
                    Step(game, $"level{level}-box-opened", $"level {level}: the box opened: {opened.UnlockedSkins.Except(unlockedAtWin).Single()}");
                    _done.Add("skin-box");
                    continue;
                }
                if (buttons.FirstOrDefault(b => b.Name == "GetXButton") is { } getX)
                {
                    // The first draw is taken with its multiplier; later ones plainly, once offered.
                    if (_draws++ == 0)
                    {
                        Step(game, $"level{level}-draw", $"level {level}: the lucky draw's needle");
                        game.Press(getX);
                        game.WaitFor(st => st.Ad is not null, 10, "the multiplier showed no video");
                        WatchAd(game);
                        var paid = game.WaitFor(st => st.Coins > coinsAtWin, 10, "the multiplied reward paid nothing");
                        // Read once the coins have stopped changing.
                        for (var counted = Stopwatch.StartNew(); counted.Elapsed.TotalSeconds < 5;)
                        {
                            game.Frames(20);
                            var again = game.State();
                            if (again.Coins == paid.Coins) break;
                            paid = again;
                        }
                        int gained = paid.Coins - coinsAtWin;
                        // The first part of the bar pays 50 coins, times the needle's 2 to 5.
                        Assert.True(gained % 50 == 0 && gained / 50 is >= 2 and <= 5, $"the multiplied reward paid {gained} coins");
                        Step(game, $"level{level}-draw-paid", $"level {level}: 50 coins x{gained / 50} paid");
                        _done.Add("multiplied-draw");
                    }
                    else
                    {
                        game.Press(game.WaitForButton("GetNormalButton", 5));
                    }
                    continue;
                }
                if (buttons.FirstOrDefault(b => b.Name == "ContinueButton") is { } next)
                {
                    game.Press(next);
                    continue;
                }
            }
            if (s.Shows("LimitLevelScreen")) return;
            Thread.Sleep(150);
        }
    }

    /// <summary>A test ad watched to its end and closed with its close button.</summary>
    private void WatchAd(WindowDriver game)
    {
        var s = game.WaitFor(st => st.Ad is null || st.Ad.Closable && (st.Ad.Kind != "Rewarded" || st.Ad.Progress >= 1f), 60, "the ad did not finish");
        if (s.Ad is null) return;
        Step(game, "ad-" + s.Ad.Kind.ToLowerInvariant(), $"a test {s.Ad.Kind} ad watched to its end");
        game.Click(s.Ad.Close[0], s.Ad.Close[1]);
        game.WaitFor(st => st.Ad is null, 10, "the ad did not close");
    }
}
