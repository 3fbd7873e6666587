using System.Text.Json;
using System.Text.Json.Serialization;
using Kubrino.Game;

namespace games.core;

/// <summary>
/// The player's whole persistent profile, one object per run, saved as one JSON text under
/// <see cref="KEY"/>. Field order is the saved key order, so new fields go at the end.
/// </summary>
[Serializable]
public class PlayerDataService
{
    public const string KEY = "P_PLAYER_DATA";

    /// <summary>
    /// Unreadable stored profiles are copied to this prefix plus 1, 2, ... (the first number not
    /// yet taken) before anything can overwrite them.
    /// </summary>
    public const string BACKUP_KEY_PREFIX = "P_PLAYER_DATA_BACKUP_";

    /// <summary>Raised by <see cref="AddCoin"/>.</summary>
    public static event Action? OnDataChanged;

    /// <summary>Raised by the skin, trail and win-effect setters.</summary>
    public static event Action? OnSkinChanged;

    private static PlayerDataService? _instance;

    static PlayerDataService()
    {
        // A new engine run starts from the store again, with no subscribers left from old scenes.
        Engine.resetting += () =>
        {
            _instance = null;
            OnDataChanged = null;
            OnSkinChanged = null;
        };
    }

    public int skinCollectionIndex;
    public int currentCoin;
    public int currentLevel = 1;
    public bool enableSound = true;
    public bool enableVibrate = true;
    public bool enableInterAds = true;
    public bool enableRewardAds = true;
    public bool enableHandReview;
    public int curentBoosterBomb = 3;
    public int curentBoosterMove = 3;
    public int curentBoosterTime = 3;
    [JsonInclude] private string _currentSkin = "";
    public int currentRank = 1;
    public int currentRankBlocks;
    public bool alreadyRate;
    public bool alreadyShowRate;
    public int countLevelRate;
    [JsonInclude] private string _currentTrail = "";
    [JsonInclude] private string _currentWinEff = "";
    private bool _emptyTrailSaved;
    public List<int> unlockedLevels = new();
    public List<string> unlockedSkins = new();
    public WinGameProgress winGameProgress = new();
    public CurrentPlaying playingData = new();

    public static PlayerDataService Instance => _instance ??= Load();

    /// <summary>The chosen cube skin; a profile without one gets the starter skin "0", owned.</summary>
    [JsonIgnore]
    public string currentSkin
    {
        get
        {
            if (string.IsNullOrEmpty(_currentSkin))
            {
                _currentSkin = "0";
                UnlockSkin("0");
                Save();
            }
            return _currentSkin;
        }
        set
        {
            _currentSkin = value;
            Save();
            OnSkinChanged?.Invoke();
        }
    }

    /// <summary>The chosen trail; empty means none, which is the default.</summary>
    /// <remarks>
    /// The empty default is saved only while no save has stored it yet (see <see cref="Save"/>):
    /// every tapped block reads the trail, and saving the whole profile (a flush to disk) on each
    /// tap stalled the frame it came in.
    /// </remarks>
    [JsonIgnore]
    public string currentTrail
    {
        get
        {
            if (string.IsNullOrEmpty(_currentTrail) && !_emptyTrailSaved) Save();
            return _currentTrail;
        }
        set
        {
            _currentTrail = value;
            Save();
            OnSkinChanged?.Invoke();
        }
    }

    /// <summary>The chosen win effect; a profile without one gets the starter effect "win0", owned.</summary>
    [JsonIgnore]
    public string currentWinEff
    {
        get
        {
            if (string.IsNullOrEmpty(_currentWinEff))
            {
                _currentWinEff = "win0";
                UnlockSkin("win0");
                Save();
            }
            return _currentWinEff;
        }
        set
        {
            _currentWinEff = value;
            Save();
            OnSkinChanged?.Invoke();
        }
    }

    /// <summary>Writes the profile under <see cref="KEY"/> and flushes the store to disk.</summary>
    public void Save()
    {
        PlayerPrefs.SetString(KEY, ToJson());
        PlayerPrefs.Save();
        // The stored profile now holds the trail as it is: a first reading of an empty one need not save again.
        _emptyTrailSaved = true;
    }

    /// <summary>Writes the stored profile text to the log.</summary>
    public void Log() => Debug.Log(PlayerPrefs.GetString(KEY));

    /// <summary>Deletes every stored value of the game and flushes; this profile object is kept.</summary>
    public void Clear()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Adds coins (negative to spend; callers check the balance), saves, raises <see cref="OnDataChanged"/>.
    /// The balance saturates at 0 and int.MaxValue rather than wrapping.
    /// </summary>
    public void AddCoin(int newCoin)
    {
        currentCoin = Coins.Add(currentCoin, newCoin);
        Save();
        OnDataChanged?.Invoke();
    }

    public void SetLevel(int level)
    {
        currentLevel = level;
        Save();
    }

    /// <summary>1 counts one more win towards the rating prompt; any other value restarts the count after a prompt.</summary>
    public void SetCountLevelRate(int value)
    {
        if (value == 1)
        {
            countLevelRate += 1;
        }
        else
        {
            countLevelRate = 0;
            alreadyShowRate = true;
        }
        Save();
    }

    public void UnlockCurrentLevel(bool save) => UnlockLevel(currentLevel, save);

    /// <summary>Marks <paramref name="level"/> won; saves only when it was new and <paramref name="save"/> is set.</summary>
    public void UnlockLevel(int level, bool save)
    {
        if (unlockedLevels.Contains(level)) return;
        unlockedLevels.Add(level);
        if (save) Save();
    }

    public bool UnlockedLevel(int level) => unlockedLevels.Contains(level);

    public bool UnlockedLSkin(string skin) => unlockedSkins.Contains(skin);

    /// <summary>Adds a skin, trail or win-effect id to the owned list; saves only when it was new.</summary>
    public void UnlockSkin(string id)
    {
        if (unlockedSkins.Contains(id)) return;
        unlockedSkins.Add(id);
        Save();
    }

    private static readonly System.Buffers.ArrayBufferWriter<byte> _jsonBuffer = new();
    private static Utf8JsonWriter? _jsonWriter;

    /// <summary>The profile as JSON, written through one buffer and writer kept for the process.</summary>
    internal string ToJson()
    {
        lock (_jsonBuffer)
        {
            _jsonBuffer.ResetWrittenCount();
            var w = _jsonWriter ??= new Utf8JsonWriter(_jsonBuffer, new JsonWriterOptions { Encoder = PlayerDataJson.Options.Encoder });
            w.Reset(_jsonBuffer);
            JsonSerializer.Serialize(w, this, PlayerDataJson.Options);
            w.Flush();
            return System.Text.Encoding.UTF8.GetString(_jsonBuffer.WrittenSpan);
        }
    }

    /// <summary>Reads a profile text; null when it is not a readable profile.</summary>
    internal static PlayerDataService? FromJson(string text, out string? problem)
    {
        PlayerDataService? data;
        try
        {
            data = JsonSerializer.Deserialize<PlayerDataService>(text, PlayerDataJson.Options);
        }
        catch (Exception e)
        {
            // Any failure to read (a lone surrogate in a string among them) means the text is not
            // a profile we can use; the caller keeps it aside.
            problem = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
        if (data is null)
        {
            problem = "the text is null";
            return null;
        }
        data.FillNulls();
        data.DropNonsense();
        problem = null;
        return data;
    }

    // An explicit null carries no value: treat it as a missing key, so no reader meets a null list.
    private void FillNulls()
    {
        _currentSkin ??= "";
        _currentTrail ??= "";
        _currentWinEff ??= "";
        unlockedLevels ??= new();
        unlockedSkins ??= new();
        winGameProgress ??= new();
        playingData ??= new();
        playingData.blocks ??= new();
    }

    // Values no build writes, each reset with one log line; everything else the text holds is kept.
    private void DropNonsense()
    {
        if (currentLevel < 1) Reject($"the current level {currentLevel}", "it reads as level 1", () => currentLevel = 1);
        if (currentCoin < 0) Reject($"the coin balance {currentCoin}", "it reads as 0", () => currentCoin = 0);
        if (curentBoosterBomb < 0) Reject($"the bomb count {curentBoosterBomb}", "it reads as 0", () => curentBoosterBomb = 0);
        if (curentBoosterMove < 0) Reject($"the extra-moves count {curentBoosterMove}", "it reads as 0", () => curentBoosterMove = 0);
        if (curentBoosterTime < 0) Reject($"the extra-time count {curentBoosterTime}", "it reads as 0", () => curentBoosterTime = 0);
        foreach (var level in unlockedLevels.Where(l => l < 1).Distinct().ToList())
            Reject($"the unlocked level {level}", "it is dropped", () => unlockedLevels.RemoveAll(l => l == level));

        // A snapshot holds the blocks still on the board: one per cell, each with a direction.
        // An empty record is harmless (the board skips it) and is kept as stored.
        var cells = new HashSet<Vector3Int>();
        var kept = new List<BlockData>(playingData.blocks.Count);
        foreach (var b in playingData.blocks)
        {
            if (b.direction != Direction.none && (int)b.direction is < 1 or > 6)
                Reject($"the saved block at {b.position} with direction {(int)b.direction}", "it is dropped", null);
            else if (b.direction != Direction.none && !cells.Add(b.position))
                Reject($"a second saved block at {b.position}", "it is dropped", null);
            else
                kept.Add(b);
        }
        if (kept.Count != playingData.blocks.Count) playingData.blocks = kept;
    }

    private static void Reject(string what, string outcome, Action? apply)
    {
        Debug.LogWarning($"PlayerDataService: the stored profile has {what}, which no game writes; {outcome}");
        apply?.Invoke();
    }

    private static PlayerDataService Load()
    {
        if (!PlayerPrefs.HasKey(KEY)) return new PlayerDataService();
        var text = PlayerPrefs.GetString(KEY);
        var data = FromJson(text, out var problem);
        if (data is not null) return data;

        // The unreadable text is the only copy of the player's progress: keep it under a key that
        // no save touches, flushed, before the first save of the new profile can replace it.
        var backupKey = FreeBackupKey();
        PlayerPrefs.SetString(backupKey, text);
        PlayerPrefs.Save();
        Debug.LogError($"PlayerDataService: the stored profile \"{KEY}\" could not be read ({problem}); kept it as \"{backupKey}\" and started a new profile");
        return new PlayerDataService();
    }

    private static string FreeBackupKey()
    {
        for (int n = 1; ; n++)
        {
            var key = BACKUP_KEY_PREFIX + n;
            if (!PlayerPrefs.HasKey(key)) return key;
        }
    }
}
