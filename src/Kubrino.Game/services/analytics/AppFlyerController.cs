using Kubrino.Platform.Sdk.Attribution;

namespace Kubrino.Game;

/// <summary>The AppsFlyer bridge: sends attribution events with text maps.</summary>
public class AppFlyerController : BaseService
{
    public override void Register() => Initialized = true;

    public void SendEvent(string eventName, Dictionary<string, string?>? values) => AppsFlyer.SendEvent(eventName, values);

    public void SendEvent(string eventName) => AppsFlyer.SendEvent(eventName, null);
}
