namespace Kubrino.Game;

/// <summary>
/// Subscribers taking an int. A fresh holder carries a placeholder subscriber so it can be fired
/// before anyone has subscribed.
/// </summary>
public class IntAction : BaseAction<int>
{
    private static readonly Action<int> Placeholder = value => Debug.Log(string.Format("I just executed Event 6 with {0}", value));

    public IntAction() => Action = Placeholder;
}
