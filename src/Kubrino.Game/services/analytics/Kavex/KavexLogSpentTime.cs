/*
 * Builds the app_spent_time event; time_msec is sent as a float, which holds every whole number
 * only up to 16777216, about 4.7 hours.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogSpentTime : BaseKavexAnalyticLog
{
    public string placement = "";
    public long time_msec;

    public override string EventName => nameof(EventNameEnum.app_spent_time);

    public override List<LogParameter> GetParameters() => new()
    {
        new(ParameterEnum.placement, placement ?? ""),
        new(ParameterEnum.time_msec, (float)time_msec),
    };
}
