using Kubrino.Game;

namespace Kavex;

/// <summary>A reward video paid its reward; a level of 0 is a level, only <see cref="BaseKavexAnalyticLog.Unset"/> leaves it out.</summary>
public class KavexLogVideoRewarded : BaseKavexAnalyticLog
{
    public string placement = "";
    public int level = Unset;
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.video_rewarded);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(ParameterEnum.placement, placement ?? "") };
        if (level != Unset) list.Add(new LogParameter(ParameterEnum.level, level));
        AddIfNotEmpty(list, ParameterEnum.mode, mode);
        return list;
    }
}
