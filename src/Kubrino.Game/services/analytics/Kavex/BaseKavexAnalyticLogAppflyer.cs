using Kubrino.Platform.Sdk.Attribution;

namespace Kavex;

/// <summary>An event record that goes to AppsFlyer only, as a text map.</summary>
public abstract class BaseKavexAnalyticLogAppflyer
{
    public abstract Dictionary<string, string?> GetParameters();

    public abstract string EventName { get; }

    public void Post() => AppsFlyer.SendEvent(EventName, GetParameters());
}
