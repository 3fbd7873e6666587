/*
 * Builds the paid_ad_click event; its three parameter names also appear in the paid_ad_impression
 * event of KavexAnalyticTracker, so renaming one here alone would split the two.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexPaidAdClick : BaseKavexAnalyticLog
{
    public AdTypeLog ad_format;
    public string ad_placement = "";
    public string fb_instance_id = "";

    public override string EventName => nameof(EventNameEnum.paid_ad_click);

    public override List<LogParameter> GetParameters() => new()
    {
        new(ParameterEnum.ad_format, ad_format.ToString()),
        new(ParameterEnum.ad_placement, ad_placement ?? ""),
        new(ParameterEnum.fb_instance_id, fb_instance_id ?? ""),
    };
}
