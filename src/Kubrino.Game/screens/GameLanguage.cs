namespace Kubrino.Game;

/// <summary>
/// The player's language: a preference of its own (not part of the profile), applied to every
/// label at once through the text table. The shipped texts are the default.
/// </summary>
public static class GameLanguage
{
    /// <summary>The preference key; its value is a language code, "zh" or "en".</summary>
    public const string PrefKey = "language";

    private static TextTable _table = new();
    private static Language _current = Language.Chinese;

    static GameLanguage() => Engine.resetting += () =>
    {
        _table = new TextTable();
        _current = Language.Chinese;
        changed = null;
    };

    /// <summary>Called after the language changed (labels are relabelled already).</summary>
    public static event Action? changed;

    public static Language Current => _current;

    public static TextTable Table => _table;

    /// <summary>"zh" or "en" (any case) as a language; null for anything else.</summary>
    public static Language? Parse(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "zh" => Language.Chinese,
        "en" => Language.English,
        _ => null,
    };

    public static string Code(Language language) => language == Language.English ? "en" : "zh";

    /// <summary>Takes <paramref name="table"/> and shows the language the preference holds (the shipped texts when it holds none or an unknown code).</summary>
    public static void Load(TextTable table)
    {
        _table = table;
        var stored = PlayerPrefs.GetString(PrefKey, "");
        var language = Parse(stored);
        if (language is null && stored.Length > 0) Debug.LogWarning($"GameLanguage: unknown language \"{stored}\" in the preferences; the shipped texts are shown");
        Apply(language ?? Language.Chinese);
    }

    /// <summary>Shows <paramref name="language"/> on every label and keeps it as the preference.</summary>
    public static void Set(Language language)
    {
        PlayerPrefs.SetString(PrefKey, Code(language));
        PlayerPrefs.Save();
        Apply(language);
    }

    private static void Apply(Language language)
    {
        _current = language;
        var table = _table;
        Text.translator = language == Language.English ? table.Translate : null;
        changed?.Invoke();
    }
}
