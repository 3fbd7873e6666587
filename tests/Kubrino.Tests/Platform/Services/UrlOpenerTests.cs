/*
 * Checks which links UrlOpener accepts, in what form it passes them on, and what it reports when
 * opening fails. Most tests replace the static Handler with a recorder, so a link that passes
 * validation lands in _opened and no browser starts. Tests that set Handler to null take the real
 * process route on Linux, with PATH changed so that either no opener or a small script named
 * xdg-open is found. PATH belongs to the whole process, so those tests restore it in a finally
 * block. PlatformSandbox captures the error lines and resets UrlOpener on Dispose.
 */
using Kubrino.Platform;
using Kubrino.Tests.Platform.Storage;

namespace Kubrino.Tests.Platform.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly PlatformSandbox _box = new();
    private readonly List<string> _opened = new();

    /// <summary>
    /// Answers true as a working browser would, so a false result from Open has to come from
    /// UrlOpener's own checks.
    /// </summary>
    public UrlOpenerTests() => UrlOpener.Handler = url => { _opened.Add(url); return true; };

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// The cases cover other schemes, a scheme in mixed case, a bare path, a host without a scheme,
    /// a scheme without a host, and blank text.
    /// </summary>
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
        // An empty list shows that the refusal comes before the handler is called, not after it.
        Assert.Empty(_opened);
        var error = Assert.Single(_box.Errors);
        Assert.StartsWith("UrlOpener: refused", error);
    }

    [Fact]
    public void Refused_link_is_not_written_to_the_log()
    {
        UrlOpener.Open("file:///home/player/secret-token-123");

        // The error line may say that a link was refused but must not quote it, since a link can
        // carry private data.
        Assert.DoesNotContain("secret-token-123", Assert.Single(_box.Errors));
    }

    /// <summary>
    /// The expected text is the normalised address: scheme and host in lower case, a slash added to
    /// a bare host, the case of the path kept. Quotes, backticks, spaces, pipes and angle brackets
    /// are percent-escaped, but characters such as ; &amp; $ stay, and a shell would act on those.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store", "https://example.com/store")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/A?b=1", "https://example.com/A?b=1")]
    [InlineData("https://example.com/a;b&c|d$(id)'e'", "https://example.com/a;b&c%7Cd$(id)'e'")]
    [InlineData("https://example.com/?q=`reboot` \"x\" <y>", "https://example.com/?q=%60reboot%60%20%22x%22%20%3Cy%3E")]
    public void Passes_an_accepted_url_whole_as_one_argument(string url, string expected)
    {
        Assert.True(UrlOpener.Open(url));

        Assert.Equal(expected, Assert.Single(_opened));
        Assert.Empty(_box.Errors);

        var psi = UrlOpener.BuildStartInfo(expected);
        // Without a shell, and with the link as a single ArgumentList entry, nothing splits or
        // interprets it. Arguments has to stay empty because .NET refuses to start a process that
        // has both set.
        Assert.False(psi.UseShellExecute);
        Assert.Equal(expected, Assert.Single(psi.ArgumentList));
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
        // With no handler, Open goes on to start the system's opener process.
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
            Environment.SetEnvironmentVariable("PATH", path);
        }
        var error = Assert.Single(_box.Errors);
        Assert.StartsWith("UrlOpener: could not start", error);
        // The reason for the failure may come from an exception, yet the log entry must stay on
        // one line.
        Assert.DoesNotContain("\n", error);
    }

    /// <summary>
    /// Builds the expected link apart from UrlOpener. The path is made absolute first because Uri
    /// needs that to form a file link, and AbsoluteUri escapes characters such as spaces.
    /// </summary>
    private static string ShippedPrivacyLink => new Uri(Path.Combine(Path.GetFullPath(Resources.AssetsDirectory), "privacy.html")).AbsoluteUri;

    [Fact]
    public async Task A_page_shipped_in_the_assets_folder_opens_as_its_file_link()
    {
        Assert.True(await UrlOpener.OpenShippedPageAsync("privacy.html"));

        var link = Assert.Single(_opened);
        Assert.Equal(ShippedPrivacyLink, link);
        // Three slashes mean an empty host followed by an absolute path.
        Assert.StartsWith("file:///", link);
        Assert.Empty(_box.Errors);
    }

    /// <summary>
    /// The cases climb out of the folder, name absolute paths even with an html ending, give whole
    /// links, name files that are not html, and name a page that does not exist.
    /// Skins/../../privacy.html starts inside the folder but resolves to one level above it.
    /// </summary>
    [Theory]
    [InlineData("../README.md")]
    [InlineData("../privacy.html")]
    [InlineData("/etc/passwd")]
    [InlineData("/etc/hosts.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://example.com/privacy.html")]
    [InlineData("remote_config.json")]
    [InlineData("links.json")]
    [InlineData("missing.html")]
    [InlineData("Skins/../../privacy.html")]
    [InlineData("")]
    public async Task Nothing_but_an_html_page_inside_the_assets_folder_is_handed_to_the_browser_as_a_file(string name)
    {
        Assert.False(await UrlOpener.OpenShippedPageAsync(name));
        Assert.Empty(_opened);
        Assert.NotEmpty(_box.Errors);
    }

    [Fact]
    public async Task The_file_link_of_a_shipped_page_is_still_one_argument_of_the_opener()
    {
        // ValidateShippedPage yields the link without opening it, so the start info can be
        // inspected before the same page goes through the full route.
        var link = UrlOpener.ValidateShippedPage("privacy.html")!;
        var psi = UrlOpener.BuildStartInfo(link);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(link, Assert.Single(psi.ArgumentList));
        Assert.True(await UrlOpener.OpenShippedPageAsync("privacy.html"));
    }

    /// <summary>
    /// The script ends at once with the given code. Zero counts as opened and any other listed code
    /// as not opened, for web links and shipped pages alike.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, true)]
    [InlineData(3, false)]   // xdg-open: no tool found to open the link
    [InlineData(4, false)]   // xdg-open: the action failed
    public async Task An_opener_that_ends_with_an_error_is_a_link_not_opened(int exitCode, bool opened)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in opener is a shell script on PATH");
        UrlOpener.Handler = null;
        var bin = Path.Combine(_box.Dir, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nexit {exitCode}\n");
        // Without the execute bit the script could not be started. The Windows check is there
        // because SetUnixFileMode is not supported on that platform.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // Put in front of the old PATH, so this script is found before any xdg-open the machine
        // has.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        try
        {
            // Awaited inside the try block, so PATH is not restored until the opener has been
            // found and has ended.
            Assert.Equal(opened, await UrlOpener.OpenAsync("https://example.com/"));
            Assert.Equal(opened, await UrlOpener.OpenShippedPageAsync("privacy.html"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    [SkippableFact]
    public async Task An_opener_still_running_after_its_wait_counts_as_a_browser_that_took_the_link()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in opener is a shell script on PATH");
        UrlOpener.Handler = null;
        var bin = Path.Combine(_box.Dir, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        // The sleep must last longer than OpenerWait plus the 2.5 s of slack below, or the test
        // could not tell giving up the wait from waiting for the end. With exec the shell becomes
        // the sleep, so one process remains.
        File.WriteAllText(opener, "#!/bin/sh\nexec sleep 8\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // The old PATH stays behind the new folder because the script itself has to find sleep.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        try
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Assert.True(await UrlOpener.OpenAsync("https://example.com/"));
            // The lower bound shows that the opener was given its full wait, and the upper bound
            // that OpenAsync then returned without waiting for it to end.
            Assert.InRange(sw.Elapsed, UrlOpener.OpenerWait - TimeSpan.FromSeconds(0.5), UrlOpener.OpenerWait + TimeSpan.FromSeconds(2.5));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
