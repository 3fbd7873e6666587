namespace Kubrino.Platform.UI;

/// <summary>
/// Scales a canvas with the screen: a layout made for <see cref="referenceResolution"/> keeps its
/// proportions, matching the width (0), the height (1) or a blend in between (logarithmic).
/// </summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit for the current screen size.</summary>
    public float scaleFactor => Compute(Screen.width, Screen.height, referenceResolution, matchWidthOrHeight);

    public static float Compute(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        float rw = reference.X > 0f ? reference.X : 1f, rh = reference.Y > 0f ? reference.Y : 1f;
        float m = System.Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(System.Math.Max(1f, screenWidth) / rw);
        float logH = MathF.Log2(System.Math.Max(1f, screenHeight) / rh);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
