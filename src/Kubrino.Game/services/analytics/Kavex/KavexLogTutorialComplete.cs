/*
 * Builds the tutorial_complete event, shaped like tutorial_begin: one placement, sent as "" when
 * null.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogTutorialComplete : BaseKavexAnalyticLog
{
    public string placement = "";

    public override string EventName => nameof(EventNameEnum.tutorial_complete);

    public override List<LogParameter> GetParameters() => new() { new(ParameterEnum.placement, placement ?? "") };
}
