namespace Kubrino.Game;

/// <summary>
/// A float that follows a remote key, stored under the key's bare name; a remote value within
/// 0.001 of the stored one leaves it alone. See <see cref="PlayerPrefRemoteInt"/>.
/// </summary>
public class PlayerPrefRemoteFloat
{
    public const float Tolerance = 0.001f;

    private readonly RemoteConfigKey _key;
    public float value;

    public PlayerPrefRemoteFloat(RemoteConfigKey key, float value)
    {
        _key = key;
        this.value = value;
    }

    public float SavedData
    {
        get => PlayerPrefs.GetFloat(_key.ToString(), value);
        set => RemotePref.Store(() => PlayerPrefs.SetFloat(_key.ToString(), value));
    }

    public float Value
    {
        get
        {
            if (RemotePref.FetchCompleted)
            {
                if (RemoteConfigController.RemoteHasValue(_key))
                {
                    float v = (float)RemoteConfigHelper.GetValueDouble(_key);
                    if (!(Math.Abs(v - SavedData) <= Tolerance)) SavedData = v;
                }
                else if (SavedData != value || !PlayerPrefs.HasKey(_key.ToString())) SavedData = value;
            }
            return SavedData;
        }
    }
}
