namespace Kubrino.Game;

/// <summary>How the device reaches the network, as sent with every record.</summary>
public enum network_connect_type
{
    none = 0,
    wifi = 1,
    mobile = 2,
    other = 3,
}
