namespace Kubrino.Game;

/// <summary>A data asset whose copy the remote configuration may override.</summary>
public abstract class BaseRemoteDatabaseScript : MonoBehaviour
{
    /// <summary>The remote key; its name is also the preference key of the stored override text.</summary>
    public RemoteConfigDatabaseKey remoteKey;

    /// <summary>The type of the data asset this overrides.</summary>
    public abstract Type GetDatabaseType();

    /// <summary>The overridden copy, or null when there is no override.</summary>
    public abstract object? GetDatabase();

    /// <summary>Removes the stored override text.</summary>
    public abstract void Clear();

    /// <summary>Refreshes the override from the remote configuration or the stored text.</summary>
    public abstract void LoadRemote();

    /// <summary>Keeps <paramref name="origin"/> as the source asset when it is exactly of the database type.</summary>
    public abstract void Register(object? origin);
}
