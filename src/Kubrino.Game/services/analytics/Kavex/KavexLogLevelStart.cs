/*
 * Builds the level_start event, with mode left out when it is null or empty.
 */
using Kubrino.Game;
using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kavex;

/// <summary>A level begins; also keeps the Firebase user property "level" up to date.</summary>
public class KavexLogLevelStart : BaseKavexAnalyticLog
{
    public string level = "";
    public string mode = "";
    public bool setUserProperty = true;

    public override string EventName => nameof(EventNameEnum.level_start);

    public override List<LogParameter> GetParameters()
    {
        // Post calls this method before it checks FirebaseReady, so the property is set even if
        // the event is then dropped; setUserProperty = false leaves it untouched.
        if (setUserProperty) FirebaseAnalytics.SetUserProperty(nameof(UserPropertyName.level), level ?? "");
        var list = new List<LogParameter> { new(ParameterEnum.level, level ?? "") };
        AddIfNotEmpty(list, ParameterEnum.mode, mode);
        return list;
    }
}
