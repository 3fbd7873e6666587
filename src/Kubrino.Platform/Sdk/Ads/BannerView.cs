namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A banner for one ad unit, of a size, at a screen edge. It appears when it loads unless hidden;
/// its impression (and paid event) comes the first time it is loaded and visible. Tapping it
/// (<see cref="AdScreen.ClickBanner"/>) raises clicked and opening; coming back raises closed.
/// Every event is raised on the SDK thread.
/// </summary>
public sealed class BannerView
{
    private bool _shown = true;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        Size = size;
        Position = position;
        Slot = new AdSlot(size.IsMediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner, adUnitId);
        AdScreen.AddBanner(this);
    }

    internal AdSlot Slot { get; }

    public string AdUnitId => Slot.AdUnitId;
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public string Headline => Size.IsMediumRectangle ? "Test ad - medium rectangle 300x250" : "Test ad - banner from the local ad network";

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? Clicked;
    public event Action<AdPaidValue>? Paid;

    public void Load(AdRequest? request) => AdCore.StartLoad(Slot, answer =>
    {
        if (answer.Error is not null)
        {
            FailedToLoad?.Invoke(answer.Error);
            return;
        }
        Loaded?.Invoke();
        AdPaidValue? paid = null;
        lock (AdCore.Gate)
            if (IsVisible && !Slot.Impressed)
            {
                Slot.Impressed = true;
                paid = Slot.PaidValue();
            }
        if (paid is not null) Paid?.Invoke(paid);
    });

    public bool IsLoaded() => Slot.IsLoaded;

    /// <summary>Loaded, not hidden and not destroyed: on screen.</summary>
    public bool IsVisible
    {
        get { lock (AdCore.Gate) return Slot.Live && Slot.Loaded && _shown; }
    }

    public void Show()
    {
        lock (AdCore.Gate)
        {
            if (!Slot.Live) return;
            _shown = true;
            if (Slot.Loaded && !Slot.Impressed)
            {
                Slot.Impressed = true;
                var paid = Slot.PaidValue();
                AdCore.Deliver(() => Paid?.Invoke(paid));
            }
        }
    }

    public void Hide()
    {
        lock (AdCore.Gate) _shown = false;
    }

    public void Destroy() => AdCore.Destroy(Slot);

    public ResponseInfo? GetResponseInfo() => Slot.CurrentResponse;

    public int GetHeightInPixels() => Size.HeightInPixels;
    public int GetWidthInPixels() => Size.WidthInPixels;

    /// <summary>Where the banner sits, in screen pixels with the origin at the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            float w = GetWidthInPixels(), h = Math.Min(GetHeightInPixels(), Screen.height);
            float x = (Screen.width - w) / 2f;
            float y = Position == AdPosition.Bottom ? 0f : Screen.height - h;
            return new Rect(x, y, w, h);
        }
    }

    public override string ToString() => $"BannerView({AdUnitId}, {Size}, {Position})";

    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseOpening() => Opening?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
}
