/*
 * Reading Value first brings the stored flag into line with the remote one, or with the built-in
 * default when the remote has none, then returns it; until a fetch completes, the stored flag
 * answers alone.
 */
namespace Kubrino.Game;

/// <summary>A flag that follows a remote key, stored as 1/0 under the key's bare name; see <see cref="PlayerPrefRemoteInt"/>.</summary>
public class PlayerPrefRemoteBool
{
    private readonly RemoteConfigKey _key;
    public bool value;

    public PlayerPrefRemoteBool(RemoteConfigKey key, bool value)
    {
        _key = key;
        this.value = value;
    }

    public bool SavedData
    {
        get => PlayerPrefs.GetInt(_key.ToString(), value ? 1 : 0) != 0;
        // Here value is the setter's argument, hiding the field of that name which the getter
        // falls back on.
        set => RemotePref.Store(() => PlayerPrefs.SetInt(_key.ToString(), value ? 1 : 0));
    }

    public bool Value
    {
        get
        {
            if (RemotePref.FetchCompleted)
            {
                if (RemoteConfigController.RemoteHasValue(_key))
                {
                    bool v = RemoteConfigHelper.GetValueBoolean(_key);
                    if (v != SavedData) SavedData = v;
                }
                else if (SavedData != value || !PlayerPrefs.HasKey(_key.ToString())) SavedData = value;
            }
            return SavedData;
        }
    }
}
