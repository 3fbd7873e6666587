namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A native ad: texts and pictures the game lays out itself. Registering the scene objects that
/// show its parts lets the network see it: its impression (and paid event) is counted at the
/// first frame one of them is active, and <see cref="AdScreen.ClickNativeAd"/> counts a click.
/// Events on the SDK thread; registration and <see cref="IsOnScreen"/> on the main thread.
/// </summary>
public sealed class NativeAd
{
    private readonly Dictionary<string, GameObject> _views = new(StringComparer.Ordinal);

    private static readonly (string headline, string body, string cta, string advertiser)[] Creatives =
    [
        ("Lantern Lane", "Build a calm little town, one lantern at a time.", "Install", "Glowfield Games"),
        ("Tidy Tiles", "Sort, slide and stack through 200 relaxing levels.", "Play now", "Mosaic Works"),
        ("Orbit Chef", "Cook across the galaxy. Free to play.", "Install", "Nebula Kitchen"),
    ];

    internal NativeAd(string adUnitId, LoadAnswer answer, int creative)
    {
        Slot = new AdSlot(AdFormat.Native, adUnitId) { Loaded = true, Response = answer.Response, ValueMicros = answer.ValueMicros };
        var c = Creatives[creative % Creatives.Length];
        Headline = "Test ad: " + c.headline;
        Body = c.body;
        CallToAction = c.cta;
        Advertiser = c.advertiser;
        Icon = TestAdArt.Icon();
        Image = TestAdArt.Image();
        AdChoicesLogo = TestAdArt.AdChoices();
    }

    internal AdSlot Slot { get; }

    public string AdUnitId => Slot.AdUnitId;
    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public string Advertiser { get; }
    public double StarRating => 4.5;
    public Texture2D Icon { get; }
    public Texture2D Image { get; }
    public Texture2D AdChoicesLogo { get; }

    public event Action<AdPaidValue>? Paid;
    public event Action? Clicked;

    public ResponseInfo? GetResponseInfo() => Slot.CurrentResponse;

    public bool RegisterIconObject(GameObject view) => Register("icon", view);
    public bool RegisterAdChoicesLogoObject(GameObject view) => Register("adchoices", view);
    public bool RegisterHeadlineObject(GameObject view) => Register("headline", view);
    public bool RegisterBodyObject(GameObject view) => Register("body", view);
    public bool RegisterCallToActionObject(GameObject view) => Register("cta", view);
    public bool RegisterAdvertiserObject(GameObject view) => Register("advertiser", view);
    public bool RegisterImageObject(GameObject view) => Register("image", view);

    public bool IsDestroyed
    {
        get { lock (AdCore.Gate) return !Slot.Live; }
    }

    /// <summary>Not destroyed and one of its registered objects is active in the scene. Main thread.</summary>
    public bool IsOnScreen
    {
        get
        {
            lock (AdCore.Gate)
            {
                if (!Slot.Live) return false;
                foreach (var go in _views.Values)
                    if (go != null && go.activeInHierarchy) return true;
                return false;
            }
        }
    }

    public void Destroy() => AdCore.Destroy(Slot);

    public override string ToString() => $"NativeAd({AdUnitId}, \"{Headline}\")";

    private bool Register(string part, GameObject view)
    {
        if (view is null || view == null) return false;
        lock (AdCore.Gate)
        {
            if (!Slot.Live) return false;
            _views[part] = view;
        }
        AdScreen.AddNative(this);
        return true;
    }

    internal bool WaitsForImpression => Slot.Live && !Slot.Impressed && _views.Count > 0;

    internal void RecordImpression()
    {
        Slot.Impressed = true;
        var paid = Slot.PaidValue();
        AdCore.Deliver(() => Paid?.Invoke(paid));
    }

    internal void RaiseClicked() => Clicked?.Invoke();
}
