using System.ComponentModel;
using System.Diagnostics;

namespace Kubrino.Platform;

/// <summary>
/// Opens http and https links, and the pages shipped in the assets folder, in the system browser.
/// The opener is started directly, never through a shell, with the URL as one argument, so nothing
/// in a link can become a command.
/// </summary>
public static class UrlOpener
{
    /// <summary>When set, receives each accepted URL instead of the system opener (tests).</summary>
    public static Func<string, bool>? Handler { get; set; }

    /// <summary>Opens <paramref name="url"/> if it is an absolute http or https URL; false otherwise or when the opener fails.</summary>
    public static bool Open(string url)
    {
        var accepted = Validate(url);
        if (accepted is null) return false;
        var handler = Handler;
        if (handler is not null) return handler(accepted);
        try
        {
            using var process = Process.Start(BuildStartInfo(accepted));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Debug.LogError($"UrlOpener: could not start {OpenerCommand()} ({e.Message})");
            return false;
        }
    }

    /// <summary>How long an opener that has not ended yet is waited for before the link counts as opened.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Opens <paramref name="url"/> (absolute http or https) in the system browser. The task ends
    /// true once the opener has ended well, or is still running after <see cref="OpenerWait"/> (a
    /// browser it started in its place); false when the link is refused, the opener cannot be
    /// started or it ends with an error (no browser could be started).
    /// </summary>
    public static Task<bool> OpenAsync(string url)
    {
        var accepted = Validate(url);
        return accepted is null ? Task.FromResult(false) : LaunchAsync(accepted);
    }

    /// <summary>
    /// Opens a page shipped with the game in the system browser, as a <c>file:</c> link: only an
    /// existing <c>.html</c> file inside the assets folder (<see cref="Resources.AssetsDirectory"/>),
    /// named by its path there, is accepted, so no other file can be handed to the browser. Ends as
    /// <see cref="OpenAsync"/> does.
    /// </summary>
    public static Task<bool> OpenShippedPageAsync(string name)
    {
        var accepted = ValidateShippedPage(name);
        return accepted is null ? Task.FromResult(false) : LaunchAsync(accepted);
    }

    /// <summary>The <c>file:</c> link of the shipped page <paramref name="name"/>, or null (logged) when it is refused.</summary>
    internal static string? ValidateShippedPage(string? name)
    {
        if (name is null || !name.EndsWith(".html", StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogError("UrlOpener: refused a shipped page that is not an .html file");
            return null;
        }
        var path = Resources.Resolve(Resources.AssetsDirectory, name);
        if (path is null) return null;
        if (!File.Exists(path))
        {
            Debug.LogError($"UrlOpener: the shipped page \"{name}\" is missing from {Resources.AssetsDirectory}");
            return null;
        }
        return new Uri(path).AbsoluteUri;
    }

    private static async Task<bool> LaunchAsync(string accepted)
    {
        var handler = Handler;
        if (handler is not null) return handler(accepted);
        Process? process;
        try
        {
            process = Process.Start(BuildStartInfo(accepted));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Debug.LogError($"UrlOpener: could not start {OpenerCommand()} ({e.Message})");
            return false;
        }
        if (process is null) return false;
        using (process)
        {
            using var wait = new CancellationTokenSource(OpenerWait);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (process.ExitCode == 0) return true;
            Debug.LogError($"UrlOpener: {OpenerCommand()} could not open the link (exit code {process.ExitCode})");
            return false;
        }
    }

    /// <summary>The normalised URL to open, or null (after logging why) when it is refused.</summary>
    internal static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogError("UrlOpener: refused a link that is not an absolute URL");
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            // The scheme alone: the rest of a link may carry tokens.
            Debug.LogError($"UrlOpener: refused a \"{uri.Scheme}\" link; only http and https are opened");
            return null;
        }
        if (uri.Host.Length == 0)
        {
            Debug.LogError("UrlOpener: refused a link without a host");
            return null;
        }
        return uri.AbsoluteUri;
    }

    internal static ProcessStartInfo BuildStartInfo(string url)
    {
        var psi = new ProcessStartInfo(OpenerCommand()) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static string OpenerCommand() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    internal static void ResetForHost() => Handler = null;
}
