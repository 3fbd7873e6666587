/*
 * Checks how Resources finds text, pictures and registered objects by name, and which names it
 * refuses. The constructor builds a small assets folder inside the sandbox and points
 * KUBRINO_ASSETS_DIR at it, with one extra file just outside as a target for escaping names. The
 * variable belongs to the whole process and the registry is static, so Dispose puts the variable
 * back and the sandbox resets Resources.
 */
using Kubrino.Platform;
using Kubrino.Tests.Platform.Storage;

namespace Kubrino.Tests.Platform.Services;

public sealed class ResourcesTests : IDisposable
{
    private readonly PlatformSandbox _box = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the value from before
    /// the test changes it.
    /// </summary>
    private readonly string? _envBefore = Environment.GetEnvironmentVariable("KUBRINO_ASSETS_DIR");
    private readonly string _assets;

    public ResourcesTests()
    {
        _assets = Path.Combine(_box.Dir, "assets");
        // Creates the assets folder along with levels, so the writes below have a place to go.
        Directory.CreateDirectory(Path.Combine(_assets, "levels"));
        File.WriteAllText(Path.Combine(_assets, "plain"), "no extension");
        File.WriteAllText(Path.Combine(_assets, "notes.txt"), "text file");
        File.WriteAllText(Path.Combine(_assets, "config.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(_assets, "levels", "first.txt"), "1 2 3");
        // Lies one level above the assets folder, so "../secret" names a file that exists and a
        // null result cannot be put down to a missing file.
        File.WriteAllText(Path.Combine(_box.Dir, "secret.txt"), "outside the assets folder");
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", _assets);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", _envBefore);
        _box.Dispose();
    }

    [Theory]
    [InlineData("plain", "no extension")]
    [InlineData("notes", "text file")]
    [InlineData("notes.txt", "text file")]
    [InlineData("config", "{\"a\":1}")]
    [InlineData("levels/first", "1 2 3")]
    public void Loads_text_files_by_name(string name, string expected)
    {
        // A name may leave out its extension: "notes" finds notes.txt and "config" finds
        // config.json, while a file without one is found under its exact name.
        Assert.Equal(expected, Resources.LoadText(name));
        var asset = Resources.Load<TextAsset>(name);
        Assert.NotNull(asset);
        Assert.Equal(expected, asset.text);
        Assert.Empty(_box.Errors);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("levels/../../secret")]
    [InlineData("levels\\..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("")]
    public void Refuses_names_that_leave_the_assets_folder(string name)
    {
        Assert.Null(Resources.LoadText(name));
        Assert.Null(Resources.Load<TextAsset>(name));
        // Assert.All passes on an empty list, so the count below is what proves that both calls
        // logged a refusal.
        Assert.All(_box.Errors, e => Assert.StartsWith("Resources: refused", e));
        Assert.Equal(2, _box.Errors.Count);
    }

    [Fact]
    public void A_missing_asset_is_null_and_a_warning()
    {
        Assert.Null(Resources.Load<TextAsset>("nowhere"));
        // Assert.Single also fixes the number of warnings at one for a single failed load.
        Assert.Contains("nowhere", Assert.Single(_box.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Registered_objects_load_by_name_and_type()
    {
        var skin = new List<string> { "red" };
        Resources.Register("skins/red", skin);
        // Uses the name of a text file on disk, which shows below that a registered object is
        // found before the file.
        Resources.Register("notes", new TextAsset("notes", "registered wins"));

        Assert.Same(skin, Resources.Load<List<string>>("skins/red"));
        // The requested type may be a base of the registered one: the list is returned as object,
        // while asking for a TextAsset gives null.
        Assert.Same(skin, Resources.Load<object>("skins/red"));
        Assert.Null(Resources.Load<TextAsset>("skins/red"));
        Assert.Equal("registered wins", Resources.LoadText("notes"));

        // The reset empties the registry, so the list is gone and "notes" reads from disk again.
        Resources.ResetForHost();
        Assert.Null(Resources.Load<List<string>>("skins/red"));
        Assert.Equal("text file", Resources.LoadText("notes"));
    }

    [Fact]
    public void Pictures_load_as_sprites_by_name_and_text_assets_are_untouched()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Skins"));
        // Four bytes are not a whole picture, so the load can succeed only if the content is not
        // decoded at this point.
        File.WriteAllBytes(Path.Combine(_assets, "Skins", "red.png"), [0x89, 0x50, 0x4E, 0x47]);

        var sprite = Resources.Load<Kubrino.Platform.UI.Sprite>("Skins/red");
        Assert.NotNull(sprite);
        // The path is relative to the assets folder and includes the extension that the name left
        // out.
        Assert.Equal((Kubrino.Platform.UI.SpriteKind.File, "Skins/red.png"), (sprite.kind, sprite.path));
        // Repeated loads return the same instance, also when asked for as object.
        Assert.Same(sprite, Resources.Load<Kubrino.Platform.UI.Sprite>("Skins/red"));
        Assert.Same(sprite, Resources.Load<object>("Skins/red"));
        Assert.Null(Resources.Load<Kubrino.Platform.UI.Sprite>("Skins/blue"));
        // A text file with a matching name does not count as a picture, and the object load below
        // still gives its TextAsset.
        Assert.Null(Resources.Load<Kubrino.Platform.UI.Sprite>("notes"));
        Assert.Equal("text file", Assert.IsType<TextAsset>(Resources.Load<object>("notes")).text);
        Assert.Empty(_box.Errors);
    }

    [Fact]
    public void Without_the_setting_the_assets_folder_beside_the_solution_is_found()
    {
        Environment.SetEnvironmentVariable("KUBRINO_ASSETS_DIR", null);
        // The reset after clearing the variable makes Resources work out its folder afresh.
        Resources.ResetForHost();

        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        // Climbs from the test binaries to the folder that holds Kubrino.sln, so the tests must
        // run from somewhere below it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Kubrino.sln"))) root = root.Parent!;
        // An assets folder next to the binaries takes priority over the one beside the solution.
        var expected = Directory.Exists(beside) ? Path.GetFullPath(beside) : Path.Combine(root.FullName, "assets");
        Assert.Equal(expected, Resources.AssetsDirectory);
    }
}
