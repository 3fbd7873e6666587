namespace Kubrino.Game;

/// <summary>Subscribers taking a <typeparamref name="T"/>; see <see cref="BaseAction"/>.</summary>
public class BaseAction<T> : IAction
{
    public Action<T>? Action { get; set; }

    public void Destroy() => Action = null;
}
