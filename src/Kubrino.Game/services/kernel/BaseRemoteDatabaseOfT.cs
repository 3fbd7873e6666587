namespace Kubrino.Game;

/// <summary>
/// Remote override of a data asset of type <typeparamref name="T"/>: a copy of the source asset
/// with the remote key's JSON (one member per field) written over it. The stored text is reset
/// when first used in a session, so an override exists only once the remote configuration has
/// supplied the key in this session.
/// </summary>
public abstract class BaseRemoteDatabase<T> : BaseRemoteDatabaseScript where T : class
{
    private PlayerPrefString? _playerPrefString;
    private T? _originDatabase;

    public T? RemoteDatabase { get; private set; }

    private PlayerPrefString Stored => _playerPrefString ??= new PlayerPrefString(remoteKey.ToString(), "");

    public override Type GetDatabaseType() => typeof(T);

    public override object? GetDatabase() => RemoteDatabase;

    public override void Clear() => Stored.Clear();

    public override void Register(object? origin)
    {
        if (origin is not null && origin.GetType() == typeof(T)) _originDatabase = (T)origin;
    }

    public override void LoadRemote()
    {
        var key = remoteKey.ToString();
        if (FireBaseController.FireBaseRemoteReady)
        {
            if (RemoteConfigController.RemoteHasValue(key))
            {
                var text = RemoteConfigController.GetValue(key).StringValue;
                if (text != Stored.Value)
                {
                    Stored.Value = text;
                    Rebuild();
                }
                if (RemoteDatabase is null) Rebuild();
            }
            else
            {
                Stored.Clear();
                RemoteDatabase = null;
            }
        }
        else if (Stored.Exist) Rebuild();
        else RemoteDatabase = null;
    }

    private void Rebuild()
    {
        if (!Stored.Exist || _originDatabase is null)
        {
            if (Stored.Exist) Debug.LogError($"{GetType().Name}: no source {typeof(T).Name} is registered; the remote {remoteKey} is not applied");
            RemoteDatabase = null;
            return;
        }
        try
        {
            var copy = EngineJson.Clone(_originDatabase);
            EngineJson.FromJsonOverwrite(Stored.Value, copy);
            RemoteDatabase = copy;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"{GetType().Name}: the remote {remoteKey} is not a valid {typeof(T).Name} ({e.Message}); the source asset stays in use");
            RemoteDatabase = null;
        }
    }
}
