using System.Text.Json;

namespace Kubrino.Game.Content;

/// <summary>
/// The web addresses of the build (the "links.json" asset): the app store, whose page for this
/// application follows a five-star rating, and the privacy policy: a web address, or the name of a
/// page shipped in the assets folder (by default our own <c>privacy.html</c>). An address that is
/// neither is dropped with a log line, and the button that needs it says it cannot open it.
/// </summary>
public sealed class BuildLinks
{
    public const string AssetName = "links.json";
    public const string DefaultStoreAddress = "https://play.google.com";
    /// <summary>The privacy policy shipped with the game, in the assets folder.</summary>
    public const string DefaultPrivacyAddress = "privacy.html";

    public string storeAddress { get; init; } = DefaultStoreAddress;
    public string privacyAddress { get; init; } = DefaultPrivacyAddress;

    public static BuildLinks Load(string name = AssetName)
    {
        var text = Resources.LoadText(name);
        if (text is null) return new BuildLinks();
        return FromJson(text, name);
    }

    public static BuildLinks FromJson(string json, string source = AssetName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"BuildLinks: \"{source}\" does not hold an object of addresses; the built-in addresses are used");
                return new BuildLinks();
            }
            return new BuildLinks
            {
                storeAddress = Read(root, nameof(storeAddress), DefaultStoreAddress, source),
                privacyAddress = Read(root, nameof(privacyAddress), DefaultPrivacyAddress, source, shippedPage: true),
            };
        }
        catch (Exception e)
        {
            // Not JSON, or JSON the reader cannot turn into text (a lone surrogate escape).
            Debug.LogError($"BuildLinks: \"{source}\" cannot be read ({e.GetType().Name}: {e.Message}); the built-in addresses are used");
            return new BuildLinks();
        }
    }

    private static string Read(JsonElement root, string name, string fallback, string source, bool shippedPage = false)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var v)) return fallback;
        var text = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        if (IsWebAddress(text) || shippedPage && IsShippedPageName(text)) return text;
        Debug.LogError($"BuildLinks: {name} in \"{source}\" is not an http(s) address{(shippedPage ? " nor a shipped .html page" : "")}; that link opens nothing");
        return "";
    }

    /// <summary>
    /// The plain file name of an .html page in the assets folder ("privacy.html"): letters, digits,
    /// '-', '_' and '.', no folder. Whether the file is there is checked when it is opened.
    /// </summary>
    public static bool IsShippedPageName(string? text) =>
        text is { Length: > 5 } && text.EndsWith(".html", StringComparison.Ordinal) && char.IsAsciiLetterOrDigit(text[0])
        && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') && !text.Contains("..", StringComparison.Ordinal);

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
