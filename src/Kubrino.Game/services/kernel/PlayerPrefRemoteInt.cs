namespace Kubrino.Game;

/// <summary>
/// An integer that follows a remote key and keeps its last remote value in the preference store
/// under the key's bare name. When a fetch has completed and the remote side no longer supplies
/// the key, the stored value returns to the built-in default.
/// </summary>
public class PlayerPrefRemoteInt
{
    private readonly RemoteConfigKey _key;
    public int value;

    public PlayerPrefRemoteInt(RemoteConfigKey key, int value)
    {
        _key = key;
        this.value = value;
    }

    public int SavedData
    {
        get => PlayerPrefs.GetInt(_key.ToString(), value);
        set => RemotePref.Store(() => PlayerPrefs.SetInt(_key.ToString(), value));
    }

    public int Value
    {
        get
        {
            if (RemotePref.FetchCompleted)
            {
                if (RemoteConfigController.RemoteHasValue(_key))
                {
                    long remote = RemoteConfigHelper.GetValueInt(_key);
                    int v = (int)Math.Clamp(remote, int.MinValue, int.MaxValue);
                    if (v != SavedData) SavedData = v;
                }
                else if (SavedData != value || !PlayerPrefs.HasKey(_key.ToString())) SavedData = value;
            }
            return SavedData;
        }
    }
}
