namespace Kubrino.Platform;

/// <summary>Categories of the developer log console.</summary>
public enum LogType
{
    Bypass = 0,
    Ads = 1,
    Service = 2,
    PopupAndScreen = 3,
}
