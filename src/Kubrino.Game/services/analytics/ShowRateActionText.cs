namespace Kubrino.Game;

/// <summary>The texts sent for <see cref="ShowRateAction"/>: the star actions lead with their count.</summary>
public static class ShowRateActionText
{
    public static string ToText(this ShowRateAction action) => action switch
    {
        ShowRateAction.open => "open",
        ShowRateAction.star_0 => "0_star",
        ShowRateAction.rate_now => "rate_now",
        ShowRateAction.other_star => "other_star",
        ShowRateAction.star_5 => "5_star",
        ShowRateAction.star_4 => "4_star",
        ShowRateAction.close => "close",
        _ => action.ToString(),
    };
}
