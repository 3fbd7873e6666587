/*
 * Builds the use_booster event; name and level go out even when empty, whereas a null or empty
 * mode is left out of the list.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogUseBooster : BaseKavexAnalyticLog
{
    public string name = "";
    public string level = "";
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.use_booster);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(ParameterEnum.name, name ?? ""), new(ParameterEnum.level, level ?? "") };
        AddIfNotEmpty(list, ParameterEnum.mode, mode);
        return list;
    }
}
