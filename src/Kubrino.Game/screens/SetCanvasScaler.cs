namespace Kubrino.Game;

/// <summary>
/// Picks how the canvas scales before its first frame: by the screen height on screens at least
/// 0.7 as wide as tall, otherwise by the width, so tall phones keep the full width in view. A
/// desktop window can be resized, so the choice is made again whenever the screen size changes.
/// </summary>
public class SetCanvasScaler : MonoBehaviour
{
    public const float WideAspect = 0.7f;

    protected override void Start()
    {
        Apply();
        Screen.resized += Apply;
    }

    protected override void OnDestroy() => Screen.resized -= Apply;

    private void Apply()
    {
        if (this == null) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.matchWidthOrHeight = Match(Screen.width, Screen.height);
    }

    /// <summary>1 (match height) when width / height is at least 0.7, else 0 (match width).</summary>
    public static float Match(int width, int height) => height > 0 && width / (float)height >= WideAspect ? 1f : 0f;
}
