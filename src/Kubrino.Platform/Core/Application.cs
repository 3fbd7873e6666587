namespace Kubrino.Platform;

/// <summary>Process-wide facts and the application events (pause, focus, quit).</summary>
public static class Application
{
    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }
    public static bool quitRequested { get; private set; }
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Package identifier used in store links and logs.</summary>
    public static string identifier { get; set; } = "com.kubrino.game";
    public static string version { get; set; } = "1.0.0";
    public static string productName => "Kubrino";

    /// <summary>Where the preference store, logs and analytics files live.</summary>
    public static string persistentDataPath => DataPaths.DataDirectory;

    public static NetworkReachability internetReachability => Network.Reachability;

    /// <summary>Opens an http or https link in the system browser; anything else is refused.</summary>
    public static bool OpenURL(string url) => UrlOpener.Open(url);

    public static event Action? quitting;

    public static void Quit() => quitRequested = true;

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public static void SendPause(bool paused)
    {
        isPaused = paused;
        Engine.Broadcast(b => b.CallPause(paused));
    }

    public static void SendFocus(bool focused)
    {
        isFocused = focused;
        Engine.Broadcast(b => b.CallFocus(focused));
    }

    private static bool _quitSent;

    /// <summary>Sends the quit event once.</summary>
    public static void SendQuit()
    {
        if (_quitSent) return;
        _quitSent = true;
        Engine.Broadcast(b => b.CallQuit());
        quitting?.Invoke();
        PlayerPrefs.Save(); // values set without an explicit save must survive the exit
        isPlaying = false;
    }

    internal static void Reset()
    {
        isFocused = true;
        isPaused = false;
        quitRequested = false;
        _quitSent = false;
        targetFrameRate = -1;
        quitting = null;
    }
}
