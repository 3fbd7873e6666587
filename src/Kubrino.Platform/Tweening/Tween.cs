namespace Kubrino.Platform.Tweening;

/// <summary>
/// One animation, ticked by the frame: drives a value from its start to an end over a duration,
/// with easing, an optional delay and loops. Made by <see cref="Tweens"/>; configured fluently.
/// Values of every kind travel as a Vector4 (x for a float, xyz for a vector, rgba for a colour,
/// xyzw for a rotation) so that this one type serves them all.
/// </summary>
/// <remarks>
/// The start value is read when the tween starts (after its delay), not when it is made. A tween
/// made before the frame's tween step (in Update, or between frames) advances in that same step;
/// one made during the step (from a callback) or in LateUpdate first advances in the next frame.
/// </remarks>
public sealed class Tween
{
    internal enum Mode
    {
        /// <summary>Straight blend from start to end (a slerp for rotations).</summary>
        Lerp,
        /// <summary>Rotation to Euler angles; with <see cref="IsRelative"/> it adds them about the local axes.</summary>
        Euler,
        /// <summary>Euler angles added about the local axes (resolved from <see cref="Euler"/> at start).</summary>
        Spin,
        /// <summary>Random jolts around the start that die down and land back on it.</summary>
        Shake,
        /// <summary>A damped swing in one direction and back to the start.</summary>
        Punch,
        /// <summary>No value: runs an action when each loop ends.</summary>
        Call,
    }

    // Floats summed frame by frame land a hair short of a boundary; this keeps loop ends on the right frame.
    private const double TimeEpsilon = 1e-6;

    private readonly Func<Vector4>? _get;
    private readonly Action<Vector4>? _set;
    private readonly bool _rotation;
    private readonly bool _hasFrom;
    private readonly Vector4 _end;
    private readonly Action? _call;
    private Mode _mode;
    private Vector4 _from, _to, _loopFrom, _loopTo;
    private int _baseLoop; // the loop that _loopFrom/_loopTo describe

    private Vector3 _strength;
    private int _vibrato;
    private float _randomness, _elasticity;
    private bool _fadeOut;
    private Vector3[]? _path;

    private float _delayLeft;
    private bool _started, _paused;
    private double _elapsed;
    private object? _target;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    internal Tween(Mode mode, float duration, Func<Vector4>? get, Action<Vector4>? set, Vector4 end, bool rotation,
        object? target, Ease ease, Vector4? from = null, Action? call = null)
    {
        _mode = mode;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _get = get;
        _set = set;
        _end = end;
        _rotation = rotation;
        _call = call;
        Ease = ease;
        if (from is { } f) { _from = f; _hasFrom = true; }
        _target = target;
        IsActive = true;
        TweenRunner.Add(this);
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    /// <summary>Number of loops; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;
    public TweenLoop LoopType { get; private set; }
    /// <summary>Runs on real time, so it keeps going while <see cref="Time.timeScale"/> is 0.</summary>
    public bool IsUnscaled { get; private set; }
    public bool IsRelative { get; private set; }
    public object? Target => _target;
    public object? Id { get; private set; }
    /// <summary>False once the tween has completed or been killed; it never runs again.</summary>
    public bool IsActive { get; private set; }
    public bool IsPlaying => IsActive && !_paused;
    public bool IsStarted => _started;
    /// <summary>Seconds played since the start (after the delay), across all loops.</summary>
    public float Elapsed => (float)_elapsed;
    public int CompletedLoops { get; private set; }

    // ---- configuration --------------------------------------------------------------------

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Plays <paramref name="count"/> loops (-1 forever; 0 is taken as 1).</summary>
    public Tween SetLoops(int count, TweenLoop type = TweenLoop.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Waits this long before starting; has no effect once the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (_started) return this;
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _delayLeft = Delay;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    /// <summary>Takes the end value as an offset from the start value; has no effect once started.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!_started) IsRelative = relative;
        return this;
    }

    /// <summary>The object that <see cref="Tweens.Kill"/> finds this tween by.</summary>
    public Tween SetTarget(object? target)
    {
        if (IsActive) TweenRunner.Retarget(this, _target, target);
        _target = target;
        return this;
    }

    public Tween SetId(object? id) { Id = id; return this; }

    // Each setter replaces the previous callback.
    public Tween OnStart(Action? callback) { _onStart = callback; return this; }
    public Tween OnUpdate(Action? callback) { _onUpdate = callback; return this; }
    public Tween OnStepComplete(Action? callback) { _onStepComplete = callback; return this; }
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }
    public Tween OnKill(Action? callback) { _onKill = callback; return this; }

    // ---- control --------------------------------------------------------------------------

    public Tween Pause() { _paused = true; return this; }
    public Tween Play() { _paused = false; return this; }

    /// <summary>Jumps to the end value, raises OnComplete and stops. Repeating forever, it ends the current loop.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, at its end as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Begin();
            if (!IsActive) return;
            int last = Loops < 0 ? CompletedLoops : Loops - 1;
            if (!Apply(last, 1f)) return;
            CompletedLoops = last + 1;
            _elapsed = (double)Duration * CompletedLoops;
            Invoke(_call);
            if (!IsActive) return;
            Invoke(_onComplete);
        }
        Finish();
    }

    // ---- stepping (runner only) -----------------------------------------------------------

    internal bool TargetDestroyed => _target is EngineObject { destroyed: true };

    internal void Advance(float dt)
    {
        if (!_started)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft > TimeEpsilon) return;
                dt = -_delayLeft; // the rest of the frame counts towards the tween
                _delayLeft = 0f;
            }
            Begin();
            if (!IsActive) return;
        }
        _elapsed += Math.Max(0f, dt);

        bool done;
        int loop;
        float t;
        if (Duration <= 0f)
        {
            done = true;
            loop = Loops < 0 ? CompletedLoops : Loops - 1;
            t = 1f;
        }
        else
        {
            double total = Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
            done = _elapsed >= total - TimeEpsilon;
            if (done)
            {
                loop = Loops - 1;
                t = 1f;
            }
            else
            {
                double k = Math.Floor((_elapsed + TimeEpsilon) / Duration);
                loop = k >= int.MaxValue ? int.MaxValue - 1 : (int)k;
                t = (float)Math.Clamp((_elapsed - k * Duration) / Duration, 0.0, 1.0);
            }
        }

        int crossed = loop - CompletedLoops;
        if (!Apply(loop, t)) return;
        Invoke(_onUpdate);
        for (int i = 0; i < crossed && IsActive; i++) StepCompleted();
        if (!done || !IsActive) return;
        StepCompleted();
        if (!IsActive) return;
        Invoke(_onComplete);
        Finish();
    }

    internal void Shake(Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
    }

    internal void Punch(Vector3 punch, int vibrato, float elasticity)
    {
        _strength = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    /// <summary>Marks the tween dead without callbacks (engine reset).</summary>
    internal void Drop() => IsActive = false;

    private void Begin()
    {
        _started = true;
        if (!_hasFrom && _get is not null)
        {
            try { _from = _get(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish();
                return;
            }
        }
        switch (_mode)
        {
            case Mode.Lerp:
                _to = !IsRelative ? _end : _rotation ? FromQ(Q(_from) * Q(_end)) : _from + _end;
                break;
            case Mode.Euler:
                if (IsRelative) _mode = Mode.Spin;
                else
                {
                    _mode = Mode.Lerp;
                    _to = FromQ(Quaternion.Euler(_end.X, _end.Y, _end.Z));
                }
                break;
            case Mode.Shake:
                _path = BuildShakePath();
                break;
        }
        _loopFrom = _from;
        _loopTo = _to;
        Invoke(_onStart);
    }

    /// <summary>Moves the loop's start and end on by one loop; an incremental loop starts where the last one ended.</summary>
    private void NextLoopBase()
    {
        _baseLoop++;
        if (LoopType != TweenLoop.Incremental) return;
        switch (_mode)
        {
            case Mode.Lerp when _rotation:
                var step = Quaternion.Inverse(Q(_from)) * Q(_to);
                _loopFrom = _loopTo;
                _loopTo = FromQ(Quaternion.Normalize(Q(_loopFrom) * step));
                break;
            case Mode.Lerp:
                // From the loop count, not by summing, so many loops do not drift.
                _loopFrom = _from + (_to - _from) * _baseLoop;
                _loopTo = _loopFrom + (_to - _from);
                break;
            case Mode.Spin:
                _loopFrom = FromQ(Quaternion.Normalize(Q(_loopFrom) * Quaternion.Euler(_end.X, _end.Y, _end.Z)));
                break;
        }
    }

    private void StepCompleted()
    {
        CompletedLoops++;
        Invoke(_call);
        if (IsActive) Invoke(_onStepComplete);
    }

    /// <summary>Writes the value at fraction <paramref name="t"/> of loop <paramref name="loop"/>; false if the write failed.</summary>
    private bool Apply(int loop, float t)
    {
        if (_set is null || _mode == Mode.Call) return true;
        while (_baseLoop < loop) NextLoopBase();
        bool backwards = LoopType == TweenLoop.Yoyo && (loop & 1) == 1;
        float e = Easing.Evaluate(Ease, backwards ? 1f - t : t);
        Vector4 v;
        switch (_mode)
        {
            case Mode.Spin:
                v = FromQ(Q(_loopFrom) * Quaternion.Euler(_end.X * e, _end.Y * e, _end.Z * e));
                break;
            case Mode.Shake:
            case Mode.Punch:
                var offset = _mode == Mode.Shake ? ShakeAt(e) : PunchAt(e);
                v = _rotation ? FromQ(Q(_from) * Quaternion.Euler(offset.X, offset.Y, offset.Z)) : _from + new Vector4(offset, 0f);
                break;
            default:
                v = _rotation
                    ? FromQ(Quaternion.Slerp(Q(_loopFrom), Q(_loopTo), e))
                    : _loopFrom * (1f - e) + _loopTo * e; // this form lands exactly on both ends
                break;
        }
        try
        {
            _set(v);
            return true;
        }
        catch (Exception ex)
        {
            // A setter that throws would throw every frame; report it once and stop.
            Debug.LogException(ex);
            Finish();
            return false;
        }
    }

    private Vector3[] BuildShakePath()
    {
        // Jolts at evenly spaced times between a still start and a still end; each heads roughly
        // back the way the last one came, turned by up to the randomness angle.
        var path = new Vector3[_vibrato + 2];
        var dir = GameRandom.onUnitSphere;
        // A shake held to some axes starts along those alone: a direction mostly along a still axis
        // would leave the shaken thing barely moving (a sideways shake of a pixel, not of its strength).
        var along = dir * new Vector3(_strength.X != 0f ? 1f : 0f, _strength.Y != 0f ? 1f : 0f, _strength.Z != 0f ? 1f : 0f);
        if (along.LengthSquared() > 1e-6f) dir = Vector3.Normalize(along);
        for (int i = 1; i <= _vibrato; i++)
        {
            if (i > 1) dir = Turn(-dir, _randomness);
            float size = _fadeOut ? 1f - (i - 1f) / _vibrato : 1f;
            path[i] = dir * _strength * size;
        }
        return path;
    }

    private static Vector3 Turn(Vector3 dir, float maxDegrees)
    {
        var axis = Vector3.Cross(dir, GameRandom.onUnitSphere);
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        var q = Quaternion.AngleAxis(GameRandom.Range(-maxDegrees, maxDegrees), axis);
        return Vector3.Normalize(Vector3.Transform(dir, q));
    }

    private Vector3 ShakeAt(float e)
    {
        var path = _path!;
        float x = Math.Clamp(e, 0f, 1f) * (path.Length - 1);
        int i = (int)x;
        if (i >= path.Length - 1) return path[^1];
        return Vector3.Lerp(path[i], path[i + 1], x - i);
    }

    private Vector3 PunchAt(float e)
    {
        e = Math.Clamp(e, 0f, 1f);
        float swing = MathF.Sin(2f * MathF.PI * _vibrato * e);
        if (swing < 0f) swing *= _elasticity;
        return _strength * ((1f - e) * swing);
    }

    private void Finish()
    {
        if (!IsActive) return;
        IsActive = false;
        TweenRunner.Removed(this);
        Invoke(_onKill);
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector4 FromQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
