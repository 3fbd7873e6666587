namespace Kubrino.Game;

/// <summary>A text that follows a remote key, stored under the key's bare name; see <see cref="PlayerPrefRemoteInt"/>.</summary>
public class PlayerPrefRemoteString
{
    private readonly RemoteConfigKey _key;
    public string value;

    public PlayerPrefRemoteString(RemoteConfigKey key, string value)
    {
        _key = key;
        this.value = value ?? "";
    }

    public string SavedData
    {
        get => PlayerPrefs.GetString(_key.ToString(), value);
        set => RemotePref.Store(() => PlayerPrefs.SetString(_key.ToString(), value ?? ""));
    }

    public string Value
    {
        get
        {
            if (RemotePref.FetchCompleted)
            {
                if (RemoteConfigController.RemoteHasValue(_key))
                {
                    var v = RemoteConfigHelper.GetValueString(_key, true);
                    if (v != SavedData) SavedData = v;
                }
                else if (SavedData != value || !PlayerPrefs.HasKey(_key.ToString())) SavedData = value;
            }
            return SavedData;
        }
    }

    /// <summary><see cref="Value"/> when it is not empty, else the built-in default.</summary>
    public string DefaultValueWhenEmpty()
    {
        var v = Value;
        return string.IsNullOrEmpty(v) ? value : v;
    }
}
