namespace Kubrino.Platform.UI;

/// <summary>
/// Pointer routing for the UI, run by the engine each frame after the input snapshot and before
/// Update. It follows one pointer (the first finger, or the mouse when no finger is down): a press
/// goes to the topmost hittable graphic's nearest button, a release over that same button clicks it,
/// and a drag inside a scroll view past <see cref="dragThreshold"/> scrolls instead of clicking.
/// </summary>
public static class EventSystem
{
    private static readonly UiDrawList _list = new();
    private static int _finger = -1;
    private static bool _mouse;
    private static Vector2 _pressAt, _last;
    private static Button? _button;
    private static ScrollRect? _scroll;
    private static bool _dragging;

    static EventSystem() => Engine.resetting += Reset;

    /// <summary>When false the UI ignores the pointer (a loading veil, an ad on top).</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Pixels a press must travel before it turns into a scroll drag.</summary>
    public static float dragThreshold { get; set; } = 12f;

    /// <summary>True when the pointer is over a hittable UI graphic, or a press that began on the UI is held.</summary>
    public static bool IsPointerOverUI { get; private set; }

    public static bool IsPointerOverGameObject() => IsPointerOverUI;

    /// <summary>The graphic under the pointer this frame, or null.</summary>
    public static Graphic? pointerTarget { get; private set; }

    /// <summary>The button the held press belongs to, or null.</summary>
    public static Button? pressedButton => _button;

    /// <summary>The topmost hittable graphic at a screen point (origin bottom-left), or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        _list.Build();
        int i = _list.HitTest(screen);
        return i < 0 ? null : _list[i].graphic;
    }

    internal static void Process()
    {
        try { Route(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            Cancel();
        }
    }

    private static void Route()
    {
        if (!enabled)
        {
            Cancel();
            IsPointerOverUI = false;
            pointerTarget = null;
            return;
        }

        _list.Build();
        ReadPointer(out var pos, out bool began, out bool held, out bool ended, out bool canceled);

        int hit = _list.HitTest(pos);
        var target = hit < 0 ? null : _list[hit].graphic;
        pointerTarget = target;

        if (began) Press(pos, target);
        else if (held && (_button is not null || _scroll is not null)) Hold(pos, target);

        if (ended) Release(target);
        else if (canceled) Cancel();

        IsPointerOverUI = target is not null || (_finger >= 0 || _mouse) && (_button is not null || _scroll is not null || _pressedOnUi);
        if (ended || canceled) _pressedOnUi = false;

        // The wheel scrolls the list under the mouse, also while the front end turns it into a pinch.
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f)
        {
            int under = _list.HitTest(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
            if (under >= 0) Nearest<ScrollRect>(_list[under].graphic.transform)?.Wheel(wheel);
        }
    }

    private static bool _pressedOnUi;

    private static void ReadPointer(out Vector2 pos, out bool began, out bool held, out bool ended, out bool canceled)
    {
        began = held = ended = canceled = false;
        var touches = Input.touches;
        if (_finger >= 0)
        {
            foreach (var t in touches)
            {
                if (t.fingerId != _finger) continue;
                pos = t.position;
                held = t.phase is TouchPhase.Moved or TouchPhase.Stationary;
                ended = t.phase == TouchPhase.Ended;
                canceled = t.phase == TouchPhase.Canceled;
                if (ended || canceled) _finger = -1;
                return;
            }
            // the finger vanished from the snapshot without ending
            _finger = -1;
            canceled = true;
            pos = _last;
            return;
        }
        if (touches.Length > 0)
        {
            var t = touches[0];
            pos = t.position;
            // a press begins with a single new finger; gestures with two at once are not presses
            if (!_mouse && t.phase == TouchPhase.Began && CountBegan(touches) == 1 && touches.Length == 1)
            {
                _finger = t.fingerId;
                began = true;
            }
            return;
        }
        pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (_mouse)
        {
            if (Input.GetMouseButton(0)) held = true;
            else { ended = true; _mouse = false; }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            _mouse = true;
            began = true;
        }
    }

    private static int CountBegan(Touch[] touches)
    {
        int n = 0;
        foreach (var t in touches) if (t.phase == TouchPhase.Began) n++;
        return n;
    }

    private static void Press(Vector2 pos, Graphic? target)
    {
        _pressAt = _last = pos;
        _dragging = false;
        _button = null;
        _scroll = null;
        _pressedOnUi = target is not null;
        if (target is null) return;
        _scroll = Nearest<ScrollRect>(target.transform);
        var button = Nearest<Button>(target.transform);
        if (button is not null && Usable(button))
        {
            _button = button;
            button.PointerDown();
        }
    }

    private static void Hold(Vector2 pos, Graphic? target)
    {
        var delta = pos - _last;
        _last = pos;
        if (!_dragging && _scroll is not null && (pos - _pressAt).Length() >= dragThreshold && _scroll.isActiveAndEnabled && _scroll.Accepts(pos - _pressAt))
        {
            _dragging = true;
            if (_button is not null) _button.isPressed = false;
            _button = null;
            _scroll.BeginDrag();
            delta = pos - _pressAt;
        }
        if (_dragging && _scroll is not null)
        {
            if (_scroll.destroyed || !_scroll.isActiveAndEnabled) { _scroll = null; _dragging = false; return; }
            _scroll.Drag(delta);
        }
        else if (_button is not null)
            _button.isPressed = target is not null && Nearest<Button>(target.transform) == _button;
    }

    private static void Release(Graphic? target)
    {
        if (_dragging && _scroll is not null && !_scroll.destroyed) _scroll.EndDrag();
        var button = _button;
        _button = null;
        _scroll = null;
        _dragging = false;
        if (button is null) return;
        button.isPressed = false;
        if (target is not null && Nearest<Button>(target.transform) == button && Usable(button)) button.PointerClick();
    }

    private static void Cancel()
    {
        if (_dragging && _scroll is not null && !_scroll.destroyed) _scroll.EndDrag();
        if (_button is not null) _button.isPressed = false;
        _button = null;
        _scroll = null;
        _dragging = false;
        _finger = -1;
        _mouse = false;
        _pressedOnUi = false;
    }

    private static bool Usable(Button b) => !b.destroyed && b.interactable && b.isActiveAndEnabled;

    private static T? Nearest<T>(Transform t) where T : Behaviour
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var c = x.gameObject.GetComponent<T>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    internal static void Reset()
    {
        Cancel();
        enabled = true;
        dragThreshold = 12f;
        IsPointerOverUI = false;
        pointerTarget = null;
    }
}
