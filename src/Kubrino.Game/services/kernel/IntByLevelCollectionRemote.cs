namespace Kubrino.Game;

/// <summary>An integer level table read from a remote key.</summary>
[Serializable]
public class IntByLevelCollectionRemote : IntByLevelCollection
{
    public RemoteConfigKey key;
}
