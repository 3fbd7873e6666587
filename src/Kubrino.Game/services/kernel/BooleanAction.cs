namespace Kubrino.Game;

/// <summary>
/// Subscribers taking a bool. A fresh holder carries a placeholder subscriber so it can be fired
/// before anyone has subscribed.
/// </summary>
public class BooleanAction : BaseAction<bool>
{
    private static readonly Action<bool> Placeholder = value => Debug.Log(string.Format("I just executed Event 6 with {0}", value));

    public BooleanAction() => Action = Placeholder;
}
