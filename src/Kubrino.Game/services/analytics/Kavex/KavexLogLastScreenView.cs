/*
 * Rebuilds a screen_view event from the name and class that KavexLogScreenView stored in
 * PlayerPrefs, so the caller has no fields to fill.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kavex;

/// <summary>Reports the last saved screen again.</summary>
public class KavexLogLastScreenView : BaseKavexAnalyticLog
{
    public override string EventName => nameof(EventNameEnum.screen_view);

    public override List<LogParameter> GetParameters()
    {
        // Until a screen has been saved both reads give "", so the event carries an empty
        // screen_name and no screen_class.
        var name = PlayerPrefs.GetString(KavexLogScreenView.LastScreenKey, "");
        var screenClass = PlayerPrefs.GetString(KavexLogScreenView.LastScreenClassKey, "");
        FirebaseAnalytics.SetUserProperty(nameof(UserPropertyName.last_screen), name);
        var list = new List<LogParameter> { new(ParameterEnum.screen_name, name) };
        AddIfNotEmpty(list, ParameterEnum.screen_class, screenClass);
        return list;
    }
}
