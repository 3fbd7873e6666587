namespace Kubrino.Desktop;

/// <summary>
/// Turns mouse-wheel notches into a short two-finger pinch around the pointer, so the game sees
/// only touches: both fingers go down, spread apart (wheel up) or close in (wheel down) over two
/// frames, then lift. One pinch carries at most one notch, so the fingers stay near the pointer;
/// notches beyond that, and notches that arrive during a pinch, make the next ones.
/// </summary>
internal sealed class WheelPinch
{
    public const int FirstFinger = 1, SecondFinger = 2;
    /// <summary>Distance between the two fingers at the closed end of a pinch, in pixels.</summary>
    public const float NearSpread = 40f;
    /// <summary>
    /// How far one notch spreads (or closes) the fingers, in pixels: at the game's 0.01 degrees of
    /// field of view a pixel, a notch is 2.5 degrees, and four notches take a board from its
    /// whole-board view of 20 degrees to twice the size.
    /// </summary>
    public const float PixelsPerNotch = 250f;
    private const float MaxPendingNotches = 10f;

    private enum Step { Idle, Down, Half, Full }

    private Step _step;
    private float _pendingNotches, _fromSpread, _targetSpread;
    private Vector2 _centre, _pendingCentre;

    public bool Active => _step != Step.Idle;

    /// <summary>Notches not yet turned into a pinch.</summary>
    public float PendingNotches => _pendingNotches;

    public void AddNotches(float notches, Vector2 pointer)
    {
        if (notches == 0f) return;
        _pendingCentre = pointer;
        _pendingNotches = Math.Clamp(_pendingNotches + notches, -MaxPendingNotches, MaxPendingNotches);
    }

    /// <summary>Moves the gesture on by one frame; call before the tracker's flush.</summary>
    public void Advance(TouchTracker touches)
    {
        switch (_step)
        {
            case Step.Idle:
                if (MathF.Abs(_pendingNotches) < 1e-3f)
                {
                    _pendingNotches = 0f;
                    return;
                }
                float n = Math.Clamp(_pendingNotches, -1f, 1f);
                _pendingNotches -= n;
                _centre = _pendingCentre;
                float open = NearSpread + PixelsPerNotch * MathF.Abs(n);
                _fromSpread = n > 0f ? NearSpread : open;
                _targetSpread = n > 0f ? open : NearSpread;
                touches.Down(FirstFinger, Finger(-1, _fromSpread));
                touches.Down(SecondFinger, Finger(1, _fromSpread));
                _step = Step.Down;
                break;
            case Step.Down:
                Move(touches, (_fromSpread + _targetSpread) * 0.5f);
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
}
