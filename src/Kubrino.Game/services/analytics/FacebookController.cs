using System.Collections;
using Kubrino.Platform.Sdk.Facebook;

namespace Kubrino.Game;

/// <summary>
/// The Facebook bridge: starts the SDK, reports app activation and runs the optional sign-in.
/// It is initialized at once by default so the kernel never waits for Facebook. The access token
/// is handed only to the callbacks; it is never written to a log.
/// </summary>
public class FacebookController : BaseService
{
    public const string ReadPermission = "public_profile";
    public const float LogOutPollSeconds = 0.1f;

    /// <summary>Check the sign-in at start-up when the SDK is already initialized.</summary>
    public bool login;
    public bool forceInitialized = true;

    /// <summary>The current token at start-up, or "" when nobody is signed in.</summary>
    public Action<string>? loggedReadyCallback;
    /// <summary>The new token after a sign-in.</summary>
    public Action<string>? onLoggingCallback;
    public Action? loggedOutCallback;
    /// <summary>True after a sign-in, false after a sign-out.</summary>
    public Action<bool>? loggedEvent;

    private LoginResult? _result;
    private Coroutine? _logOutRoutine;

    /// <summary>
    /// Called just before the sign-in screen takes over, so the return to the game is not taken
    /// for a focus return that shows an ad. The ads manager sets it; nothing by default.
    /// </summary>
    public static Action? appLeaving { get; set; }

    static FacebookController() => Engine.resetting += () => appLeaving = null;

    /// <summary>The last sign-in result.</summary>
    public LoginResult? LastResult => _result;

    public override void Register()
    {
        Initialized = forceInitialized;
        if (!FB.IsInitialized)
        {
            FB.Init(InitCallback, OnHideUnity);
            return;
        }
        FB.ActivateApp();
        Initialized = true;
        if (login) CheckPlayFab();
    }

    public void InitCallback()
    {
        if (this == null) return;
        if (FB.IsInitialized)
        {
            FB.ActivateApp();
            Initialized = true;
            CheckPlayFab();
            return;
        }
        loggedReadyCallback?.Invoke("");
        Debug.Log("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The game stands still while the Facebook screens cover it.</summary>
    public void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    /// <summary>Tells the ready callback the current token, or "" when nobody is signed in.</summary>
    public void CheckPlayFab()
    {
        var token = FB.IsLoggedIn ? AccessToken.CurrentAccessToken : null;
        loggedReadyCallback?.Invoke(token?.TokenString ?? "");
    }

    public void LoginWithFacebook()
    {
        Debug.Log("LoginWithFacebook");
        appLeaving?.Invoke();
        FB.LogInWithReadPermissions(new[] { ReadPermission }, AuthCallback);
    }

    public void AuthCallback(LoginResult result)
    {
        if (this == null) return;
        var token = FB.IsLoggedIn ? AccessToken.CurrentAccessToken : null;
        if (token is null)
        {
            UIDebugLog.Log("User cancelled login", LogType.Service);
            return;
        }
        loggedEvent?.Invoke(true);
        _result = result;
        Debug.Log("Facebook user id " + token.UserId);
        UIDebugLog.Log("Facebook login completed for user " + token.UserId, LogType.Service);
        onLoggingCallback?.Invoke(token.TokenString);
    }

    public void LogOut()
    {
        Debug.Log("LogOut");
        if (!FB.IsLoggedIn) return;
        FB.LogOut();
        if (_logOutRoutine is not null) StopCoroutine(_logOutRoutine);
        _logOutRoutine = StartCoroutine(WaitLoggedOut());
    }

    private IEnumerator WaitLoggedOut()
    {
        while (FB.IsLoggedIn) yield return new WaitForSeconds(LogOutPollSeconds);
        _logOutRoutine = null;
        loggedEvent?.Invoke(false);
        loggedOutCallback?.Invoke();
    }
}
