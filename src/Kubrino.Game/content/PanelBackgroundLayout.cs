using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The shared backdrop the screen manager fades in behind pop-ups.</summary>
internal static class PanelBackgroundLayout
{
    internal static Image Build(Transform root)
    {
        var bg = Img("PanelBackground", root, null, new Color(0.05f, 0.06f, 0.10f, 0f));
        Stretch(bg.gameObject);
        bg.gameObject.SetActive(false);
        return bg;
    }
}
