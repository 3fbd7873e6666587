using System.Collections;
using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// Shows a remote number as "key= value" (or "key= stringKey value"), refreshed every frame from
/// 3 s after start. <see cref="text"/> is the label's content; a UI label displays it.
/// </summary>
public class TextRemoteConfig : MonoBehaviour
{
    public const float StartDelaySeconds = 3f;

    public RemoteConfigKey key;
    public bool useString;
    public string stringKey = "";

    public string text { get; private set; } = "";

    protected override void Start() => StartCoroutine(Refresh());

    private IEnumerator Refresh()
    {
        yield return new WaitForSeconds(StartDelaySeconds);
        while (true)
        {
            text = useString
                ? $"{key}= {stringKey} {RemoteConfigHelper.GetValueDouble(stringKey).ToString(CultureInfo.InvariantCulture)}"
                : $"{key}= {RemoteConfigHelper.GetValueDouble(key).ToString(CultureInfo.InvariantCulture)}";
            yield return null;
        }
    }
}
