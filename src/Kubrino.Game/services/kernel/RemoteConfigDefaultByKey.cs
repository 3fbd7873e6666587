/*
 * Ties an enumerated key to one typed default; each value constructor sets dataType together with
 * the one field that matches it, while the parameterless one leaves both to the caller, as
 * RemoteDefaultsFile does.
 */
namespace Kubrino.Game;

/// <summary>A remote default under an enumerated key.</summary>
[Serializable]
public class RemoteConfigDefaultByKey : BaseRemoteConfigDefault
{
    public RemoteConfigKey key;

    public RemoteConfigDefaultByKey() { }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, int value)
    {
        this.key = key;
        dataType = DataType.Int;
        defaultInt = value;
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, float value)
    {
        this.key = key;
        dataType = DataType.Float;
        defaultFloat = value;
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, string value)
    {
        this.key = key;
        dataType = DataType.String;
        defaultString = value ?? "";
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, bool value)
    {
        this.key = key;
        dataType = DataType.Boolean;
        defaultBoolean = value;
    }

    /// <summary>
    /// The enumerator's name is the lookup text, so RemoteConfigKey.policy_url is found as
    /// "policy_url".
    /// </summary>
    public override string GetKey() => key.ToString();
}
