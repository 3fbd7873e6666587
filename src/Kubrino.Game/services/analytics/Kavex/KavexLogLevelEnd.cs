/*
 * Builds the level_end event from the fields the caller fills; mode, the two scores and lose_cause
 * are sent only under their conditions, so the list's length varies.
 */
using Kubrino.Game;

namespace Kavex;

/// <summary>A level ends, won or lost; flags travel as the texts "true"/"false".</summary>
public class KavexLogLevelEnd : BaseKavexAnalyticLog
{
    public string level = "";
    public string mode = "";
    public int use_booster_count;
    public int play_time;
    public int move_count;
    public bool is_first_play;
    /// <summary>
    /// Left alone, this reports a loss.
    /// </summary>
    public bool success;
    public string lose_cause = "";
    /// <summary>
    /// Unset is int.MinValue, so a score of 0 is still sent as a real result.
    /// </summary>
    public int score = Unset;
    public int highest_score = Unset;

    public override string EventName => nameof(EventNameEnum.level_end);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(ParameterEnum.level, level ?? "") };
        AddIfNotEmpty(list, ParameterEnum.mode, mode);
        list.Add(new LogParameter(ParameterEnum.use_booster_count, use_booster_count));
        list.Add(new LogParameter(ParameterEnum.play_time, play_time));
        list.Add(new LogParameter(ParameterEnum.move_count, move_count));
        if (score != Unset) list.Add(new LogParameter(ParameterEnum.score, score));
        if (highest_score != Unset) list.Add(new LogParameter(ParameterEnum.highest_score, highest_score));
        list.Add(new LogParameter(ParameterEnum.success, success ? "true" : "false"));
        list.Add(new LogParameter(ParameterEnum.is_first_play, is_first_play ? "true" : "false"));
        // A lost level carries lose_cause even when it is empty; a won level ignores whatever the
        // field holds.
        if (!success) list.Add(new LogParameter(ParameterEnum.lose_cause, lose_cause ?? ""));
        return list;
    }
}
