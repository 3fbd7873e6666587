namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Loads native ads for one ad unit; each fill hands over a new <see cref="NativeAd"/>. Events on the SDK thread.</summary>
public sealed class NativeAdLoader
{
    private readonly AdSlot _slot;
    private static int _served;

    public NativeAdLoader(string adUnitId) => _slot = new AdSlot(AdFormat.Native, adUnitId);

    public string AdUnitId => _slot.AdUnitId;

    public event Action<NativeAd>? NativeAdLoaded;
    public event Action<AdError>? FailedToLoad;

    public void Load(AdRequest? request) => AdCore.StartLoad(_slot, answer =>
    {
        if (answer.Error is not null)
        {
            FailedToLoad?.Invoke(answer.Error);
            return;
        }
        int n = AdCore.IsDeterministic ? 0 : Interlocked.Increment(ref _served);
        NativeAdLoaded?.Invoke(new NativeAd(_slot.AdUnitId, answer, n));
    });

    /// <summary>True while a load waits for its answer.</summary>
    public bool IsLoading
    {
        get { lock (AdCore.Gate) return _slot.Live && _slot.Loading; }
    }

    public override string ToString() => $"NativeAdLoader({AdUnitId})";
}
