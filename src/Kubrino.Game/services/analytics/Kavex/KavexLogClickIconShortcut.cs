/*
 * Builds the click_icon_shortcut event, whose single parameter is required: while shortcut is null
 * or empty, Post logs an error and sends nothing.
 */
using Kubrino.Game;

namespace Kavex;

public class KavexLogClickIconShortcut : BaseKavexAnalyticLog
{
    public string shortcut = "";

    public override string EventName => nameof(EventNameEnum.click_icon_shortcut);

    protected override string? MissingField => string.IsNullOrEmpty(shortcut) ? nameof(shortcut) : null;

    public override List<LogParameter> GetParameters() => new() { new(ParameterEnum.shortcut, shortcut ?? "") };
}
