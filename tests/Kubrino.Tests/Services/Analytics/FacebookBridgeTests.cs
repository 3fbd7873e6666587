/*
 * Checks the Facebook bridge from start-up through sign-in and sign-out, using a simulated SDK.
 * The launch helper hooks the controller's callbacks before start-up reports anything, and each
 * callback adds a tagged line to one shared list, so the tests can compare both the values and
 * their order. Frames are stepped by hand because sign-in and sign-out finish over time.
 */
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk;
using Kubrino.Platform.Sdk.Facebook;
using Kubrino.Platform.Sdk.Firebase.Crashlytics;
using Kubrino.Tests.Services.RemoteConfig;

namespace Kubrino.Tests.Services.Analytics;

public sealed class FacebookBridgeTests : IDisposable
{
    private readonly ServicesSandbox _box = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// The callbacks are attached inside the launch hook, while the root is being set up; attached
    /// after Launch returned, they would miss the ready report.
    /// </summary>
    private FacebookController Launch(Action<FacebookController>? setUp = null)
    {
        FacebookController? fb = null;
        _box.Launch(root =>
        {
            fb = root.GetComponent<FacebookController>()!;
            fb.loggedReadyCallback = t => _calls.Add("ready:" + t);
            fb.onLoggingCallback = t => _calls.Add("logging:" + t);
            fb.loggedEvent = b => _calls.Add("event:" + b);
            fb.loggedOutCallback = () => _calls.Add("out");
            setUp?.Invoke(fb);
        });
        return fb!;
    }

    [Fact]
    public void Start_up_is_initialized_at_once_then_activates_the_app_and_reports_nobody_signed_in()
    {
        var fb = Launch();

        Assert.True(fb.Initialized);
        Assert.True(FB.IsInitialized);
        Assert.Single(AnalyticsRecorder.Events(AnalyticsSink.Facebook, FB.ActivateAppEvent));
        // The text after the colon is the token handed over, blank here because nobody is signed
        // in.
        Assert.Equal(new[] { "ready:" }, _calls);
    }

    [Fact]
    public void A_failed_initialization_is_logged_and_the_forced_state_stays()
    {
        // Has to be set before launching, since initialization runs during start-up. The
        // controller still counts as initialized afterwards, but no activation event is sent.
        FB.SimulateInitFailure = true;
        var fb = Launch();

        Assert.True(fb.Initialized);
        Assert.Equal(1, _box.Count("Failed to Initialize the Facebook SDK"));
        Assert.Empty(AnalyticsRecorder.Events(AnalyticsSink.Facebook, FB.ActivateAppEvent));
        Assert.Equal(new[] { "ready:" }, _calls);
    }

    [Fact]
    public void A_sign_in_hands_the_token_to_the_callback_only_and_a_sign_out_is_reported_when_done()
    {
        int leaving = 0;
        FacebookController.appLeaving = () => leaving++;
        var fb = Launch();
        _box.Host.StepSeconds(3.5f); // the user ids are bound: the crash log exists too
        // Drops the ready entry from start-up so that the list holds only sign-in and sign-out
        // calls.
        _calls.Clear();

        fb.LoginWithFacebook();
        _box.Host.Step();
        Assert.Equal(0f, Time.timeScale); // the sign-in screen covers the game
        _box.Host.Step();

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, leaving);
        var token = AccessToken.CurrentAccessToken!.TokenString;
        // The sign-in state is announced before the token is handed over.
        Assert.Equal(new[] { "event:True", "logging:" + token }, _calls);
        Assert.Same(AccessToken.CurrentAccessToken, fb.LastResult!.AccessToken);

        fb.LogOut();
        // Sign-out is not complete when LogOut returns; the time stepped here lets the wait end
        // and both reports arrive.
        _box.Host.StepSeconds(0.25f);
        Assert.False(FB.IsLoggedIn);
        Assert.Equal(new[] { "event:True", "logging:" + token, "event:False", "out" }, _calls);
        Assert.Equal(1, _box.Count("LogOut"));

        // The token is a credential: no log, journal or crash file holds it.
        Assert.DoesNotContain(_box.Lines(), l => l.Contains(token, StringComparison.Ordinal));
        var files = Directory.GetFiles(_box.Dir, "*", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so the game log and crash log are first shown to
        // exist.
        Assert.Contains(files, f => f.EndsWith("kubrino.log", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith(Crashlytics.FileName, StringComparison.Ordinal));
        Assert.All(files, f => Assert.DoesNotContain(token, File.ReadAllText(f)));
    }

    [Theory]
    [InlineData(SimulatedLogin.Cancel)]
    [InlineData(SimulatedLogin.Fail)]
    public void A_sign_in_that_does_not_happen_produces_only_the_cancelled_line(SimulatedLogin answer)
    {
        var fb = Launch();
        _calls.Clear();
        FB.LoginAnswer = answer;
        _box.ClearLog();

        fb.LoginWithFacebook();
        _box.Host.Step(3);

        // Compares the whole log, so a failure must look the same as a cancellation and add no
        // further line.
        Assert.Equal(new[] { "LoginWithFacebook", "Service:Kavex User cancelled login" }, _box.Lines());
        Assert.Empty(_calls);
        Assert.False(FB.IsLoggedIn);
        Assert.Equal(1f, Time.timeScale);

        fb.LogOut(); // nobody signed in: nothing to wait for
        _box.Host.StepSeconds(0.3f);
        Assert.Empty(_calls);
    }
}
