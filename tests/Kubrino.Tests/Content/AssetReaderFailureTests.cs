/*
 * Reads each shipped data asset through its own loader twice, first with the assets folder pointed
 * at an empty directory, then with damaged text registered under the asset's name, and expects the
 * same text summary from both. Cases pairs the keys of Readers with four kinds of damage, and
 * Damaged builds the text for a pair. Log messages reach the instance's list through a static
 * event, and the list is cleared between the two reads so that only the second is judged. A
 * separate theory feeds lone surrogates to VisualStateJson.
 */
using System.Reflection;
using System.Text.Json;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;

namespace Kubrino.Tests.Content;

/// <summary>
/// Every reader of a shipped data asset, fed a damaged file: each gives what a missing file gives,
/// with one error line that names the file, and never throws.
/// </summary>
public sealed class AssetReaderFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-assets-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;
    /// <summary>
    /// Filled by OnLog and read by the test; each access locks the list itself.
    /// </summary>
    private readonly List<(string Text, LogLevel Level)> _log = new();

    public AssetReaderFailureTests()
    {
        _host = new GameHost(_dir);
        Debug.messageLogged += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so without this it would go on holding this instance and filling
        // its list during later tests. Unhooking first also keeps the host's own shutdown messages
        // out.
        Debug.messageLogged -= OnLog;
        _host.Dispose();
        TestSupport.ScratchDirectory.Delete(_dir);
    }

    private void OnLog(string text, LogLevel level)
    {
        lock (_log) _log.Add((text, level));
    }

    /// <summary>Each reader, read through its own loader, summed up as text to compare.</summary>
    private static readonly Dictionary<string, Func<string>> Readers = new()
    {
        [BuildLinks.AssetName] = () => BuildLinks.Load() is var l ? $"{l.storeAddress} {l.privacyAddress}" : "",
        [WinRewardsAsset.AssetName] = () =>
        {
            // A fresh component for each read, so whatever Apply leaves alone shows as the
            // component's built-in values.
            var screen = new GameObject("Win").AddComponent<UIWinScreen>();
            WinRewardsAsset.Apply(screen);
            return string.Join(",", screen.coinRewards) + " " + string.Join(",", screen.progressArray);
        },
        [SkinCollectionAsset.AssetName] = () =>
        {
            var skins = SkinCollectionAsset.Load();
            return string.Join(",", skins.cubeSkinCollection.SelectMany(s => s.skins).Concat(skins.trails).Concat(skins.wins).Select(s => s.id)) + " " + skins.RandomBuyPricing;
        },
        [LevelConfigAsset.AssetName] = () =>
        {
            var c = LevelConfigAsset.Load();
            return $"{c.levelConfigs.Count} {c.tutorialLevel.Count} {c.publicKey} {c.spreadsheetHost}";
        },
        [ServicesAssembly.DefaultsAssetName] = () =>
        {
            var remote = new GameObject("Remote").AddComponent<RemoteConfigController>();
            // As the services' assembly reads it: a missing file leaves the controller as built.
            if (Resources.LoadText(ServicesAssembly.DefaultsAssetName) is { } text) RemoteDefaultsFile.Apply(text, remote, ServicesAssembly.DefaultsAssetName);
            // A null list prints as nothing and an empty one as 0, so the comparison tells them
            // apart.
            return $"{remote.defaultConfigs?.Count} {remote.defaultConfigs2?.Count} {remote.defaultRemoteDatabase?.defaultConfigs?.Count}";
        },
        [AdsConfig.AssetName] = () =>
        {
            var admob = new GameObject("Ads").AddComponent<AdsInstanceAdmob>();
            if (Resources.LoadText(AdsConfig.AssetName) is { } text) AdsConfig.Apply(text, AdsConfig.AssetName, admob);
            // Goes over the public fields by reflection, so a field added later is compared too.
            // Serializing the text keeps null (null) distinct from an empty string ("").
            return string.Join(";", typeof(AdsInstanceAdmob).GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Select(f => f.Name + "=" + JsonSerializer.Serialize(f.GetValue(admob)?.ToString())));
        },
        [AppFlyerController.SettingsAssetName] = () =>
            (string)typeof(AppFlyerController).GetMethod("SettingsDevKey", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null)!,
    };

    /// <summary>A string member of each file, for the lone-surrogate case: a valid escape with no text.</summary>
    private static readonly Dictionary<string, string> Surrogates = new()
    {
        [BuildLinks.AssetName] = """{"privacyAddress":"\ud800"}""",
        [WinRewardsAsset.AssetName] = """{"coinRewards":["\ud800",75,100,125,150],"progressArray":[0.2,0.4,0.6,0.8,1]}""",
        [SkinCollectionAsset.AssetName] = """{"RandomBuyPricing":500,"materials":{"m":{"color":"\ud800"}}}""",
        [LevelConfigAsset.AssetName] = """{"publicKey":"\ud800"}""",
        [ServicesAssembly.DefaultsAssetName] = """{"defaultConfigs":[{"key":"\ud800","type":"Int","value":1}]}""",
        [AdsConfig.AssetName] = """{"admob":{"\ud800":"x"}}""",
        [AppFlyerController.SettingsAssetName] = """{"devKey":"\ud800"}""",
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Seven assets by four damages give 28 cases. An asset added to Readers also needs an
        // entry in Surrogates, or its lone-surrogate case fails on the lookup.
        foreach (var asset in Readers.Keys)
            foreach (var damage in new[] { "truncated", "not JSON", "lone surrogate", "wrong type" })
                data.Add(asset, damage);
        return data;
    }

    private static string Damaged(string asset, string damage)
    {
        // Read for every kind of damage, though only the truncated case uses it: a 101-character
        // file is cut to its first 50. The fallback case is well-formed JSON whose root is an
        // array instead of an object.
        var shipped = File.ReadAllText(Path.Combine(Resources.AssetsDirectory, asset));
        return damage switch
        {
            "truncated" => shipped[..(shipped.Length / 2)],
            "not JSON" => "this is not JSON ☃ {",
            "lone surrogate" => Surrogates[asset],
            _ => "[1, \"two\", null]",
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_asset_reads_as_a_missing_one_with_one_error_naming_it(string asset, string damage)
    {
        // Must come before the folder is switched below, since it reads the shipped file from the
        // current assets directory.
        var text = Damaged(asset, damage);
        var shippedDir = Resources.AssetsDirectory;
        string missing;
        // Missing: an assets folder without the file.
        var empty = Path.Combine(_dir, "empty-assets");
        Directory.CreateDirectory(empty);
        // The variable belongs to the whole process, so the finally clears it even when the reader
        // throws.
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", empty);
        try
        {
            missing = Readers[asset]();
        }
        finally
        {
            Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", null);
        }
        // Confirms that the override is gone before the damaged read starts.
        Assert.Equal(shippedDir, Resources.AssetsDirectory);

        // Drops what the start-up and the missing-file read logged, which would otherwise count as
        // errors of the damaged read.
        lock (_log) _log.Clear();
        // The damaged text is supplied in memory, so the shipped file stays untouched.
        Resources.Register(asset, new TextAsset(Path.GetFileNameWithoutExtension(asset), text));
        string damaged;
        try
        {
            damaged = Readers[asset]();
        }
        finally
        {
            Resources.Register(asset, null);
        }

        Assert.Equal(missing, damaged);
        List<string> errors;
        // Warnings and lower levels are not counted, so a reader may log those freely.
        lock (_log) errors = _log.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(asset, line);
    }

    /// <summary>
    /// The doubled backslash leaves the escape itself in the JSON, so it is the reader that meets
    /// the unpaired surrogate: a high one alone, a low one before a letter, and one behind a
    /// colour's # sign.
    /// </summary>
    [Theory]
    [InlineData("\"\\ud800\"", typeof(string))]
    [InlineData("\"\\udc00x\"", typeof(string))]
    [InlineData("\"\\ud800\"", typeof(Kubrino.Platform.UI.Image.Type))]
    [InlineData("\"#\\ud800\"", typeof(Color))]
    public void A_visual_state_value_with_a_lone_surrogate_is_not_a_value(string json, Type type)
    {
        Assert.False(VisualStateJson.TryRead(json, type, out var value));
        Assert.Null(value);
    }
}
