/*
 * Checks which links UrlOpener accepts, in what form it passes them on and how it reports failure.
 * The constructor installs a handler that records the URL and returns true, so Open can be tested
 * without starting a browser. PlatformSandbox captures the log lines and restores the default
 * handler on dispose. The process settings are checked separately through BuildStartInfo, which
 * starts nothing.
 */
using Kubrino.Platform;
using Kubrino.Tests.Platform.Storage;

namespace Kubrino.Tests.Platform.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly PlatformSandbox _box = new();
    private readonly List<string> _opened = new();

    public UrlOpenerTests() => UrlOpener.Handler = url => { _opened.Add(url); return true; };

    public void Dispose() => _box.Dispose();

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://files.example/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("www.example.com")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("  ")]
    public void Refuses_anything_but_absolute_http_and_https(string url)
    {
        Assert.False(UrlOpener.Open(url));
        // The scheme check has to come before the handler: a refused link must not reach it, and
        // exactly one error is logged.
        Assert.Empty(_opened);
        var error = Assert.Single(_box.Errors);
        Assert.StartsWith("UrlOpener: refused", error);
    }

    [Fact]
    public void Refused_link_is_not_written_to_the_log()
    {
        UrlOpener.Open("file:///home/player/secret-token-123");

        // The error is still logged, but without the link's text, which may hold private data.
        Assert.DoesNotContain("secret-token-123", Assert.Single(_box.Errors));
    }

    [Theory]
    [InlineData("https://example.com/store", "https://example.com/store")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/A?b=1", "https://example.com/A?b=1")]
    [InlineData("https://example.com/a;b&c|d$(id)'e'", "https://example.com/a;b&c%7Cd$(id)'e'")]
    [InlineData("https://example.com/?q=`reboot` \"x\" <y>", "https://example.com/?q=%60reboot%60%20%22x%22%20%3Cy%3E")]
    public void Passes_an_accepted_url_whole_as_one_argument(string url, string expected)
    {
        Assert.True(UrlOpener.Open(url));

        // The handler receives the normalised URL: scheme and host in lower case, "/" added to a
        // bare host and characters such as "|" escaped as %7C. The case of the path is kept, as in
        // /A.
        Assert.Equal(expected, Assert.Single(_opened));
        Assert.Empty(_box.Errors);

        var psi = UrlOpener.BuildStartInfo(expected);
        // With no shell and a single ArgumentList entry, characters such as ; & and $( ) stay part
        // of the URL and are not read as commands.
        Assert.False(psi.UseShellExecute);
        Assert.Equal(expected, Assert.Single(psi.ArgumentList));
        // ProcessStartInfo accepts either Arguments or ArgumentList, not both, so this one has to
        // stay empty.
        Assert.Equal("", psi.Arguments);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe", "powershell" });
    }

    [Fact]
    public void A_handler_that_fails_is_reported_as_failure()
    {
        UrlOpener.Handler = _ => false;

        Assert.False(UrlOpener.Open("https://example.com/"));
    }

    [SkippableFact]
    public void An_opener_that_cannot_start_logs_one_line_and_returns_false()
    {
        // Elsewhere the opener is found outside PATH and a real browser would open.
        Skip.IfNot(OperatingSystem.IsLinux(), "hiding the opener through PATH works on Linux only");
        // Null removes the recording handler, so Open goes on to the system opener.
        UrlOpener.Handler = null;
        var path = Environment.GetEnvironmentVariable("PATH");
        // With an empty PATH the system opener cannot be found, so no browser starts.
        Environment.SetEnvironmentVariable("PATH", _box.Dir);
        try
        {
            Assert.False(UrlOpener.Open("https://example.com/"));
        }
        finally
        {
            // PATH is shared by the whole process, so it is put back even when the assert above
            // fails.
            Environment.SetEnvironmentVariable("PATH", path);
        }
        var error = Assert.Single(_box.Errors);
        Assert.StartsWith("UrlOpener: could not start", error);
        // The message stays on one line, so a start failure takes up a single log entry.
        Assert.DoesNotContain("\n", error);
    }
}
