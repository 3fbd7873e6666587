using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// A list of integers that follows a remote key, stored as decimal integers joined with ","
/// under the key's name. A remote text that is not such a list is reported and not stored, so the
/// last good list stays in force.
/// </summary>
public class PlayerPrefRemoteArrayInt
{
    private readonly string _key;
    public int[] defaultValue;

    public PlayerPrefRemoteArrayInt(RemoteConfigKey key, int[] value) : this(key.ToString(), value) { }

    public PlayerPrefRemoteArrayInt(string key, int[] value)
    {
        _key = key ?? throw new ArgumentNullException(nameof(key));
        defaultValue = value ?? Array.Empty<int>();
    }

    private string StoredText => PlayerPrefs.HasKey(_key) ? PlayerPrefs.GetString(_key, Join(defaultValue)) : Join(defaultValue);

    public int[] SavedData
    {
        get
        {
            var text = StoredText;
            if (TryParse(text, out var list)) return list;
            Debug.LogError($"Stored list {_key} is not a list of integers (\"{text}\"); using the default");
            return (int[])defaultValue.Clone();
        }
    }

    public int[] Value
    {
        get
        {
            if (SharedRemoteConfigController.FetchStatus == ConfigFetchStatus.Fetched && RemoteConfigController.RemoteHasValue(_key))
            {
                var remote = RemoteConfigController.GetValue(_key).StringValue;
                if (remote != StoredText)
                {
                    if (TryParse(remote, out _)) RemotePref.Store(() => PlayerPrefs.SetString(_key, remote));
                    else RemoteConfigHelper.ReportBadValue(_key, remote, "a list of integers separated by \",\"");
                }
            }
            return SavedData;
        }
    }

    public static string Join(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Decimal integers separated by single commas, nothing else; "" is the empty list.</summary>
    public static bool TryParse(string text, out int[] values)
    {
        if (text.Length == 0)
        {
            values = Array.Empty<int>();
            return true;
        }
        var parts = text.Split(',');
        values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            {
                values = Array.Empty<int>();
                return false;
            }
        }
        return true;
    }
}
