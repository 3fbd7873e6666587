namespace Kubrino.Game.Content;

/// <summary>
/// Builds the kernel's scene object: the kernel, the Firebase bridge with the remote configuration
/// it owns (on a child object, defaults loaded from the assets folder), the AppsFlyer bridge and
/// the Facebook bridge.
/// The object is activated last, so the kernel finds every service when it starts.
/// </summary>
public static class ServicesAssembly
{
    public const string DefaultsAssetName = "remote_defaults.json";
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

        var remoteObject = new GameObject(RemoteConfigObjectName);
        remoteObject.transform.SetParent(root.transform, false);
        var remoteConfig = remoteObject.AddComponent<RemoteConfigController>();

        firebase.remoteConfigController = remoteConfig;
        kernel.fireBase = firebase;

        var text = Resources.LoadText(defaultsAssetName);
        if (text is null) Debug.LogError($"ServicesAssembly: {defaultsAssetName} was not found; remote values have no local defaults");
        else RemoteDefaultsFile.Apply(text, remoteConfig, defaultsAssetName);

        beforeActivation?.Invoke(root);
        root.SetActive(true);
        return kernel;
    }
}
