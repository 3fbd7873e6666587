namespace Kubrino.Game;

/// <summary>A text level table read from a remote key.</summary>
[Serializable]
public class StringByLevelCollectionRemote : StringByLevelCollection
{
    public RemoteConfigKey key;
}
