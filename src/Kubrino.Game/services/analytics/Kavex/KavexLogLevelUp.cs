/*
 * Builds the level_up event: level is always sent, as "" when null, while character is left out
 * when null or empty.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogLevelUp : BaseKavexAnalyticLog
{
    public string level = "";
    public string character = "";

    public override string EventName => nameof(EventNameEnum.level_up);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(ParameterEnum.level, level ?? "") };
        AddIfNotEmpty(list, ParameterEnum.character, character);
        return list;
    }
}
