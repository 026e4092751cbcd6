using System.Net.Http;
using System.Text;

namespace Glyphmill.Engine.Platform;

/// <summary>
/// One GET over HTTP(S). The time-out covers the whole exchange, headers and body, so a server that
/// drips its answer fails like one that never answers; a body larger than <see cref="MaxBodyBytes"/>
/// is not read further and the fetch fails.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    /// <summary>The largest body read by default: far above any tuning document, far below a memory problem.</summary>
    public const int DefaultMaxBodyBytes = 1 << 20;

    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public HttpWebClient(int maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        MaxBodyBytes = maxBodyBytes;
    }

    public int MaxBodyBytes { get; }

    public async Task<WebResponse> GetAsync(string url, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse(false, 0, "", "not an http or https address");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new WebResponse(false, status, "", response.ReasonPhrase is { Length: > 0 } r ? "HTTP " + status + " " + r : "HTTP " + status);
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
                return TooLarge(status);
            byte[]? body = await ReadBounded(response.Content, cts.Token).ConfigureAwait(false);
            if (body is null) return TooLarge(status);
            return new WebResponse(true, status, Decode(body, response.Content.Headers.ContentType?.CharSet), null);
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(false, 0, "", "timed out after " + timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(false, (int?)e.StatusCode ?? 0, "", e.Message);
        }
        catch (IOException e)
        {
            return new WebResponse(false, 0, "", e.Message);
        }
    }

    private WebResponse TooLarge(int status) =>
        new(false, status, "", "the answer is larger than " + MaxBodyBytes + " bytes");

    /// <summary>The body, or null as soon as it grows past the limit.</summary>
    private async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        // A byte-order mark, when present, decides.
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public void Dispose() => _http.Dispose();
}
