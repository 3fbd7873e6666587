namespace Kubrino.Game;

/// <summary>A process-wide registry of any objects by type, for a game's own use.</summary>
public static class ServiceLocator
{
    private static readonly Dictionary<Type, object> _entries = new();

    static ServiceLocator() => Engine.resetting += Reset;

    /// <summary>Stores or replaces the entry for <typeparamref name="T"/>.</summary>
    public static void Register<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _entries[typeof(T)] = instance;
    }

    /// <summary>The entry for <typeparamref name="T"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public static T Resolve<T>() where T : class =>
        _entries.TryGetValue(typeof(T), out var o) ? (T)o : throw new KeyNotFoundException($"ServiceLocator: nothing is registered for {typeof(T).FullName}");

    public static void Reset() => _entries.Clear();
}
