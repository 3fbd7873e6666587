namespace Kubrino.Game;

/// <summary>A text kept in the preference store under one key.</summary>
public class PlayerPrefString
{
    private readonly string _name;

    /// <summary>Writes <paramref name="defaultValue"/> over whatever text the key holds, so each owner starts from it.</summary>
    public PlayerPrefString(string name, string defaultValue)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        defaultValue ??= "";
        if (PlayerPrefs.GetString(_name, "") != defaultValue) PlayerPrefs.SetString(_name, defaultValue);
    }

    public string Name => _name;

    /// <summary>The stored text, "" when absent.</summary>
    public string Value
    {
        get => PlayerPrefs.GetString(_name, "");
        set
        {
            value ??= "";
            if (Value == value) return;
            PlayerPrefs.SetString(_name, value);
        }
    }

    /// <summary>The key exists and holds a non-empty text.</summary>
    public bool Exist => PlayerPrefs.HasKey(_name) && PlayerPrefs.GetString(_name, "").Length > 0;

    public void Clear() => PlayerPrefs.DeleteKey(_name);
}
