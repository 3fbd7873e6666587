using System.Text.Json;
using games.core;
using Kubrino.Game;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Platform.UI;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Automation's window into the running game (<c>--test-channel DIR</c>): a script drives the real
/// window with the mouse, and asks here what a player would see. It writes a question as the file
/// DIR/query; after the next frame DIR/answer holds the reply, one JSON object. Questions:
/// <c>state</c> (level, screens, counters, hints given, the profile's progress, prompts, the shown ad, a prize card out), <c>free</c> and <c>blocked</c>
/// (a window point where the game's own ray cast meets a block that can or cannot leave, with no
/// interface in front), <c>board</c> (the board's centre), <c>drag</c> (the drag the tutorial shows),
/// <c>bomb</c> (the armed bomb on the play view), <c>buttons</c> (every button a press at its centre
/// reaches), <c>skins</c> (the shop's tiles in view, with their entry, price and state), <c>frame</c>
/// (the engine's frame count, for waiting on frames rather than on the clock). The channel
/// only reads the game; it changes nothing.
/// </summary>
internal sealed class TestChannel
{
    private readonly string _query, _answer, _temporary;

    public TestChannel(string directory)
    {
        Directory.CreateDirectory(directory);
        _query = Path.Combine(directory, "query");
        _answer = Path.Combine(directory, "answer");
        _temporary = Path.Combine(directory, "answer.tmp");
        // A question asked while the game was starting waits for the first frame.
        File.Delete(_answer);
    }

    /// <summary>Answers a waiting question, if any; call once a frame after the engine's step.</summary>
    public void Poll(Vector2 scale)
    {
        if (!File.Exists(_query)) return;
        string question;
        try
        {
            question = RegularFile.ReadAllText(_query, 1 << 20).Trim();
            File.Delete(_query);
        }
        catch (IOException) { return; }
        object reply;
        try { reply = Answer(question, scale); }
        catch (Exception e) { reply = new Dictionary<string, object?> { ["error"] = e.GetType().Name + ": " + e.Message }; }
        File.WriteAllText(_temporary, JsonSerializer.Serialize(reply));
        File.Move(_temporary, _answer, overwrite: true);
    }

    private static object Answer(string question, Vector2 scale) => question switch
    {
        "state" => State(),
        "free" => BlockPoint(moveable: true, scale),
        "blocked" => BlockPoint(moveable: false, scale),
        "board" => Board(scale),
        "buttons" => Buttons(scale),
        "drag" => Drag(scale),
        "bomb" => Bomb(scale),
        "skins" => Skins(scale),
        "frame" => new Dictionary<string, object?> { ["frame"] = Time.frameCount },
        _ => new Dictionary<string, object?> { ["error"] = "unknown question: " + question },
    };

    private static Dictionary<string, object?> State()
    {
        var session = GamePlayManager.Instance;
        var player = PlayerDataService.Instance;
        var screens = EngineObject.FindObjectsOfType<ScreenBase>(includeInactive: false)
            .Where(s => s.IsShown).Select(s => s.GetType().Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        // Each prompt by its kind and by its own name (the booster prompts share the tap's kind).
        var prompts = EngineObject.FindObjectsOfType<TutorialPrompt>(includeInactive: false)
            .SelectMany(p => new[] { p.GetType().Name, p.gameObject.name }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var blocks = EngineObject.FindObjectsOfType<BlockView>(includeInactive: false);
        var ad = AdScreen.FullScreen;
        var hud = session?.gameplayScreen;
        var saveNotice = EngineObject.FindObjectsOfType<SaveProblemNotice>(includeInactive: false).FirstOrDefault();
        return new Dictionary<string, object?>
        {
            ["level"] = player.currentLevel,
            ["loaded"] = session?.IsDoneLoadLevel ?? false,
            ["playing"] = session?.IsPlaying ?? false,
            ["done"] = session?.IsDone ?? false,
            ["mode"] = session?.gameMode.ToString(),
            ["moves"] = session?.moveCount ?? 0,
            ["time"] = session?.timeLimit ?? 0f,
            ["blocks"] = blocks.Count(b => !b.moving),
            ["moving"] = blocks.Count(b => b.moving),
            ["coins"] = player.currentCoin,
            ["skin"] = player.currentSkin,
            ["rank"] = player.currentRank,
            ["rankBlocks"] = player.currentRankBlocks,
            ["unlockedSkins"] = player.unlockedSkins.ToList(),
            ["unlockedLevels"] = player.unlockedLevels.Distinct().Order().ToList(),
            ["winProgress"] = new[] { player.winGameProgress.currentPart, player.winGameProgress.currentPartProgress },
            ["bombArmed"] = session?.usingBoom ?? false,
            ["hints"] = session?.HintsShown ?? 0,
            // Free uses left, and whether the button takes a press now (not cooling down).
            ["boosters"] = new Dictionary<string, object?>
            {
                ["bomb"] = Booster(player.curentBoosterBomb, hud is { countingDown: false }),
                ["moves"] = Booster(player.curentBoosterMove, hud is { countingDownMove: false }),
                ["time"] = Booster(player.curentBoosterTime, hud is { countingDownTime: false }),
            },
            ["sound"] = player.enableSound,
            // Why progress cannot be saved, while the notice that says so is on screen.
            ["saveNotice"] = saveNotice?.group is { } card && card.gameObject.activeInHierarchy ? saveNotice.reasonText?.text : null,
            ["screens"] = screens,
            ["prompts"] = prompts,
            ["tutorials"] = session is null ? new List<string>() : new[]
            {
                (session.tutorialLevel, "tap"), (session.tutRotateCube, "rotate"), (session.tutZoom, "zoom"),
                (session.tutBoosterBoom, "bomb"), (session.tutBoosterMove, "moves"), (session.tutBoosterTime, "time"),
            }.Where(t => t.Item1).Select(t => t.Item2).ToList(),
            // The won entry on a prize card that is out, if one is.
            ["prize"] = EngineObject.FindObjectsOfType<PrizeReveal>(includeInactive: false).FirstOrDefault(r => r.IsOpen)?.Prize?.id,
            ["ad"] = ad is null ? null : new Dictionary<string, object?>
            {
                ["kind"] = ad.Kind.ToString(),
                ["progress"] = ad.VideoProgress,
                ["closable"] = ad.CloseButtonVisible,
                ["close"] = Point(AdOverlay.CloseButtonPoint()),
            },
        };
    }

    private static Dictionary<string, object?> Booster(int free, bool ready) => new() { ["free"] = free, ["ready"] = ready };

    /// <summary>The first block of the kind asked for that a press can reach, as the board's own tap would find it.</summary>
    private static Dictionary<string, object?> BlockPoint(bool moveable, Vector2 scale)
    {
        var camera = Camera.main;
        if (camera is null) return new() { ["found"] = false };
        foreach (var block in EngineObject.FindObjectsOfType<BlockView>(includeInactive: false))
        {
            if (block.moving || block.CheckMoveable() != moveable) continue;
            var t = block.transform;
            foreach (var offset in Offsets(t))
            {
                var s = camera.WorldToScreenPoint(t.position + offset);
                // The press lands on a whole window point: the block must be what the game's ray
                // meets there and a little around it, or a point on its edge taps its neighbour.
                var window = ToWindow(new Vector2(s.X, s.Y), scale);
                var p = new Vector2(window[0] * scale.X, Screen.height - window[1] * scale.Y);
                bool all = true;
                foreach (var d in Around)
                    all &= Meets(camera, p + d * scale, block);
                if (all) return new() { ["found"] = true, ["point"] = window };
            }
        }
        return new() { ["found"] = false };
    }

    private static readonly Vector2[] Around = [Vector2.Zero, new(2f, 0f), new(-2f, 0f), new(0f, 2f), new(0f, -2f)];

    /// <summary>The centre first, then points towards each face's middle.</summary>
    private static IEnumerable<Vector3> Offsets(Kubrino.Platform.Transform t)
    {
        yield return Vector3.Zero;
        foreach (float k in new[] { 0.25f, 0.4f })
            foreach (var axis in new[] { t.up, -t.up, t.right, -t.right, t.forward, -t.forward })
                yield return axis * k;
    }

    /// <summary>Whether a press at the engine screen point reaches the block, with no interface in front.</summary>
    private static bool Meets(Camera camera, Vector2 p, BlockView block)
    {
        if (p.X < 0 || p.Y < 0 || p.X >= Screen.width || p.Y >= Screen.height) return false;
        if (EventSystem.Raycast(p) != null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(p), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == block;
    }

    private static Dictionary<string, object?> Board(Vector2 scale)
    {
        var loader = EngineObject.FindObjectOfType<DataLoader>();
        var camera = Camera.main;
        if (loader?.root is null || camera is null) return new() { ["found"] = false };
        var s = camera.WorldToScreenPoint(loader.root.position);
        return new() { ["found"] = true, ["point"] = ToWindow(new Vector2(s.X, s.Y), scale) };
    }

    /// <summary>The drag the shown drag prompt asks for (the bomb onto the board), from and to.</summary>
    private static Dictionary<string, object?> Drag(Vector2 scale)
    {
        var prompt = EngineObject.FindObjectOfType<DragPrompt>(includeInactive: false);
        if (prompt is null) return new() { ["found"] = false };
        // The prompt keeps its ends in canvas units.
        float k = UiLayout.ScaleFactor(prompt.transform);
        var (from, to) = prompt.Path;
        from *= k;
        to *= k;
        return new() { ["found"] = true, ["point"] = ToWindow(from, scale), ["to"] = ToWindow(to, scale) };
    }

    /// <summary>The armed bomb where it waits on the play view, to be dragged onto the board.</summary>
    private static Dictionary<string, object?> Bomb(Vector2 scale)
    {
        var session = GamePlayManager.Instance;
        if (session is not { usingBoom: true, boomAnim: { } bomb, camera2D: { } hud } || !bomb.activeInHierarchy) return new() { ["found"] = false };
        var s = hud.WorldToScreenPoint(bomb.transform.position);
        return new() { ["found"] = true, ["point"] = ToWindow(new Vector2(s.X, s.Y), scale) };
    }

    /// <summary>The shop tiles a press reaches: entry, price, state (0 prize, 1 owned, 2 for sale) and point.</summary>
    private static List<Dictionary<string, object?>> Skins(Vector2 scale)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var tile in EngineObject.FindObjectsOfType<UISkinItem>(includeInactive: false))
        {
            if (tile.config is null || tile.button is not { } button) continue;
            var centre = button.GetComponent<RectTransform>()!.GetScreenRect().center;
            var hit = EventSystem.Raycast(centre);
            if (hit == null || hit.GetComponentInParent<Button>() != button) continue;
            list.Add(new()
            {
                ["id"] = tile.config.id,
                ["price"] = tile.config.coin,
                ["state"] = tile.cache_state,
                ["point"] = ToWindow(centre, scale),
            });
        }
        return list;
    }

    private static List<Dictionary<string, object?>> Buttons(Vector2 scale)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var button in EngineObject.FindObjectsOfType<Button>(includeInactive: false))
        {
            if (!button.interactable) continue;
            var centre = button.GetComponent<RectTransform>()!.GetScreenRect().center;
            var hit = EventSystem.Raycast(centre);
            if (hit == null || hit.GetComponentInParent<Button>() != button) continue;
            var parent = button.transform.parent;
            list.Add(new()
            {
                ["name"] = button.gameObject.name,
                ["parent"] = parent?.gameObject.name,
                ["point"] = ToWindow(centre, scale),
            });
        }
        return list;
    }

    /// <summary>An engine screen point (framebuffer pixels, origin bottom-left) in window points (origin top-left).</summary>
    private static int[] ToWindow(Vector2 p, Vector2 scale) =>
        [(int)MathF.Round(p.X / scale.X), (int)MathF.Round((Screen.height - p.Y) / scale.Y)];

    private static int[] Point(Vector2 window) => [(int)MathF.Round(window.X), (int)MathF.Round(window.Y)];
}
