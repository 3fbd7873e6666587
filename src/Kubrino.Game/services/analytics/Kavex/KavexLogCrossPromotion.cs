/*
 * Builds the cross_pro event, which has no parameters of its own.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogCrossPromotion : BaseKavexAnalyticLog
{
    public override string EventName => nameof(EventNameEnum.cross_pro);

    public override List<LogParameter> GetParameters() => new();
}
