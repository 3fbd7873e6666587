namespace Kubrino.Game;

/// <summary>
/// Hook for the parameters of the ad lifecycle events. The Firebase bridge passes every such
/// event through the one it holds; this base changes nothing, a subclass adds or replaces
/// parameters per step and ad type.
/// </summary>
public class CustomGetTrackingScript : MonoBehaviour, IAdmobParameterCustomizer
{
    public virtual IEnumerable<LogParameter> GetAdmobLog(int step, IEnumerable<LogParameter> input, AdTypeLog adType)
    {
        if (input is null) yield break;
        foreach (var p in input) yield return p;
    }
}
