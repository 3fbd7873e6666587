/*
 * Builds the spend_virtual_currency event with the same five parameters every time, null texts
 * becoming empty ones.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogSpendVirtualCurrency : BaseKavexAnalyticLog
{
    public string virtual_currency_name = "";
    /// <summary>
    /// Narrowed to float when sent, which keeps about seven significant digits: 16777217 goes out
    /// as 16777216.
    /// </summary>
    public double value;
    public string placement = "";
    public string item_type = "";
    public string item_id = "";

    public override string EventName => nameof(EventNameEnum.spend_virtual_currency);

    public override List<LogParameter> GetParameters() => new()
    {
        new(ParameterEnum.virtual_currency_name, virtual_currency_name ?? ""),
        new(ParameterEnum.value, (float)value),
        new(ParameterEnum.placement, placement ?? ""),
        new(ParameterEnum.item_type, item_type ?? ""),
        new(ParameterEnum.item_id, item_id ?? ""),
    };
}
