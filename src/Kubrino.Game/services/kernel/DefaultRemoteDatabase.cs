namespace Kubrino.Game;

/// <summary>
/// Remote defaults shared by the maker's games, and the keys whose values are level tables.
/// A game's own default for a key wins over the one here.
/// </summary>
public class DefaultRemoteDatabase
{
    public List<RemoteConfigDefaultByKey> defaultConfigs = new();
    public RemoteConfigKey[] listIntCollectionKeys = Array.Empty<RemoteConfigKey>();
    public RemoteConfigKey[] listStringCollectionKeys = Array.Empty<RemoteConfigKey>();
}
