using System.ComponentModel;
using System.Diagnostics;

namespace Kubrino.Platform;

/// <summary>
/// Opens http and https links in the system browser. The opener is started directly, never
/// through a shell, with the URL as one argument, so nothing in a link can become a command.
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
