using System.Numerics;
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Services.Ads;

namespace Kubrino.Tests.Screens;

/// <summary>
/// The whole game scene for interface tests, on 60 frames a second over the shipped levels and a
/// fixture level configuration. With <c>ads</c> the services run as the game builds them, with one
/// test-driven ad network and remote values from the loopback server. Buttons are pressed with
/// real taps at their centres, so the layout and its wiring are under test too.
/// </summary>
internal sealed class ScreensRig : TestSupport.GameRig
{
    public const float Frame = 1f / 60f;

    private readonly AdsSandbox? _ads;
    private readonly LevelConfigSO _config;
    private readonly List<string> _log = new();

    /// <param name="player">Sets the profile up before the scene wakes (the level it starts, coins, switches).</param>
    /// <param name="services">With <c>ads</c>: changes the services' object before the kernel starts.</param>
    public ScreensRig(LevelConfigSO? config = null, bool ads = false, object? remote = null, Action<PlayerDataService>? player = null,
        Action<GameObject>? services = null)
    {
        _config = config ?? Config();
        if (ads)
        {
            _ads = new AdsSandbox(remote);
            UseDir(_ads.Box.Dir);
            _ads.Launch(root =>
            {
                Fake = _ads.AddFake(root);
                services?.Invoke(root);
            });
            Host.FrameSeconds = Frame;
            Time.maximumDeltaTime = 1f / 3f;
        }
        else
        {
            UseScratchDir("kubrino-screens-");
            OwnHost = new GameHost(Dir);
        }
        Launch(player);
    }

    public GameHost Host => _ads?.Host ?? OwnHost!;
    public AdsSandbox? Ads => _ads;
    public FakeAds? Fake { get; private set; }
    public GameScene Scene { get; private set; } = null!;
    public UIManager Ui => Scene.Ui.manager;
    public UIGamePlayScreen Hud => Scene.Ui.hud;
    public GamePlayManager Session => Scene.Manager;
    public static PlayerDataService Player => PlayerDataService.Instance;
    public IReadOnlyList<string> Log => _log;

    private void Launch(Action<PlayerDataService>? player)
    {
        // The limit announcements are the session's business; keep them out of these tests.
        PlayerPrefs.SetInt("tut_LimitMove", 1);
        PlayerPrefs.SetInt("tut_LimitTime", 1);
        player?.Invoke(Player);
        Player.Save();
        Scene = GameScene.Build(null, _config);
        WaitReady();
    }

    /// <summary>Ends this run without saving anything more, and starts the game again on the same data with the clock at <paramref name="clock"/>.</summary>
    public void Restart(DateTime clock)
    {
        if (_ads is not null) throw new InvalidOperationException("restarts are for the rig without services");
        OwnHost!.Dispose();
        OwnHost = new GameHost(Dir, start: clock);
        _log.Clear();
        Scene = GameScene.Build(null, _config);
        WaitReady();
    }

    public void WaitReady()
    {
        if (Host.StepUntil(() => Session.IsDoneLoadLevel, 900)) return;
        lock (_log) Assert.Fail("the level did not become playable; log:\n" + string.Join("\n", _log.TakeLast(20)));
    }

    /// <summary>Sets the player's level, as the level list does, and starts it afresh.</summary>
    public void Play(int level)
    {
        Player.currentLevel = level;
        Session.StartLevel(level, true);
        WaitReady();
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Taps the centre of <paramref name="button"/>, after checking that a tap there reaches it.</summary>
    public void Click(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        var hit = EventSystem.Raycast(at);
        Assert.True(hit != null, $"nothing takes a tap at the centre of {button.name}");
        Assert.Same(button, hit!.GetComponentInParent<Button>());
        Host.Tap(at);
    }

    /// <summary>The button called <paramref name="name"/> under <paramref name="screen"/>.</summary>
    public static Button ButtonOf(Component screen, string name) =>
        screen.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);

    public static bool Shown(Component c) => c.gameObject.activeInHierarchy;

    protected override IDisposable? Sandbox => _ads;

    protected override void OnLog(string text, LogLevel level)
    {
        lock (_log) _log.Add(text);
    }

    public bool Logged(string fragment)
    {
        lock (_log) return _log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    // ---- fixtures -------------------------------------------------------------------------------

    /// <summary>
    /// A configuration without tutorial prompts (levels listed in <paramref name="tutorialLevels"/>
    /// still count as tutorial levels): the bomb from level 4, extra moves from level 11, and the
    /// given rows; other levels play as Normal.
    /// </summary>
    public static LevelConfigSO Config(LevelConfig[]? rows = null, int[]? tutorialLevels = null)
    {
        var c = new LevelConfigSO
        {
            tut_rotate_cube_level = -1,
            tut_zoom_cube_level = -1,
            tut_booster_boom = -1,
            tut_booster_move = -1,
            tut_booster_time = -1,
            startBoomLevel = 4,
            startBoosterMoveLevel = 11,
            mediumLevel = 20,
            hardLevel = 40,
            maxLevel = 60,
        };
        if (tutorialLevels is not null) c.tutorialLevel.AddRange(tutorialLevels);
        // Rows for every level: a level past the row count would borrow a random row.
        for (int level = 1; level <= c.maxLevel; level++)
        {
            var given = rows?.Where(r => r.level == level).ToArray() ?? [];
            c.levelConfigs.Add(given.Length > 0 ? given[0] : new LevelConfig(level, GameMode.Normal, 0f, 0));
        }
        return c;
    }

    public static LevelConfig Row(int level, GameMode mode, int limit) => new(level, mode, limit, limit);
}
