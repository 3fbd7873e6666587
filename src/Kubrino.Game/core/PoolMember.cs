namespace Kubrino.Game;

/// <summary>Marks an instance made by a <see cref="SimplePool"/> pool and points back at it.</summary>
public sealed class PoolMember : MonoBehaviour
{
    public SimplePool.Pool? myPool;

    /// <summary>True while the instance sits on its pool's stack; a second park is refused.</summary>
    internal bool parked;
}
