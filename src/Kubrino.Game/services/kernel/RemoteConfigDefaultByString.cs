/*
 * Ties a free-text key to one typed default, with dataType and its matching value field set
 * together by each value constructor.
 */
namespace Kubrino.Game;

/// <summary>A remote default under a free-text key.</summary>
[Serializable]
public class RemoteConfigDefaultByString : BaseRemoteConfigDefault
{
    public string key = "";

    public RemoteConfigDefaultByString() { }

    public RemoteConfigDefaultByString(string key, int value)
    {
        this.key = key ?? "";
        dataType = DataType.Int;
        defaultInt = value;
    }

    public RemoteConfigDefaultByString(string key, float value)
    {
        this.key = key ?? "";
        dataType = DataType.Float;
        defaultFloat = value;
    }

    public RemoteConfigDefaultByString(string key, string value)
    {
        this.key = key ?? "";
        dataType = DataType.String;
        defaultString = value ?? "";
    }

    public RemoteConfigDefaultByString(string key, bool value)
    {
        this.key = key ?? "";
        dataType = DataType.Boolean;
        defaultBoolean = value;
    }

    /// <summary>
    /// Free-text entries are merged last and the first entry for a key wins lookups, so an
    /// enumerated default with the same text hides this one.
    /// </summary>
    public override string GetKey() => key;
}
