namespace Kubrino.Game;

/// <summary>An integer (or flag) kept in the preference store under one key.</summary>
public class PlayerPrefInt
{
    private readonly string _name;

    public PlayerPrefInt(string name) => _name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>Called with the new value when <see cref="Value"/> or <see cref="BoolValue"/> changes it.</summary>
    public Action<int>? OnChanged { get; set; }

    public string Name => _name;

    /// <summary>The stored integer, 0 when absent. Setting an equal value does nothing.</summary>
    public int Value
    {
        get => PlayerPrefs.GetInt(_name, 0);
        set
        {
            if (Value == value) return;
            PlayerPrefs.SetInt(_name, value);
            OnChanged?.Invoke(value);
        }
    }

    /// <summary>The stored integer is not 0. Setting stores 1 or 0 when the flag changes.</summary>
    public bool BoolValue
    {
        get => Value != 0;
        set
        {
            if (BoolValue == value) return;
            int stored = value ? 1 : 0;
            PlayerPrefs.SetInt(_name, stored);
            OnChanged?.Invoke(stored);
        }
    }
}
