/*
 * Builds the show_rate event from two enums; open_by is sent as its enumerator's name, so renaming
 * one changes the reported value.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogShowRate : BaseKavexAnalyticLog
{
    public ShowRateOpenBy open_by;
    public ShowRateAction action;

    public override string EventName => nameof(EventNameEnum.show_rate);

    public override List<LogParameter> GetParameters() => new()
    {
        new(ParameterEnum.open_by, open_by.ToString()),
        new(ParameterEnum.action, action.ToText()),
    };
}
