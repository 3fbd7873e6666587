using System.Collections;

namespace Kubrino.Platform;

/// <summary>Handle of a running frame routine. Yielding it from another routine waits for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private float _waitElapsed;
    private double _realStart;

    internal MonoBehaviour Owner { get; }
    internal int startFrame = Time.frameCount;
    public bool IsDone { get; private set; }

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
        Owner.coroutines.Remove(this);
    }

    /// <summary>Advances the routine by one frame. Returns false once it has finished.</summary>
    internal bool Step(bool initial = false)
    {
        if (IsDone) return false;
        if (!initial && !WaitOver()) return true;
        _wait = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish();
                return false;
            }
            if (IsDone) return false; // stopped from inside its own body
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested); // runs at once up to its first yield
                continue;
            }
            _wait = y;
            _waitElapsed = 0f;
            _realStart = Time.realtimeSinceStartupAsDouble;
            if (y is Coroutine other && other.IsDone) continue;
            return true;
        }
        Finish();
        return false;
    }

    private bool WaitOver()
    {
        switch (_wait)
        {
            case null:
                return true;
            case WaitForSeconds w:
                _waitElapsed += Time.deltaTime;
                return _waitElapsed >= w.seconds - 1e-5f;
            case WaitForSecondsRealtime w:
                // Wall time, not the clamped frame time: a stall counts in full.
                return Time.realtimeSinceStartupAsDouble - _realStart >= w.seconds - 1e-5;
            case Coroutine other:
                return other.IsDone;
            case CustomYieldInstruction c:
                return !c.keepWaiting;
            case Task t:
                return t.IsCompleted;
            default:
                return true;
        }
    }
}
