using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Firebase.Analytics;

namespace Kavex;

/// <summary>
/// A screen is shown. Saved screens become the "last screen" that <see cref="KavexLogLastScreenView"/>
/// reports again after something (a full-screen ad) covered it.
/// </summary>
public class KavexLogScreenView : BaseKavexAnalyticLog
{
    public const string LastScreenKey = "last_screen";
    public const string LastScreenClassKey = "last_screen_class";

    public string screen_name = "";
    public string screen_class = "";
    public bool saveLastScreen = true;

    public override string EventName => nameof(EventNameEnum.screen_view);

    public override List<LogParameter> GetParameters()
    {
        if (saveLastScreen)
        {
            PlayerPrefs.SetString(LastScreenKey, screen_name ?? "");
            PlayerPrefs.SetString(LastScreenClassKey, screen_class ?? "");
        }
        FirebaseAnalytics.SetUserProperty(nameof(UserPropertyName.last_screen), screen_name ?? "");
        var list = new List<LogParameter> { new(ParameterEnum.screen_name, screen_name ?? "") };
        AddIfNotEmpty(list, ParameterEnum.screen_class, screen_class);
        return list;
    }
}
