using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Firebase.RemoteConfig;

namespace Kubrino.Game;

/// <summary>
/// Pushes the defaults to the remote-configuration service, fetches (on start-up and on pause,
/// at most once per 5-minute window of run time), activates and caches the fetched values and
/// sends the one-shot notifications.
/// </summary>
public class RemoteConfigController : SharedRemoteConfigController
{
    /// <summary>Length of a re-fetch window, in seconds since start-up.</summary>
    public const int RefetchWindowSeconds = 300;

    /// <summary>
    /// True once a fetch completed (successfully or not) and the service's text for the key is not
    /// empty; the service answers the pushed default for a key that was not fetched.
    /// </summary>
    public static bool RemoteHasValue(RemoteConfigKey key) => RemoteHasValue(key.ToString());

    public static bool RemoteHasValue(string key) =>
        FetchStatus is ConfigFetchStatus.Fetched or ConfigFetchStatus.FetchedFail
        && key is not null && RemoteConfigService.GetValue(key).StringValue.Length > 0;

    /// <summary>The service's raw value for the key; complains when no fetch has completed yet.</summary>
    public static ConfigValue GetValue(RemoteConfigKey key)
    {
        if (FetchStatus is not (ConfigFetchStatus.Fetched or ConfigFetchStatus.FetchedFail))
            Debug.LogError("don't call if not initialized'");
        return RemoteConfigService.GetValue(key.ToString());
    }

    /// <summary>The fetched value, else the pushed default, else the empty value.</summary>
    public static ConfigValue GetValue(string key) => RemoteConfigService.GetValue(key ?? "");

    public void InitRemoteConfig(IDictionary<string, object?>? defaultConfig)
    {
        SetDefaults(defaultConfig);
        FetchDataAsync(true);
    }

    /// <summary>Pushes every default (after the injected ones) to the service; a repeated key is reported and the first kept.</summary>
    public void SetDefaults(IDictionary<string, object?>? injectDict)
    {
        var map = injectDict is null ? new Dictionary<string, object?>(StringComparer.Ordinal) : new Dictionary<string, object?>(injectDict, StringComparer.Ordinal);
        foreach (var d in AllDefaultConfigs)
        {
            var key = d.GetKey();
            if (!map.TryAdd(key, d.DefaultObject)) Debug.LogError("duplicate key " + key);
        }
        RemoteConfigService.SetDefaultsAsync(map);
    }

    public void FetchData(bool first) => FetchDataAsync(first);

    /// <summary>Starts a fetch with cache expiration zero; <see cref="FetchComplete"/> handles its end on the main thread.</summary>
    public Task FetchDataAsync(bool first)
    {
        if (first) FetchStatus = ConfigFetchStatus.Fetching;
        var task = RemoteConfigService.FetchAsync(TimeSpan.Zero);
        task.ContinueWithOnMainThread(FetchComplete);
        return task;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus || !FireBaseController.DependencyStatusAvailable) return;
        int window = (int)Math.Floor(Time.realtimeSinceStartupAsDouble / RefetchWindowSeconds);
        if (window <= fetchTime) return;
        fetchTime = window;
        FetchDataAsync(!FireBaseController.FireBaseRemoteReady);
    }

    protected virtual void FetchComplete(Task task)
    {
        if (this == null) return; // the scene went away while the fetch was out

        if (task.IsCanceled)
        {
            Debug.Log("Fetch canceled.");
        }
        else if (task.IsFaulted)
        {
            Debug.Log("Fetch encountered an error.");
            FetchStatus = ConfigFetchStatus.FetchedFail;
        }
        else if (task.IsCompleted)
        {
            Debug.Log("Fetch completed successfully!");
            FetchStatus = ConfigFetchStatus.Fetched;
        }

        var info = RemoteConfigService.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Debug.Log("Fetch throttled until " + info.ThrottledEndTime.ToString("u"));
                else
                    Debug.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                if (!Activate(info)) return;
                break;
        }

        if (ReadyFired) return;
        ReadyFired = true;
        Fire(Ready, true);
        Ready.Destroy();
        Kernel.Lookup<AppFlyerController>("the LaunchApp event")?.SendEvent("LaunchApp");
        Kernel.Lookup<FireBaseController>("the app_loading event")?.LogEvent(EventNameEnum.app_loading);
    }

    /// <summary>Activates the fetched values; the first time also announces, caches and builds the level tables. False when that was done before.</summary>
    private bool Activate(ConfigInfo info)
    {
        RemoteConfigService.ActivateAsync();
        FireBaseController.FireBaseRemoteReady = true;
        if (InitializedFired) return false;
        InitializedFired = true;
        Fire(OnInitialized, true);
        OnInitialized.Destroy();
        foreach (var d in AllDefaultConfigs) d.SavePlayerPref();
        // The cache is what the next launch starts from, so it must reach the disk now.
        PlayerPrefs.Save();
        Debug.Log(string.Format("Remote data loaded and ready (last fetch time {0}).", info.FetchTime.ToString("u")));
        ResolveDataByLevel(defaultRemoteDatabase?.listIntCollectionKeys ?? Array.Empty<RemoteConfigKey>(),
            defaultRemoteDatabase?.listStringCollectionKeys ?? Array.Empty<RemoteConfigKey>());
        return true;
    }

    /// <summary>Calls every subscriber; one that throws is logged and the others still run.</summary>
    internal static void Fire(BaseAction<bool> holder, bool value)
    {
        var subscribers = holder.Action;
        if (subscribers is null) return;
        foreach (Action<bool> s in subscribers.GetInvocationList())
        {
            try { s(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
