/*
 * Builds the post_score event; score has no unset value here, so an untouched field is sent as 0,
 * and only mode can be left out.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogPostScore : BaseKavexAnalyticLog
{
    public int score;
    public string level = "";
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.post_score);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(ParameterEnum.score, score), new(ParameterEnum.level, level ?? "") };
        AddIfNotEmpty(list, ParameterEnum.mode, mode);
        return list;
    }
}
