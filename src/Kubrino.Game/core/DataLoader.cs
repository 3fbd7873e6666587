using games.core;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// Turns a level into blocks on the board: parks the previous blocks in the pool, spawns one
/// block per non-empty cell, centres the board root on them, flies them in and fits the camera.
/// </summary>
public class DataLoader : MonoBehaviour
{
    private const float FlyInSeconds = 1.5f;

    /// <summary>All level lines, one level per line.</summary>
    public TextAsset? txt;
    public GameObject? blockTemplate;
    /// <summary>The board root: blocks hang under it while on the board, and the player turns it.</summary>
    public Transform? root;
    public SkinCollectionSO? skinCollection;
    public ScreenSpaceSizeTest? sizing;
    public Camera? cam;

    public string[] data = [];
    /// <summary>Line index of the level last loaded.</summary>
    public int curIndex;
    /// <summary>Every block spawned for the current level, in spawn order; gone ones stay, inactive.</summary>
    public List<BlockView>? blocks;
    public IDataParser? dataParser;

    private Action? _onComplete;
    private readonly List<BlockData> _records = new();
    private Tween? _flyIn;

    protected override void Awake()
    {
        dataParser = new KubrinoDataParser();
        if (txt is null) Debug.LogError("DataLoader: no level text is assigned; no level can be built");
        data = txt is null ? [] : LevelText.SplitLines(txt.text);
        curIndex = 0;
        PlayerDataService.OnSkinChanged += OnSkinChanged;
    }

    protected override void OnDestroy() => PlayerDataService.OnSkinChanged -= OnSkinChanged;

    /// <summary>
    /// Builds the level on line <paramref name="curIndex"/>, or the saved board when
    /// <paramref name="fromSave"/>; <paramref name="onComplete"/> runs once the fly-in is over.
    /// Returns the number of blocks spawned; a cell value that is not a direction is logged and left
    /// empty. A malformed line is logged with its number and its error is rethrown (any failure
    /// other than an index error as a <see cref="FormatException"/>), leaving the old blocks
    /// parked and an empty block list.
    /// </summary>
    public int Load(int curIndex, bool fromSave, Action? onComplete)
    {
        _onComplete = onComplete;
        this.curIndex = curIndex;
        // A build started over an unfinished one must not let the old fly-in drive the new blocks.
        _flyIn?.Kill();
        _flyIn = null;
        // One list for every build: a rebuild of a big board should not feed the collector.
        var list = blocks ??= new List<BlockView>();
        foreach (var b in list)
        {
            b.ResetBeforeDespawn();
            SimplePool.Despawn(b.gameObject);
            b.transform.SetParent(null, true);
        }
        list.Clear();

        int line = -1;
        List<BlockData> records;
        if (fromSave) records = PlayerDataService.Instance.playingData.blocks;
        else
        {
            line = LineFor(curIndex);
            if (line < 0) return 0;
            records = ParseLine(line);
        }

        if (blockTemplate == null)
        {
            Debug.LogError("DataLoader: no block template is assigned");
            return 0;
        }

        var skin = skinCollection?.GetCurrentSkin();
        if (skin is not null && cam != null) cam.backgroundColor = skin.backgroundColor;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var record in records)
        {
            if (record.direction == Direction.none) continue;
            if (!IsDirection(record.direction))
            {
                WarnOddCell(record, line);
                continue;
            }
            Vector3 p = record.position;
            var view = SimplePool.Spawn(blockTemplate, p, Quaternion.Identity).GetComponent<BlockView>()!;
            view.SetStartAnim(record);
            if (skin is not null) view.UpdateSkin(skin);
            list.Add(view);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (list.Count == 0) min = max = Vector3.Zero;

        var centre = (min + max) / 2f;
        if (root != null)
        {
            root.position = centre;
            root.rotation = Quaternion.Identity;
            foreach (var b in list) b.transform.SetParent(root, true);
        }

        _flyIn = Tweens.Value(0f, 1f, FlyInSeconds, t =>
        {
            foreach (var b in list) b.Lerp(t);
        }).OnComplete(() =>
        {
            _flyIn = null;
            foreach (var b in list) b.Ready();
            var done = _onComplete;
            _onComplete = null;
            done?.Invoke();
        });

        sizing?.E3(new Bounds(centre, max - min + new Vector3(2f)));
        return list.Count;
    }

    /// <summary>
    /// Makes the blocks the level on line <paramref name="curIndex"/> (clamped) needs and parks
    /// them in the pool, so that building it takes them out instead of copying the template then.
    /// Blocks already parked count; a line that cannot be read prepares none (building it says why).
    /// </summary>
    public void PrepareBlocks(int curIndex)
    {
        if (blockTemplate == null || data.Length == 0) return;
        int line = LineFor(curIndex);
        if (line < 0) return;
        int need = 0;
        try
        {
            foreach (var record in (dataParser ??= new KubrinoDataParser()).Parse(data[line]))
                if (IsDirection(record.direction)) need++;
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            return;
        }
        int parked = SimplePool.pools is { } pools && pools.TryGetValue(blockTemplate, out var pool) ? pool.inactive.Count : 0;
        if (need > parked) SimplePool.Preload(blockTemplate, need - parked);
    }

    /// <summary>Number of blocks of the level on line <paramref name="curIndex"/> (clamped), without building it.</summary>
    public int GetLevelBlockCount(int curIndex)
    {
        int line = LineFor(curIndex);
        if (line < 0) return 0;
        int n = 0;
        foreach (var record in ParseLine(line))
            if (IsDirection(record.direction)) n++;
        return n;
    }

    /// <summary>Drops the pending completion and stops every running animation in the game.</summary>
    public void StopLoad()
    {
        _onComplete = null;
        _flyIn = null;
        Tweens.KillAll();
    }

    public List<BlockView> GetBlocks() => blocks ?? [];

    /// <summary>The first block, in spawn order, that is on the board, idle and has a clear path.</summary>
    public BlockView? getMoveableBlock()
    {
        if (blocks is null) return null;
        foreach (var b in blocks)
            if (b.gameObject.activeInHierarchy && !b.moving && b.CheckMoveable()) return b;
        return null;
    }

    /// <summary>Development stepping through the levels, wrapping at both ends.</summary>
    public void Move(int amount)
    {
        curIndex += amount;
        if (curIndex < 0) curIndex = data.Length - 1;
        if (curIndex > data.Length - 1) curIndex = 0;
        Load(curIndex, false, null);
    }

    /// <summary>Re-skins the board in place when the player picks another skin.</summary>
    public void OnSkinChanged()
    {
        if (blocks is null) return;
        var skin = skinCollection?.GetCurrentSkin();
        if (skin is null) return;
        foreach (var b in blocks) b.UpdateSkin(skin);
        if (cam != null) cam.backgroundColor = skin.backgroundColor;
    }

    /// <summary>The line of a level index (past the end: the last line), or -1, logged, when there is none.</summary>
    private int LineFor(int index)
    {
        if (data.Length == 0)
        {
            Debug.LogError("DataLoader: there are no level lines to build");
            return -1;
        }
        if (index < 0)
        {
            Debug.LogError($"DataLoader: {index} is not a level line index");
            return -1;
        }
        return LevelText.ClampIndex(index, data.Length);
    }

    private List<BlockData> ParseLine(int line)
    {
        try
        {
            var parser = dataParser ??= new KubrinoDataParser();
            if (parser is not KubrinoDataParser ours) return parser.Parse(data[line]);
            ours.Parse(data[line], _records);
            return _records;
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            Debug.LogError($"DataLoader: level line {line + 1} cannot be read: {e.Message}");
            throw;
        }
        catch (Exception e)
        {
            // Whatever else a line trips, it ends this build only, as a malformed line does.
            Debug.LogError($"DataLoader: level line {line + 1} cannot be read: {e.GetType().Name}: {e.Message}");
            throw new FormatException($"level line {line + 1} cannot be read", e);
        }
    }

    private static bool IsDirection(Direction d) => (int)d is >= 1 and <= 6;

    private static void WarnOddCell(BlockData record, int line)
    {
        var where = line >= 0 ? $"level line {line + 1}" : "the saved board";
        Debug.LogWarning($"DataLoader: {where} has the cell value {(int)record.direction} at {record.position}, which is not a direction; the cell is left empty");
    }
}
