/*
 * Builds the tutorial_begin event; placement is not required, and a null one is sent as empty
 * text.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogTutorialBegin : BaseKavexAnalyticLog
{
    public string placement = "";

    public override string EventName => nameof(EventNameEnum.tutorial_begin);

    public override List<LogParameter> GetParameters() => new() { new(ParameterEnum.placement, placement ?? "") };
}
