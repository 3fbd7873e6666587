/*
 * Builds the click_shop event; action has to be filled before Post, which otherwise logs an error
 * and sends nothing to either service.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogClickShop : BaseKavexAnalyticLog
{
    public string action = "";

    public override string EventName => nameof(EventNameEnum.click_shop);

    protected override string? MissingField => string.IsNullOrEmpty(action) ? nameof(action) : null;

    public override List<LogParameter> GetParameters() => new() { new(ParameterEnum.action, action ?? "") };
}
