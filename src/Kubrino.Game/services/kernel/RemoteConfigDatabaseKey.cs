namespace Kubrino.Game;

/// <summary>Keys of remotely overridable data assets: the remote key and the preference key.</summary>
public enum RemoteConfigDatabaseKey
{
    game_setting = 0,
    shop_database = 1,
}
