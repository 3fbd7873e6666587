namespace Kubrino.Platform;

/// <summary>One finger in this frame's input snapshot. Screen points have their origin bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
    public int tapCount;

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition = default)
    {
        this.fingerId = fingerId;
        this.phase = phase;
        this.position = position;
        this.deltaPosition = deltaPosition;
        tapCount = 1;
    }

    public override readonly string ToString() => $"Touch#{fingerId} {phase} at {position} d{deltaPosition}";
}
