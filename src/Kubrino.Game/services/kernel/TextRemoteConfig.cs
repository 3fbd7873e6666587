using System.Collections;
using System.Globalization;

namespace Kubrino.Game;

/// <summary>
/// Shows a remote number as "key= value" (or "key= stringKey value"), refreshed every frame from
/// 3 s after start. <see cref="text"/> is the content, written to a UI label on the same object
/// when there is one (the developer panel has such a line).
/// </summary>
public class TextRemoteConfig : MonoBehaviour
{
    public const float StartDelaySeconds = 3f;

    public RemoteConfigKey key;
    public bool useString;
    public string stringKey = "";

    public string text { get; private set; } = "";

    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        StartCoroutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        yield return new WaitForSeconds(StartDelaySeconds);
        while (true)
        {
            text = useString
                ? $"{key}= {stringKey} {RemoteConfigHelper.GetValueDouble(stringKey).ToString(CultureInfo.InvariantCulture)}"
                : $"{key}= {RemoteConfigHelper.GetValueDouble(key).ToString(CultureInfo.InvariantCulture)}";
            if (_label != null && _label.text != text) _label.text = text;
            yield return null;
        }
    }
}
