using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The game's native-ad panel: a card under the win card, above the banner, with the places of the
/// ad's icon, ad-choices logo, headline, advertiser and call to action. The ad fills it once the
/// ad networks run; the front end draws it there as a marked test ad whenever the win screen is
/// up. The panel helper and its revenue receiver live on an object of their own, which stays
/// active whatever screen shows.
/// </summary>
internal static class NativeAdPanelLayout
{
    internal static readonly Vector2 PanelCentre = new(0f, -625f);
    internal static readonly Vector2 PanelSize = new(900f, 250f);

    internal static AdsMAXHelper Build(Transform servicesParent, Transform winScreen)
    {
        var owner = new GameObject("NativeAds");
        owner.transform.SetParent(servicesParent, false);
        var helper = owner.AddComponent<AdsMAXHelper>();
        helper.kavexHelper = owner.AddComponent<OldKavexHelper>();
        var text = Resources.LoadText(AdsConfig.AssetName);
        if (text is not null) AdsConfig.Apply(text, AdsConfig.AssetName, nativePanel: helper);

        var panel = Node("NativeAdPanel", winScreen);
        Box(panel, Center, PanelCentre, PanelSize);
        helper.adNatovePannel = panel;
        var p = panel.transform;
        helper.adIcon = Element<AdImageElement>("AdIcon", p, new Vector2(0f, 0.5f), new Vector2(120f, -20f), new Vector2(150f, 150f));
        helper.adChoices = Element<AdImageElement>("AdChoices", p, TopRight, new Vector2(-34f, -34f), new Vector2(40f, 40f));
        helper.adHeadline = Element<AdTextElement>("AdHeadline", p, Center, new Vector2(-40f, 10f), new Vector2(480f, 60f));
        helper.adAdvertiser = Element<AdTextElement>("AdAdvertiser", p, TopLeft, new Vector2(260f, -34f), new Vector2(300f, 40f));
        helper.adCallToAction = Element<AdTextElement>("AdCallToAction", p, new Vector2(1f, 0.5f), new Vector2(-120f, -20f), new Vector2(200f, 80f));
        // Shown once an ad has filled it.
        panel.SetActive(false);
        return helper;
    }

    private static T Element<T>(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size) where T : MonoBehaviour, new()
    {
        var go = Node(name, parent);
        Box(go, anchor, centre, size);
        return go.AddComponent<T>();
    }
}
