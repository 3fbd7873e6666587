using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The tap hand the screen manager keeps on the pointer while it is switched on.</summary>
internal static class HandLayout
{
    internal static Image Build(Transform root)
    {
        var hand = Icon("Hand", root, BottomLeft, Vector2.Zero, 160f, "hand", Color.white);
        var rect = hand.GetComponent<RectTransform>()!;
        // The fingertip sits on the pointer.
        rect.pivot = new Vector2(0.3f, 0.92f);
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        return hand;
    }
}
