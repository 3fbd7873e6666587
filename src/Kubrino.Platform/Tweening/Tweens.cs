namespace Kubrino.Platform.Tweening;

/// <summary>
/// Makes tweens and finds them again. A tween starts running as soon as it is made; configure it
/// fluently on the returned <see cref="Tween"/>. Tweens on a transform use that transform as their
/// target, so <see cref="Kill"/> of the transform or of its game object stops them.
/// </summary>
public static class Tweens
{
    internal const Ease StandardEase = Ease.OutQuad;

    /// <summary>The ease a new tween gets unless told otherwise (shakes, punches and delayed calls are linear).</summary>
    public static Ease DefaultEase { get; set; } = StandardEase;

    public static int ActiveCount => TweenRunner.ActiveCount;

    // ---- transforms -----------------------------------------------------------------------

    public static Tween Move(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => V4(transform.position), v => transform.position = V3(v), to, duration);
    }

    public static Tween LocalMove(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => V4(transform.localPosition), v => transform.localPosition = V3(v), to, duration);
    }

    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => V4(transform.localScale), v => transform.localScale = V3(v), to, duration);
    }

    public static Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns to a world rotation by the shortest way; relative, the end is applied on top of the start.</summary>
    public static Tween Rotate(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rotation(transform, () => Q4(transform.rotation), v => transform.rotation = Q(v), Tween.Mode.Lerp, Q4(to), duration);
    }

    /// <summary>
    /// Turns to world Euler angles by the shortest way. Relative (<see cref="Tween.SetRelative"/>),
    /// it instead adds the angles about the object's own axes, whole turns included, so
    /// (0, 360, 0) spins once; with <see cref="TweenLoop.Incremental"/> each loop adds again.
    /// </summary>
    public static Tween Rotate(Transform transform, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rotation(transform, () => Q4(transform.rotation), v => transform.rotation = Q(v), Tween.Mode.Euler, new Vector4(euler, 0f), duration);
    }

    public static Tween LocalRotate(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rotation(transform, () => Q4(transform.localRotation), v => transform.localRotation = Q(v), Tween.Mode.Lerp, Q4(to), duration);
    }

    /// <summary>As <see cref="Rotate(Transform, Vector3, float)"/>, in the parent's space.</summary>
    public static Tween LocalRotate(Transform transform, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rotation(transform, () => Q4(transform.localRotation), v => transform.localRotation = Q(v), Tween.Mode.Euler, new Vector4(euler, 0f), duration);
    }

    // ---- colour, alpha, fill --------------------------------------------------------------

    public static Tween Color(IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Vector(target, () => C4(target.color), v => target.color = C(v), C4(to), duration);
    }

    public static Tween Color(Material material, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Vector(material, () => C4(material.color), v => material.color = C(v), C4(to), duration);
    }

    /// <summary>Tweens only the alpha of the colour, so a colour tween on the same target can run alongside.</summary>
    public static Tween Fade(IColorTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Vector(target, () => new Vector4(target.color.a, 0, 0, 0), v => { var c = target.color; c.a = v.X; target.color = c; }, new Vector4(alpha, 0, 0, 0), duration);
    }

    public static Tween Fade(IAlphaTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Vector(target, () => new Vector4(target.alpha, 0, 0, 0), v => target.alpha = v.X, new Vector4(alpha, 0, 0, 0), duration);
    }

    public static Tween Fade(Material material, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Vector(material, () => new Vector4(material.color.a, 0, 0, 0), v => { var c = material.color; c.a = v.X; material.color = c; }, new Vector4(alpha, 0, 0, 0), duration);
    }

    public static Tween Fill(IFillTarget target, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Vector(target, () => new Vector4(target.fillAmount, 0, 0, 0), v => target.fillAmount = v.X, new Vector4(amount, 0, 0, 0), duration);
    }

    // ---- plain values ---------------------------------------------------------------------

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onUpdate"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return new Tween(Tween.Mode.Lerp, duration, null, v => onUpdate(v.X), new Vector4(to, 0, 0, 0), false, null, DefaultEase,
            from: new Vector4(from, 0, 0, 0));
    }

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Vector(null, () => new Vector4(getter(), 0, 0, 0), v => setter(v.X), new Vector4(end, 0, 0, 0), duration);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Vector(null, () => V4(getter()), v => setter(V3(v)), end, duration);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Vector(null, () => C4(getter()), v => setter(C(v)), C4(end), duration);
    }

    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Rotation(null, () => Q4(getter()), v => setter(Q(v)), Tween.Mode.Lerp, Q4(end), duration);
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="delay"/> seconds have passed (with loops, at the end of each).</summary>
    public static Tween DelayedCall(float delay, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new Tween(Tween.Mode.Call, delay, null, null, default, false, null, Ease.Linear, call: action).SetUnscaled(unscaled);
    }

    // ---- shake and punch ------------------------------------------------------------------
    // Both are offsets from the value at the start, and both end exactly on it. The vibrato is the
    // number of jolts or swings over the whole tween.

    public static Tween ShakePosition(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = LocalPositionTween(transform, Tween.Mode.Shake, duration);
        t.Shake(strength, vibrato, randomness, fadeOut);
        return t;
    }

    public static Tween ShakeScale(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = LocalScaleTween(transform, Tween.Mode.Shake, duration);
        t.Shake(strength, vibrato, randomness, fadeOut);
        return t;
    }

    /// <summary>Shakes the local rotation; <paramref name="strength"/> is in degrees about each local axis.</summary>
    public static Tween ShakeRotation(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = LocalRotationTween(transform, Tween.Mode.Shake, duration);
        t.Shake(strength, vibrato, randomness, fadeOut);
        return t;
    }

    /// <summary>
    /// Kicks the local position by <paramref name="punch"/> and swings back to the start.
    /// <paramref name="elasticity"/> (0..1) is how far the swings go past the start the other way.
    /// </summary>
    public static Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = LocalPositionTween(transform, Tween.Mode.Punch, duration);
        t.Punch(punch, vibrato, elasticity);
        return t;
    }

    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = LocalScaleTween(transform, Tween.Mode.Punch, duration);
        t.Punch(punch, vibrato, elasticity);
        return t;
    }

    /// <summary>Punches the local rotation; <paramref name="punch"/> is in degrees about each local axis.</summary>
    public static Tween PunchRotation(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = LocalRotationTween(transform, Tween.Mode.Punch, duration);
        t.Punch(punch, vibrato, elasticity);
        return t;
    }

    // ---- finding and stopping -------------------------------------------------------------

    /// <summary>
    /// Stops every tween whose target is <paramref name="target"/> (for a game object, its
    /// transform's too), at its end with <paramref name="complete"/>. Returns how many it stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Kill(target, complete);
    }

    public static int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return TweenRunner.KillById(id, complete);
    }

    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>Whether a live tween (running, paused or waiting out its delay) has this target.</summary>
    public static bool IsTweening(object target) => target is not null && TweenRunner.IsTweening(target);

    // ---- helpers --------------------------------------------------------------------------

    private static Tween Vector(object? target, Func<Vector4> get, Action<Vector4> set, Vector3 to, float duration) =>
        Vector(target, get, set, V4(to), duration);

    private static Tween Vector(object? target, Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration) =>
        new(Tween.Mode.Lerp, duration, get, set, to, false, target, DefaultEase);

    private static Tween Rotation(object? target, Func<Vector4> get, Action<Vector4> set, Tween.Mode mode, Vector4 to, float duration) =>
        new(mode, duration, get, set, to, true, target, DefaultEase);

    private static Tween LocalPositionTween(Transform t, Tween.Mode mode, float duration) =>
        new(mode, duration, () => V4(t.localPosition), v => t.localPosition = V3(v), default, false, t, Ease.Linear);

    private static Tween LocalScaleTween(Transform t, Tween.Mode mode, float duration) =>
        new(mode, duration, () => V4(t.localScale), v => t.localScale = V3(v), default, false, t, Ease.Linear);

    private static Tween LocalRotationTween(Transform t, Tween.Mode mode, float duration) =>
        new(mode, duration, () => Q4(t.localRotation), v => t.localRotation = Q(v), default, true, t, Ease.Linear);

    private static Vector4 V4(Vector3 v) => new(v, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 Q4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector4 C4(Color c) => new(c.r, c.g, c.b, c.a);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
