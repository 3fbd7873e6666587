using Kubrino.Platform.Tweening;
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>The coin burst's layer: a dozen coins over every screen, hidden until a burst throws them.</summary>
internal static class CoinEffectLayout
{
    public const int CoinCount = 12;

    internal static CoinEffect Build(Transform root)
    {
        var go = Node("CoinEffect", root);
        Stretch(go);
        // Coins only fly; they never take a tap from the screen under them.
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = Icon("Coin" + i, go.transform, BottomLeft, Vector2.Zero, 76f, "coin", Palette.Gold);
            coin.gameObject.SetActive(false);
        }
        var effect = go.AddComponent<CoinEffect>();
        effect.delta = new Vector3(-230f, 230f, 0f);
        effect.ease1 = Ease.OutCubic;
        effect.time1 = 1f;
        effect.time2 = 1f;
        // Coins leave in a loose stream rather than all at once, each on its own bow.
        effect.delayDelta = new Vector2(0f, 0.5f);
        effect.curve = 0.35f;
        effect.punch = 0.18f;
        return effect;
    }
}
