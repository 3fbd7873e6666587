namespace Kubrino.Platform.Tweening;

/// <summary>Drives every running tween once a frame.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> _tweens = new();
    // Identity, not equality: a destroyed engine object equals null and every other destroyed object.
    private static readonly Dictionary<object, int> _byTarget = new(ReferenceEqualityComparer.Instance);

    internal static int ActiveCount { get; private set; }

    internal static void Add(Tween tween)
    {
        _tweens.Add(tween);
        ActiveCount++;
        Count(tween.Target, +1);
    }

    internal static void Removed(Tween tween)
    {
        ActiveCount--;
        Count(tween.Target, -1);
    }

    internal static void Retarget(Tween tween, object? from, object? to)
    {
        Count(from, -1);
        Count(to, +1);
    }

    /// <summary>
    /// Advances the tweens that existed when the step began; tweens made by their callbacks wait
    /// for the next frame. Dead tweens are dropped afterwards, keeping the order of the rest.
    /// </summary>
    internal static void Tick()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetDestroyed) t.Kill();
            else if (t.IsPlaying) t.Advance(t.IsUnscaled ? unscaled : scaled);
        }
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive) _tweens[kept++] = _tweens[i];
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal static void KillTarget(object target) => Kill(target, complete: false);

    /// <summary>Kills the tweens of <paramref name="target"/> (and of its transform, for a game object).</summary>
    internal static int Kill(object target, bool complete)
    {
        var transform = (target as GameObject)?.transform;
        if (!Has(target) && !Has(transform)) return 0;
        int killed = 0, n = _tweens.Count; // tweens made by the callbacks below are not in this kill
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !(ReferenceEquals(t.Target, target) || (transform is not null && ReferenceEquals(t.Target, transform)))) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static int KillById(object id, bool complete)
    {
        int killed = 0, n = _tweens.Count; // tweens made by the callbacks below are not in this kill
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Equals(t.Id, id)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static int KillAll(bool complete)
    {
        int killed = 0, n = _tweens.Count; // tweens made by the callbacks below are not in this kill
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static bool IsTweening(object target) =>
        Has(target) || (target is GameObject go && Has(go.transform));

    internal static void Reset()
    {
        foreach (var t in _tweens) t.Drop();
        _tweens.Clear();
        _byTarget.Clear();
        ActiveCount = 0;
        Tweens.DefaultEase = Tweens.StandardEase;
    }

    private static bool Has(object? target) => target is not null && _byTarget.ContainsKey(target);

    private static void Count(object? target, int delta)
    {
        if (target is null) return;
        int n = _byTarget.GetValueOrDefault(target) + delta;
        if (n > 0) _byTarget[target] = n;
        else _byTarget.Remove(target);
    }
}
