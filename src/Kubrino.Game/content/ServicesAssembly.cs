using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Game.Content;

/// <summary>
/// Builds the kernel's scene object: the kernel, the Firebase bridge with the remote configuration
/// it owns (on a child object, defaults loaded from the assets folder), the AppsFlyer bridge and
/// the Facebook bridge, and the ads manager with its ad network instances.
/// The object is activated last, so the kernel finds every service when it starts.
/// </summary>
public static class ServicesAssembly
{
    public const string DefaultsAssetName = "remote_defaults.json";
    /// <summary>The configuration a live deployment publishes, served when no remote URL is set.</summary>
    public const string PublishedConfigAssetName = "remote_config.json";
    public const string KernelObjectName = "Kernel";
    public const string RemoteConfigObjectName = "RemoteConfig";

    /// <param name="beforeActivation">Adds or changes components before the kernel starts (extra services, settings).</param>
    /// <param name="defaultsAssetName">The remote defaults file in the assets folder.</param>
    public static Kernel Build(Action<GameObject>? beforeActivation = null, string defaultsAssetName = DefaultsAssetName)
    {
        var root = new GameObject(KernelObjectName);
        root.SetActive(false);
        var kernel = root.AddComponent<Kernel>();
        var firebase = root.AddComponent<FireBaseController>();
        var appsFlyer = root.AddComponent<AppFlyerController>();
        appsFlyer.appID_GP = Application.identifier;
        root.AddComponent<FacebookController>();
        AddAds(root);

        var remoteObject = new GameObject(RemoteConfigObjectName);
        remoteObject.transform.SetParent(root.transform, false);
        var remoteConfig = remoteObject.AddComponent<RemoteConfigController>();

        firebase.remoteConfigController = remoteConfig;
        kernel.fireBase = firebase;

        var text = Resources.LoadText(defaultsAssetName);
        if (text is null) Debug.LogError($"ServicesAssembly: {defaultsAssetName} was not found; remote values have no local defaults");
        else RemoteDefaultsFile.Apply(text, remoteConfig, defaultsAssetName);
        RemoteConfigService.PublishedAsset = PublishedConfigAssetName;
        Debug.Log("RemoteConfig: values from " + DescribeSource());

        beforeActivation?.Invoke(root);
        root.SetActive(true);
        return kernel;
    }

    /// <summary>Where fetches go, without the URL's query or credentials, which may carry a key.</summary>
    private static string DescribeSource()
    {
        var url = RemoteConfigService.EffectiveUrl;
        if (url is null) return "the published " + PublishedConfigAssetName;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? new UriBuilder(uri) { UserName = "", Password = "", Query = "", Fragment = "" }.Uri.ToString() : "an unusable URL";
    }

    /// <summary>
    /// The ads manager and its network instances, in choice order: the working network first and
    /// marked default, then the placeholder networks, which serve only when the remote platform
    /// names them.
    /// </summary>
    private static void AddAds(GameObject root)
    {
        root.AddComponent<AdsManager>();
        var admob = root.AddComponent<AdsInstanceAdmob>();
        var max = root.AddComponent<AdsInstanceMaxLovin>();
        max.isDefault = false;
        var ironSource = root.AddComponent<AdsInstanceIronSource>();
        ironSource.isDefault = false;

        var text = Resources.LoadText(AdsConfig.AssetName);
        if (text is null) Debug.LogError($"ServicesAssembly: {AdsConfig.AssetName} was not found; the ad networks use their built-in settings");
        else AdsConfig.Apply(text, AdsConfig.AssetName, admob, ironSource);
    }
}
