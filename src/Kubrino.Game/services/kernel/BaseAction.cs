namespace Kubrino.Game;

/// <summary>
/// Subscribers without arguments. Subscribe with <c>Action += f</c>, fire with
/// <c>Action?.Invoke()</c>; clearing it after firing makes a one-shot notification.
/// </summary>
public class BaseAction : IAction
{
    public Action? Action { get; set; }

    public void Destroy() => Action = null;
}
