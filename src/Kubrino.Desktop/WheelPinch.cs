namespace Kubrino.Desktop;

/// <summary>
/// Turns mouse-wheel notches into a short two-finger pinch around the pointer, so the game sees
/// only touches: both fingers go down, spread apart (wheel up) or close in (wheel down) over two
/// frames, then lift. Notches that arrive during a pinch make the next one.
/// </summary>
internal sealed class WheelPinch
{
    public const int FirstFinger = 1, SecondFinger = 2;
    /// <summary>Distance between the two fingers when they go down, in pixels.</summary>
    public const float StartSpread = 200f;
    private const float SpreadPerNotch = 0.15f;
    private const float MaxNotches = 10f;

    private enum Step { Idle, Down, Half, Full }

    private Step _step;
    private float _pendingNotches, _targetSpread;
    private Vector2 _centre, _pendingCentre;

    public bool Active => _step != Step.Idle;

    public void AddNotches(float notches, Vector2 pointer)
    {
        if (notches == 0f) return;
        if (_pendingNotches == 0f) _pendingCentre = pointer;
        _pendingNotches += notches;
    }

    /// <summary>Moves the gesture on by one frame; call before the tracker's flush.</summary>
    public void Advance(TouchTracker touches)
    {
        switch (_step)
        {
            case Step.Idle:
                if (_pendingNotches == 0f) return;
                _centre = _pendingCentre;
                _targetSpread = StartSpread * SpreadFactor(_pendingNotches);
                _pendingNotches = 0f;
                touches.Down(FirstFinger, Finger(-1, StartSpread));
                touches.Down(SecondFinger, Finger(1, StartSpread));
                _step = Step.Down;
                break;
            case Step.Down:
                Move(touches, (StartSpread + _targetSpread) * 0.5f);
                _step = Step.Half;
                break;
            case Step.Half:
                Move(touches, _targetSpread);
                _step = Step.Full;
                break;
            case Step.Full:
                touches.Up(FirstFinger, Finger(-1, _targetSpread));
                touches.Up(SecondFinger, Finger(1, _targetSpread));
                _step = Step.Idle;
                break;
        }
    }

    /// <summary>Forgets the gesture in progress (its fingers are cancelled by the caller).</summary>
    public void Cancel()
    {
        _step = Step.Idle;
        _pendingNotches = 0f;
    }

    private void Move(TouchTracker touches, float spread)
    {
        touches.Move(FirstFinger, Finger(-1, spread));
        touches.Move(SecondFinger, Finger(1, spread));
    }

    private Vector2 Finger(int side, float spread) => _centre + new Vector2(side * spread * 0.5f, 0f);

    private static float SpreadFactor(float notches)
    {
        float n = Math.Clamp(notches, -MaxNotches, MaxNotches);
        return n >= 0f ? 1f + SpreadPerNotch * n : 1f / (1f - SpreadPerNotch * n);
    }
}
