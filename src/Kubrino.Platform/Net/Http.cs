using System.Net;
using System.Text;

namespace Kubrino.Platform;

/// <summary>
/// HTTP GET returning text. Work runs on the thread pool through one shared client, so starting
/// a request never blocks the caller; the result arrives in the returned <see cref="HttpRequest"/>.
/// Redirects are followed only on the host that was asked (an http to https upgrade included), so
/// a configured address cannot hand the game's requests to some other server.
/// </summary>
public static class Http
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int MaxRedirects = 10;

    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        // Recycle pooled connections so DNS changes are picked up in a long session.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        // Followed by hand, so each hop's host can be checked.
        AllowAutoRedirect = false,
    })
    {
        // Each request carries its own deadline.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Starts a GET of an http or https <paramref name="url"/>. Fails (with <c>error</c> set) on a
    /// non-2xx status, a body over <paramref name="maxBytes"/>, a timeout, or a network fault;
    /// any other kind of URL fails at once.
    /// </summary>
    public static HttpRequest Get(string url, float timeoutSeconds = 10, long maxBytes = DefaultMaxBytes)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            request.Complete(0, "", "only absolute http or https URLs can be requested");
            return request;
        }
        if (float.IsNaN(timeoutSeconds) || timeoutSeconds <= 0)
        {
            request.Complete(0, "", $"invalid timeout {timeoutSeconds} s");
            return request;
        }
        if (maxBytes < 0)
        {
            request.Complete(0, "", $"invalid size limit {maxBytes} bytes");
            return request;
        }
        var timeout = float.IsPositiveInfinity(timeoutSeconds) ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(timeoutSeconds);
        _ = Task.Run(() => RunAsync(request, uri, timeout, timeoutSeconds, maxBytes));
        return request;
    }

    /// <summary>Same as <see cref="Get"/>, completing when the request is done (it never faults).</summary>
    public static Task<HttpRequest> GetAsync(string url, float timeoutSeconds = 10, long maxBytes = DefaultMaxBytes) =>
        Get(url, timeoutSeconds, maxBytes).Completion;

    private static async Task RunAsync(HttpRequest request, Uri uri, TimeSpan timeout, float timeoutSeconds, long maxBytes)
    {
        long code = 0;
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var target = uri;
            HttpResponseMessage response;
            for (int hops = 0; ; hops++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, target);
                message.Headers.UserAgent.TryParseAdd($"Kubrino/{Application.version}"); // an odd version string only drops the header
                response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                code = (long)response.StatusCode;
                if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) break;
                response.Dispose();
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (!SameHost(uri, next))
                {
                    request.Complete(code, "", $"redirect to another host refused ({next.Scheme}://{next.Authority} is not {uri.Scheme}://{uri.Authority})");
                    return;
                }
                if (hops + 1 > MaxRedirects)
                {
                    request.Complete(code, "", $"more than {MaxRedirects} redirects");
                    return;
                }
                target = next;
            }
            using var _ = response;
            string? statusError = response.IsSuccessStatusCode ? null : $"HTTP {code} {response.ReasonPhrase}".TrimEnd();
            string tooBig = $"response body is larger than the limit of {maxBytes} bytes";

            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                request.Complete(code, "", statusError ?? tooBig);
                return;
            }
            var body = await ReadCappedAsync(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Complete(code, "", statusError ?? tooBig);
                return;
            }
            request.Complete(code, Decode(body, response.Content.Headers.ContentType?.CharSet), statusError);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            request.Complete(code, "", $"timed out after {timeoutSeconds} s");
        }
        catch (HttpRequestException e)
        {
            request.Complete(code, "", "request failed: " + e.Message);
        }
        catch (Exception e)
        {
            // Whatever happens, the request must finish so a waiting routine moves on.
            request.Complete(code, "", $"request failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>
    /// The same host and port, or the same host moving from http to https (its default port
    /// changing with it); never back from https to http.
    /// </summary>
    internal static bool SameHost(Uri asked, Uri next)
    {
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return false;
        if (!string.Equals(asked.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase)) return false;
        if (next.UserInfo.Length > 0) return false;
        if (asked.Scheme == next.Scheme) return asked.Port == next.Port;
        return asked.Scheme == Uri.UriSchemeHttp && next.Scheme == Uri.UriSchemeHttps && (next.IsDefaultPort || next.Port == asked.Port);
    }

    /// <summary>Reads the whole body, or returns null as soon as it exceeds <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { /* unknown charset: UTF-8 is the web's default */ }
        }
        var preamble = encoding.GetPreamble();
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }
}
