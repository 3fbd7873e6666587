/*
 * Exercises Http against a LoopbackServer on the local machine, with no outside network needed.
 * The table tests cover finished requests, the redirect rule and URLs rejected up front; the
 * remaining tests follow one request through waiting, timeout and connection failure. xUnit builds
 * a new instance of the class for each test case, so each one has its own server and a release of
 * /hold in one cannot affect another.
 */
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Services;

public sealed class HttpTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// A null text skips the body check, while a null errorPart demands that no error is set. An
    /// HTTP error status keeps its body and sets an error as well; the oversized and refused cases
    /// leave the text empty but still report the status that was received.
    /// </summary>
    [Theory]
    [InlineData("/ok", Http.DefaultMaxBytes, 200, "hello 关卡 ✓", null)]
    [InlineData("/redirect", Http.DefaultMaxBytes, 200, "hello 关卡 ✓", null)]
    [InlineData("/latin1", Http.DefaultMaxBytes, 200, "café", null)]
    [InlineData("/bom", Http.DefaultMaxBytes, 200, "{}", null)]
    [InlineData("/exact", 1000L, 200, null, null)] // exactly at the limit is fine
    [InlineData("/missing", Http.DefaultMaxBytes, 404, "no such page", "404")]
    [InlineData("/error", Http.DefaultMaxBytes, 500, "boom", "500")]
    [InlineData("/big", 1000L, 200, "", "limit of 1000 bytes")] // declared length over the limit
    [InlineData("/big-chunked", 1000L, 200, "", "limit of 1000 bytes")] // no length: counted while reading
    [InlineData("/redirect-away", Http.DefaultMaxBytes, 302, "", "redirect to another host refused (http://localhost:")]
    [InlineData("/redirect-loop", Http.DefaultMaxBytes, 307, "", "more than 10 redirects")]
    public async Task Get_reports_text_status_and_errors(string path, long maxBytes, long code, string? text, string? errorPart)
    {
        // The outer limit of 20 seconds is longer than the request's own 10, so a client that
        // fails to time out ends as a failed test and not as a hung run.
        var request = await Http.GetAsync(_server.Url(path), 10, maxBytes).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(request.isDone);
        Assert.False(request.keepWaiting);
        Assert.Equal(code, request.responseCode);
        if (text is not null) Assert.Equal(text, request.text);
        if (errorPart is null) Assert.Null(request.error);
        else Assert.Contains(errorPart, request.error);
        // The /exact row passes null for the text because its body is long; the length is compared
        // here, which shows that nothing was cut off at the limit.
        if (path == "/exact") Assert.Equal(1000, request.text.Length);
    }

    /// <summary>
    /// Ports are compared with scheme defaults filled in, so no port and :80 match for http. Moving
    /// from http to https on default ports is accepted although 80 becomes 443, while an explicit
    /// change from 80 to 81 is refused. User info in the target also causes a refusal.
    /// </summary>
    [Theory]
    [InlineData("http://example.test/a", "http://example.test/b", true)]
    [InlineData("http://EXAMPLE.test/a", "http://example.test:80/b", true)]
    [InlineData("http://example.test/a", "https://example.test/b", true)] // upgrade to https
    [InlineData("http://example.test:8080/a", "https://example.test:8080/b", true)]
    [InlineData("https://example.test/a", "http://example.test/b", false)] // no downgrade
    [InlineData("http://example.test/a", "http://example.test:81/b", false)]
    [InlineData("http://example.test/a", "http://other.test/b", false)]
    [InlineData("http://example.test/a", "http://example.test.other.test/b", false)]
    [InlineData("http://example.test/a", "http://user@example.test/b", false)]
    [InlineData("http://example.test/a", "ftp://example.test/b", false)]
    public void Redirects_stay_on_the_asked_host(string asked, string next, bool followed) =>
        Assert.Equal(followed, Http.SameHost(new Uri(asked), new Uri(next)));

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/ok")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Non_http_url_fails_at_once(string url)
    {
        // Nothing is awaited: the request must come back already finished, with code 0 because no
        // response was received.
        var request = Http.Get(url);

        Assert.True(request.isDone);
        Assert.Contains("http", request.error);
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.text);
    }

    [Fact]
    public async Task Get_returns_before_the_server_answers_and_completes_later()
    {
        var request = Http.Get(_server.Url("/hold"));

        // These checks cannot race with an answer, since /hold stays silent until Release is
        // called below.
        Assert.False(request.isDone);
        Assert.True(request.keepWaiting);
        Assert.Null(request.error);
        Assert.Equal("", request.text);

        _server.Release();
        await WaitDone(request);
        Assert.Null(request.error);
        Assert.Equal("released", request.text);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        // Release is not called here, so the 0.3 second limit is what ends the request.
        var request = Http.Get(_server.Url("/hold"), timeoutSeconds: 0.3f);

        await WaitDone(request);
        Assert.Contains("timed out", request.error);
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public async Task A_closed_port_fails_cleanly()
    {
        // No server is started on the port that FreePort returns, so the connection itself is
        // expected to fail, before any status exists.
        var request = await Http.GetAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/").WaitAsync(TimeSpan.FromSeconds(20));

        Assert.StartsWith("request failed", request.error);
        Assert.Equal(0, request.responseCode);
    }

    /// <summary>
    /// Polls isDone every 10 ms for up to 20 seconds. The final assert separates a finished request
    /// from an expired wait, so callers can check the result straight after.
    /// </summary>
    private static async Task WaitDone(HttpRequest request)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!request.isDone && DateTime.UtcNow < until) await Task.Delay(10);
        Assert.True(request.isDone, "the request did not finish");
    }
}
