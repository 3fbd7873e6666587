namespace Kubrino.Game;

// The help for large boards: after a while without a block leaving, one free block pulses once.
public partial class GamePlayManager
{
    public const float HintAfterSeconds = 20f;
    /// <summary>Preference key of the hint setting (1 on, 0 off; on when never set).</summary>
    public const string HintSettingKey = "hint_free_block";

    /// <summary>Whether the free-block hint is on (a player setting).</summary>
    public static bool HintsEnabled
    {
        get => PlayerPrefs.GetInt(HintSettingKey, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(HintSettingKey, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    // Seconds of play since the last block left (or the level began), and whether this stretch has had its hint.
    private float _sinceSuccess;
    private bool _hintShown;

    /// <summary>The block the last hint pointed at.</summary>
    public BlockView? HintedBlock { get; private set; }
    /// <summary>Hints given since the scene started.</summary>
    public int HintsShown { get; private set; }

    // Whether a search has run in this process: the first one also compiles its code, which is
    // better paid on the frame the board comes into play than on the hint's own.
    private static bool _hintSearchWarm;

    private void WarmHintSearch()
    {
        if (_hintSearchWarm) return;
        _hintSearchWarm = true;
        VisibleFreeBlock(out _);
        PlayWarmUp.Add(WarmTapPath);
        PlayWarmUp.Start();
    }

    // What a tap and an ad's paid event reach for the first time, on throwaway values only.
    private static void WarmTapPath()
    {
        _ = Enum.IsDefined(AdsPlatform.googleadmob);
        _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0},{1}", AdsPlatform.googleadmob, 0.5);
        _ = $"{AdsPlatform.googleadmob}";
        _ = EaseType.linear.ToEase();
        _ = PlayerPrefRemoteArrayInt.Join(new int[] { 1, 2 }); // an array, as the remote values are
        PlayWarmUp.Prepare(typeof(BlockView), typeof(GamePlayManager), typeof(EventTracking), typeof(KavexAnalyticTracker),
            typeof(FireBaseController), typeof(AppFlyerController), typeof(KavexLogCreator), typeof(RankManager), typeof(AudioManager),
            typeof(VibrateManager), typeof(games.core.PlayerDataService));
    }

    private void ResetHint()
    {
        _sinceSuccess = 0f;
        _hintShown = false;
    }

    // The board's cells, read afresh for each search: the search casts no rays, so no frame of a
    // big board stalls on it.
    private readonly BoardCells _hintCells = new();

    /// <summary>
    /// A block whose path is clear and which the player can see (on screen, and the camera's line to
    /// its middle meets it first), the one nearest the middle of the screen; null when none shows.
    /// <paramref name="anyFree"/> is the first free block in spawn order, seen or not.
    /// </summary>
    private BlockView? VisibleFreeBlock(out BlockView? anyFree)
    {
        anyFree = null;
        if (dataLoader == null) return null;
        var blocks = dataLoader.GetBlocks();
        if (!_hintCells.Build(blocks)) return null;
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        // The eye in the grid's coordinates: one point for a perspective camera; an orthographic
        // one looks along its forward axis from far back.
        var eye = camera != null ? _hintCells.ToCell(camera.transform.position) : default;
        var back = camera != null && camera.orthographic ? _hintCells.ToCellDirection(-camera.transform.forward) * 1000f : default;
        BlockView? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in blocks)
        {
            if (b == null || !b.gameObject.activeInHierarchy || b.moving || !_hintCells.IsFree(b)) continue;
            anyFree ??= b;
            if (camera == null) continue;
            if (!_hintCells.Sees(b, camera.orthographic ? (Vector3)b.data.position + back : eye)) continue;
            var s = camera.WorldToScreenPoint(b.transform.position);
            if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Screen.width || s.Y > Screen.height) continue;
            var at = new Vector2(s.X, s.Y);
            float d = Vector2.Distance(at, middle);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    /// <summary>Runs with the play clock. Tutorial levels have the hand instead.</summary>
    private void TickHint()
    {
        if (_hintShown || tutorialLevel || !HintsEnabled || dataLoader == null) return;
        _sinceSuccess += Time.deltaTime;
        if (_sinceSuccess < HintAfterSeconds) return;
        var block = VisibleFreeBlock(out var anyFree) ?? anyFree;
        if (block == null) return;
        _hintShown = true;
        HintedBlock = block;
        HintsShown++;
        block.HintPulse();
    }
}
