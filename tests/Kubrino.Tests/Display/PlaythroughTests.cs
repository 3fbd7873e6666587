using System.Diagnostics;
using Kubrino.Platform;
using Xunit.Abstractions;

namespace Kubrino.Tests.Display;

/// <summary>
/// A player's first session in the real window, from a fresh install: the title screen, the first
/// twelve levels with every tutorial prompt, the boosters, the win screens and whatever they
/// offer (a lucky draw, a skin box, a rating), the sound switched off and on, then the window
/// closed in the middle of a level and the game started again on it. Free blocks are found by
/// asking the game's own ray casts through its test channel; the mouse does the rest. Each step
/// saves a picture (KUBRINO_PLAYTHROUGH_SHOTS keeps them in a folder of your choice).
/// </summary>
public sealed class PlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _steps = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string ShotsDir => Environment.GetEnvironmentVariable("KUBRINO_PLAYTHROUGH_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_dir, "shots");

    private void Step(WindowDriver game, string name, string what)
    {
        var file = game.Shot(name);
        _steps.Add($"{Path.GetFileName(file)}: {what}");
        output.WriteLine($"{Path.GetFileName(file)}: {what} -- {game.State()}");
    }

    [SkippableFact]
    public void A_first_session_through_the_window_plays_the_tutorial_levels_and_resumes_after_the_window_is_closed()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does");
        Skip.If(WindowDriver.XdotoolPath is null, "xdotool is not on PATH (.ci/run installs it)");
        // Minutes of real-window play: run on request until it has proved steady over many runs.
        Skip.IfNot(Environment.GetEnvironmentVariable("KUBRINO_PLAYTHROUGH") == "1", "set KUBRINO_PLAYTHROUGH=1 to play the first session through the window");
        var data = Path.Combine(_dir, "data");
        var wav = Path.Combine(_dir, "session.wav");
        var clock = Stopwatch.StartNew();

        using (var game = new WindowDriver(data, ShotsDir, ["--record-audio", wav]))
        {
            // A fresh install opens on the title screen over level 1.
            var s = game.WaitFor(st => st.Loaded && st.Shows("UIMainScreen"), 60, "no title screen");
            Assert.Equal((1, 0), (s.Level, s.Coins));
            Step(game, "title", "a fresh start: the title screen over level 1");
            game.Press("PlayButton", "MainScreen");
            game.WaitFor(st => !st.Shows("UIMainScreen") && st.Playing, 10, "Play did not start the level");

            // Twelve levels take the suite a few minutes; KUBRINO_PLAYTHROUGH_LEVELS=14 plays the
            // two large limited levels after them too.
            int last = int.TryParse(Environment.GetEnvironmentVariable("KUBRINO_PLAYTHROUGH_LEVELS"), out var n) && n >= 11 ? n : 12;
            int next = last + 1;
            var prompts = new Dictionary<int, HashSet<string>>();
            for (int level = 1; level <= last; level++)
            {
                prompts[level] = PlayToWin(game, level);
                Finish(game, level);
            }
            Assert.Contains("tap", prompts[1]);
            Assert.Contains("rotate", prompts[4]);
            Assert.Contains("zoom", prompts[5]);
            Assert.Contains("bomb", prompts[6]);
            Assert.Contains("moves", prompts[11]);

            Assert.True(File.Exists(game.OpenedLinks) && File.ReadAllText(game.OpenedLinks).Trim().Length > 0, "rating with five stars opened no store link");

            // The skin shop: a skin bought with coins, and the board in play wears it.
            var before = WaitPlayable(game, next);
            game.Press("SkinButton", "BottomBar");
            var shop = game.WaitFor(st => st.Shows("UISkinningScreen"), 5, "the skin screen did not open");
            Step(game, "skins", $"the skin screen with {shop.Coins} coins");
            game.Press("BuyRandom");
            var bought = game.WaitFor(st => st.Skin != before.Skin && st.Coins < shop.Coins, 10, "buying a skin with coins changed nothing");
            Thread.Sleep(500);
            Step(game, "skin-bought", $"skin {bought.Skin} bought for {shop.Coins - bought.Coins} coins");
            game.Press("BackButton");
            game.WaitFor(st => !st.Shows("UISkinningScreen") && st.Playing, 5, "the skin screen did not close");
            Thread.Sleep(400);
            Step(game, "board-reskinned", $"level {next} in skin {bought.Skin}");

            // Sound off and on again through the settings, heard (or not) in the recording.
            Assert.True(before.Sound);
            game.Press("PauseButton");
            game.WaitFor(st => st.Shows("UISettingScreen"), 5, "the settings did not open");
            Step(game, "settings", $"the settings over level {next}, sound on");
            game.Press("Switch", "SoundRow");
            game.WaitFor(st => !st.Sound, 5, "the sound switch did not switch the sound off");
            long offStart = new FileInfo(wav).Length;
            Thread.Sleep(2500);
            long offEnd = new FileInfo(wav).Length;
            Step(game, "sound-off", "the sound switched off");
            game.Press("Switch", "SoundRow");
            game.WaitFor(st => st.Sound, 5, "the sound switch did not switch the sound on");
            long onStart = new FileInfo(wav).Length;
            Thread.Sleep(2500);
            long onEnd = new FileInfo(wav).Length;
            Step(game, "sound-on", "the sound on again");
            game.Press("CloseButton", "Card");
            game.WaitFor(st => !st.Shows("UISettingScreen") && st.Playing, 5, "the settings did not close");

            // Part of the level, then the window's close button.
            for (int i = 0; i < 4; i++) TapFree(game);
            Thread.Sleep(1500);
            var atClose = game.State();
            Assert.True(atClose.Blocks > 0 && !atClose.Done);
            Step(game, "before-close", $"level {next} part played, {atClose.Blocks} blocks left, then the window closed");
            game.CloseWindow();
            Assert.True(game.WaitForExit(20), "closing the window did not end the program:\n" + game.Tail());
            Assert.Equal(0, game.ExitCode);
            AssertNoErrors(game.Output(), data);

            var (recorded, _) = WavFile.Read(wav);
            // The file's header is 44 bytes; each sample two.
            double Rms(long from, long to) => RmsOf(recorded, (int)((from - 44) / 2), (int)((to - 44) / 2));
            // Half a second of margin at each end: the mixer runs ahead of the switch by its buffer.
            const long Margin = 44100;
            double silent = Rms(offStart + Margin, offEnd - Margin), heard = Rms(onStart + Margin, onEnd - Margin);
            output.WriteLine($"recorded sound: rms {silent:0.0000} while off, {heard:0.0000} when on again");
            Assert.True(silent < 0.001, $"the game played sound while it was switched off (rms {silent})");
            Assert.True(heard > 0.005, $"no sound after switching it on again (rms {heard})");

            // The launch after the close: the title screen over the level as it was, resumed.
            using var again = new WindowDriver(data, ShotsDir, []);
            var resumed = again.WaitFor(st => st.Loaded && st.Shows("UIMainScreen"), 60, "no title screen after the restart");
            Assert.Equal(atClose.Level, resumed.Level);
            again.Press("PlayButton", "MainScreen");
            resumed = again.WaitFor(st => st.Playing, 10, "Play did not resume the level");
            // A block still in flight when the window closed is kept with the level, as a pause
            // keeps it; one that landed off the board between the look and the close is gone.
            Assert.InRange(resumed.Blocks, atClose.Blocks, atClose.Blocks + atClose.Moving);
            Assert.Equal(atClose.Moves, resumed.Moves);
            Assert.Equal(atClose.Coins, resumed.Coins);
            Step(again, "resumed", $"started again: level {resumed.Level} resumed with the same {resumed.Blocks} blocks");
        }

        output.WriteLine($"playthrough took {clock.Elapsed.TotalSeconds:0} s");
        foreach (var line in _steps) output.WriteLine(line);
    }

    private static double RmsOf(float[] samples, int from, int to)
    {
        Assert.True(to > from && to <= samples.Length, $"the recording is shorter than the run ({from}..{to} of {samples.Length})");
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (to - from));
    }

    private static void AssertNoErrors(string terminal, string data)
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

    /// <summary>Waits until the level takes taps, closing a limited level's announcement on the way.</summary>
    private WindowDriver.GameState WaitPlayable(WindowDriver game, int level)
    {
        var wait = Stopwatch.StartNew();
        while (true)
        {
            var s = game.State();
            if (s.Shows("LimitLevelScreen"))
            {
                // The limited level's announcement comes before its board takes taps.
                Step(game, $"level{level}-limit", $"level {level}: the {s.Mode} announcement");
                game.Press("OkButton");
                continue;
            }
            if (s.Level == level && s.Loaded && !s.Done && s.Playing) return s;
            Assert.True(wait.Elapsed.TotalSeconds < 30, $"level {level} did not become playable: {s}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Plays the level to its win, taking the tutorials' gestures as they come; the tutorial names seen.</summary>
    private HashSet<string> PlayToWin(WindowDriver game, int level)
    {
        var seen = new HashSet<string>();
        var s = WaitPlayable(game, level);
        if (level == 1)
        {
            game.WaitFor(st => st.Prompts.Contains("TapPrompt"), 5, "no tap prompt on level 1");
            Step(game, "tutorial-tap", "level 1: the hand points at a block that can leave");
        }
        // The turn and the pinch prompts come half a second after the board is ready; a block
        // taken before that would end their tutorial unseen.
        if (level == 4) game.WaitFor(st => st.Prompts.Contains("SwipePrompt"), 5, "no rotate prompt on level 4");
        if (level == 5) game.WaitFor(st => st.Prompts.Contains("PinchPrompt"), 5, "no pinch prompt on level 5");
        bool rotated = false, zoomed = false, bombed = false, moved = false;
        var sw = Stopwatch.StartNew();
        while (true)
        {
            s = game.State();
            seen.UnionWith(s.Tutorials);
            if (s.Done) break;
            Assert.True(sw.Elapsed.TotalSeconds < 150, $"level {level} was not won: {s}");
            if (s.Ad is not null) { WatchAd(game); continue; }
            if (s.Shows("LimitLevelScreen"))
            {
                Step(game, $"level{level}-limit", $"level {level}: the {s.Mode} announcement");
                game.Press("OkButton");
                continue;
            }
            if (s.Shows("UIBreakSessionScreen"))
            {
                Step(game, $"level{level}-break", $"level {level}: a break between sessions");
                game.Press(game.WaitForButton("ContinueButton", 10, "BreakSessionScreen"));
                continue;
            }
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
                Step(game, "tutorial-moves", "level 11: the extra-moves prompt on its button");
                int movesBefore = s.Moves;
                game.Press("MoveBooster");
                game.WaitFor(st => st.Moves > movesBefore, 5, "the extra-moves booster added no moves");
                Step(game, "moves-used", "level 11: extra moves added");
                moved = true;
                continue;
            }
            if (!TapFree(game))
            {
                var board = game.Point("board");
                if (board is { } b) game.Drag((b.x - 120, b.y + 200), (b.x + 40, b.y + 230), steps: 8);
            }
        }
        return seen;
    }

    /// <summary>The win's screens, taking what they offer, up to the next level.</summary>
    private void Finish(WindowDriver game, int level)
    {
        var sw = Stopwatch.StartNew();
        bool shot = false;
        while (true)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 60, $"the win of level {level} did not lead on: {game.State()}");
            var s = game.State();
            if (s.Level == level + 1 && s.Loaded && s.Playing && !s.Done) return;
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
                    Thread.Sleep(1200);
                    Step(game, $"level{level}-win", $"level {level} won");
                    shot = true;
                }
                var buttons = game.Buttons();
                if (buttons.FirstOrDefault(b => b.Name == "OpenBoxButton") is { } box)
                {
                    game.Press(box);
                    continue;
                }
                if (buttons.FirstOrDefault(b => b.Name == "GetXButton") is { } getX)
                {
                    game.Press(getX);
                    continue;
                }
                if (buttons.FirstOrDefault(b => b.Name == "ContinueButton") is { } next)
                {
                    game.Press(next);
                    continue;
                }
            }
            if (s.Shows("LimitLevelScreen") || s.Shows("UIBreakSessionScreen")) return;
            Thread.Sleep(150);
        }
    }

    /// <summary>A test ad watched to its end and closed with its close button.</summary>
    private void WatchAd(WindowDriver game)
    {
        var s = game.WaitFor(st => st.Ad is null || st.Ad.Closable && (st.Ad.Kind != "Rewarded" || st.Ad.Progress >= 1f), 60, "the ad did not finish");
        if (s.Ad is null) return;
        Step(game, "ad-" + s.Ad.Kind.ToLowerInvariant(), $"a test {s.Ad.Kind} ad watched to its end");
        game.Click(s.Ad.Close[0], s.Ad.Close[1], 400);
        game.WaitFor(st => st.Ad is null, 10, "the ad did not close");
    }
}
