using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Session;

/// <summary>
/// One install of the game for session tests: the whole game scene over fixture level lines and a
/// fixture level configuration, a data directory that outlives restarts, and (optionally) the
/// services, so analytics and remote values are real. Log lines are captured.
/// </summary>
internal sealed class SessionRig : TestSupport.GameRig
{
    private readonly string[]? _lines;
    private readonly LevelConfigSO? _config;
    private readonly ServicesSandbox? _services;
    private readonly object? _remote;
    private readonly Action<GameObject>? _beforeServices;
    private readonly List<(string Text, LogLevel Level)> _log = new();

    /// <param name="lines">Fixture level lines; null plays the shipped levels.</param>
    /// <param name="config">Fixture level configuration; null uses the shipped asset.</param>
    /// <param name="remote">With services: the remote values the loopback server answers with.</param>
    /// <param name="beforeServices">With services: runs on the services' object before the kernel starts.</param>
    public SessionRig(string[]? lines, LevelConfigSO? config, bool services = false, object? remote = null, Action<GameObject>? beforeServices = null)
    {
        _beforeServices = beforeServices;
        _lines = lines;
        _config = config;
        if (services)
        {
            _services = new ServicesSandbox();
            _remote = remote;
            UseDir(_services.Dir);
        }
        else
        {
            UseScratchDir("kubrino-session-");
        }
        Launch();
    }

    /// <summary>The game as it ships: its levels and its level configuration.</summary>
    public static SessionRig Shipped(bool services = false) => new(null, null, services);

    public GameHost Host => _services?.Host ?? OwnHost!;
    public GameScene Scene { get; private set; } = null!;
    public GamePlayManager Manager => Scene.Manager;
    public DataLoader Loader => Scene.Loader;
    public Camera Cam => Scene.Camera;
    public static PlayerDataService Player => PlayerDataService.Instance;
    /// <summary>How often the limited-mode announcement was up during the waits of this launch.</summary>
    public int Announcements { get; private set; }

    /// <summary>Blocks on the board (active), in the loader's order.</summary>
    public List<BlockView> OnBoard => Loader.GetBlocks().Where(b => b.gameObject.activeSelf).ToList();

    /// <summary>The process dies (nothing unsaved survives) and the game launches again on the same data.</summary>
    public void Restart()
    {
        if (_services is not null) _services.Restart();
        else OwnHost!.Dispose();
        Launch();
    }

    private void Launch()
    {
        if (_services is null) OwnHost = new GameHost(Dir);
        GameRandom.InitState(11);
        if (_services is not null)
        {
            if (_remote is not null) _services.Server.Serve(_remote);
            _services.Launch(_beforeServices);
        }
        _log.Clear();
        Announcements = 0;
        Scene = GameScene.Build(_lines is null ? null : string.Join("\n", _lines), _config);
    }

    /// <summary>
    /// The start-up start: the player's level with resume allowed. The screen manager makes it
    /// when it wakes; until it does, the rig makes it.
    /// </summary>
    public void StartUp()
    {
        if (Manager.startLevelDelay == null && !Manager.IsDoneLoadLevel) Manager.StartLevel(Player.currentLevel, false);
        WaitReady();
    }

    /// <summary>
    /// A screen point over the board's side of the view where the interface has nothing to press:
    /// drags start here.
    /// </summary>
    public static readonly Vector2 OpenSpace = new(500f, 650f);

    /// <summary>Sets the player's level, as the screen manager does, and starts it, with the screens of the last level put away.</summary>
    public void Start(int level, bool forceNewLevel = true)
    {
        ClearScreens();
        Player.currentLevel = level;
        Manager.StartLevel(level, forceNewLevel);
        WaitReady();
    }

    /// <summary>Hides every screen that covers the board (win, lose, rating, ...), as going on to a level or reviving does.</summary>
    public void ClearScreens()
    {
        var ui = Scene.Ui.manager;
        ui.HideAll();
        foreach (var screen in new ScreenBase?[] { ui.ratingScreen, ui.breakSessionScreen, ui.limitLevelScreen })
            if (screen != null) screen.Hide();
        ui.gameplayScreen?.Show();
    }

    /// <summary>Steps until the board's fly-in is over, closing the limited-mode announcement when it shows.</summary>
    public void WaitReady()
    {
        bool ready = Host.StepUntil(() =>
        {
            var screen = Scene.Ui.manager.limitLevelScreen;
            if (screen != null && screen.gameObject.activeInHierarchy)
            {
                Announcements++;
                screen.Hide();
            }
            return Manager.IsDoneLoadLevel;
        }, 600);
        Assert.True(ready, "the level did not become playable");
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A screen point whose ray meets <paramref name="block"/> first: its centre or the middle of a face.</summary>
    public Vector2 PointOn(BlockView block)
    {
        var c = block.transform.position;
        var t = block.transform;
        foreach (var offset in new[] { Vector3.Zero, t.up * 0.4f, -t.right * 0.4f, t.right * 0.4f, -t.forward * 0.4f, t.forward * 0.4f, -t.up * 0.4f })
        {
            var s = Cam.WorldToScreenPoint(c + offset);
            var p = new Vector2(s.X, s.Y);
            if (Physics.Raycast(Cam.ScreenPointToRay(p), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == block) return p;
        }
        throw new InvalidOperationException($"no screen point shows block {block.data}");
    }

    /// <summary>A finger tap ending on the block, having moved <paramref name="drift"/> pixels on the way.</summary>
    public void Tap(BlockView block, Vector2 drift = default)
    {
        var end = PointOn(block);
        Host.Tap(end - drift, drift);
    }

    /// <summary>The first block on the board whose path is clear.</summary>
    public BlockView Free() => Loader.getMoveableBlock() ?? throw new InvalidOperationException("no block can fly off");

    /// <summary>A block on the board whose path is blocked.</summary>
    public BlockView Blocked() => OnBoard.First(b => !b.moving && !b.CheckMoveable());

    /// <summary>A real tap at the centre of <paramref name="button"/>, which must be what the interface hits there.</summary>
    public void Click(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        var hit = EventSystem.Raycast(at);
        Assert.True(hit != null && hit.GetComponentInParent<Button>() == button, $"a tap at the centre of {button.name} does not reach it");
        Host.Tap(at);
    }

    public bool Logged(string text) => Count(text) > 0;
    public int Count(string text) => _log.Count(l => l.Text == text);
    public IEnumerable<string> Errors => _log.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => _log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    /// <summary>Exceptions caught by the engine (a component or routine that threw).</summary>
    public List<string> Exceptions => _log.Where(l => l.Level == LogLevel.Exception).Select(l => l.Text).ToList();

    protected override IDisposable? Sandbox => _services;

    protected override void OnLog(string text, LogLevel level) => _log.Add((text, level));

    /// <summary>Forgets the captured lines, so that a long run's memory is the game's, not the rig's.</summary>
    public void ForgetLog()
    {
        _log.Clear();
        _services?.ForgetLines();
    }

    // ---- fixtures -------------------------------------------------------------------------------

    /// <summary>
    /// A configuration without tutorials: the given rows, and Normal rows for the other levels up
    /// to the last given one (rows must cover 1..n, or later levels borrow random rows).
    /// </summary>
    public static LevelConfigSO Config(params LevelConfig[] rows)
    {
        var c = new LevelConfigSO
        {
            tut_rotate_cube_level = -1,
            tut_zoom_cube_level = -1,
            tut_booster_boom = -1,
            tut_booster_move = -1,
            tut_booster_time = -1,
            mediumLevel = 1,
            maxLevel = 1000,
        };
        int last = rows.Length == 0 ? 0 : rows.Max(r => r.level);
        for (int level = 1; level <= last; level++)
            c.levelConfigs.Add(rows.Cast<LevelConfig?>().FirstOrDefault(r => r!.Value.level == level) ?? new LevelConfig(level, GameMode.Normal, 0f, 0));
        return c;
    }

    /// <summary>A limited level row with the one limit value filling both, as the sheet does.</summary>
    public static LevelConfig Row(int level, GameMode mode, int limit) => new(level, mode, limit, limit);
}
