using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kubrino.Game;

/// <summary>
/// The win screen's reward table, a JSON data file in the assets folder: the coins of each part of
/// the progress bar and how full the bar is at the end of each part. The table indexes the bar's
/// five parts; a missing or wrong table is logged, naming the file and the mistake, and the screen
/// keeps its built-in table.
/// </summary>
public static class WinRewardsAsset
{
    public const string AssetName = "win_rewards.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The file's contents.</summary>
    public sealed class Table
    {
        public int[]? coinRewards;
        public float[]? progressArray;
    }

    /// <summary>Reads <paramref name="name"/> and sets the screen's rewards and bar fills; a missing file keeps the screen's own table (logged).</summary>
    public static void Apply(UIWinScreen screen, string name = AssetName)
    {
        var text = Resources.LoadText(name);
        if (text is null)
        {
            Debug.LogError($"WinRewards: asset \"{name}\" is missing; the win screen keeps its built-in rewards");
            return;
        }
        Table table;
        try
        {
            table = FromJson(text, name);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"WinRewards: {e.Message}; the win screen keeps its built-in rewards");
            return;
        }
        screen.coinRewards = table.coinRewards!;
        screen.progressArray = table.progressArray!;
    }

    /// <summary>Reads and checks a table; anything wrong is an <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static Table FromJson(string json, string source = AssetName)
    {
        Table? table;
        try
        {
            table = JsonSerializer.Deserialize<Table>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new InvalidDataException($"{source}: cannot be read ({e.GetType().Name}: {e.Message})", e);
        }
        if (table is null) throw new InvalidDataException($"{source}: the file holds no table");
        Check(table, source);
        return table;
    }

    private static void Check(Table t, string source)
    {
        int parts = WinRewardRules.PartCount;
        if (t.coinRewards is not { } coins || coins.Length != parts)
            throw new InvalidDataException($"{source}: \"coinRewards\" needs {parts} values, one per part of the bar; it has {t.coinRewards?.Length ?? 0}");
        if (t.progressArray is not { } fills || fills.Length != parts)
            throw new InvalidDataException($"{source}: \"progressArray\" needs {parts} values, one per part of the bar; it has {t.progressArray?.Length ?? 0}");
        for (int i = 0; i < parts; i++)
        {
            if (coins[i] <= 0 || coins[i] > Coins.MaxPayment)
                throw new InvalidDataException($"{source}: \"coinRewards\"[{i}] is {coins[i]}; every part pays from 1 to {Coins.MaxPayment} coins");
            float f = fills[i], before = i > 0 ? fills[i - 1] : 0f;
            if (!(f > before && f <= 1f))
                throw new InvalidDataException($"{source}: \"progressArray\"[{i}] is {f}; the fills rise from 0 to at most 1");
        }
    }
}
