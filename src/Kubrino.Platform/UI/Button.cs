namespace Kubrino.Platform.UI;

/// <summary>
/// A clickable area: pointer-down when pressed, click when released over the same button. Pressed, it
/// shrinks a little; when not interactable it draws dimmed and ignores the pointer.
/// </summary>
public sealed class Button : MonoBehaviour
{
    public bool interactable = true;
    public event Action? onClick;
    public event Action? onPointerDown;

    /// <summary>The graphic that shows the button (its raycast area when set); informational otherwise.</summary>
    public Graphic? targetGraphic;

    /// <summary>Scale while held.</summary>
    public float pressedScale = 0.95f;

    /// <summary>Opacity factor when not interactable.</summary>
    public float disabledAlpha = 0.5f;

    /// <summary>Current press scale, eased towards 1 or <see cref="pressedScale"/>; the layout applies it around the pivot.</summary>
    public float pressScale { get; private set; } = 1f;

    public bool isPressed { get; internal set; }

    private const float PressSeconds = 0.08f;

    public void Click() => onClick?.Invoke();

    internal void PointerDown()
    {
        isPressed = true;
        try { onPointerDown?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void PointerClick()
    {
        try { onClick?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected override void Update()
    {
        float target = isPressed && interactable ? pressedScale : 1f;
        if (pressScale == target) return;
        float step = System.Math.Abs(1f - pressedScale) * Time.unscaledDeltaTime / PressSeconds;
        pressScale = pressScale < target ? System.Math.Min(target, pressScale + step) : System.Math.Max(target, pressScale - step);
    }

    protected override void OnDisable()
    {
        isPressed = false;
        pressScale = 1f;
    }
}
