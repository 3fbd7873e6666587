namespace Kubrino.Game;

/// <summary>
/// Lets a game add or change the parameters of the ad lifecycle events, per step and ad type.
/// The Firebase bridge passes every such event's parameters through the one it holds.
/// </summary>
public interface IAdmobParameterCustomizer
{
    IEnumerable<LogParameter> GetAdmobLog(int step, IEnumerable<LogParameter> input, AdTypeLog adType);
}
