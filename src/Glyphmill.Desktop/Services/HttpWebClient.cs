/*
 * Fetches text over http or https and reports a refused address, a timeout or a failed request as
 * a WebResponse with an error text, using one HttpClient for the life of the object.
 */
using System.Net.Http;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        // The client's own limit is off, so the token made from each call's timeout is what ends a
        // request.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<WebResponse> GetAsync(string url, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse(false, 0, "", "not an http or https address");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _http.GetAsync(uri, cts.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            // An error status keeps its code and body: a 404 gives false, 404, the page's text and
            // the reason phrase.
            return new WebResponse(response.IsSuccessStatusCode, (int)response.StatusCode, text,
                response.IsSuccessStatusCode ? null : response.ReasonPhrase ?? ("HTTP " + (int)response.StatusCode));
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(false, 0, "", "timed out");
        }
        catch (HttpRequestException e)
        {
            // Status 0 means that no HTTP status came with the failure, as when the connection
            // fails.
            return new WebResponse(false, (int?)e.StatusCode ?? 0, "", e.Message);
        }
    }

    public void Dispose() => _http.Dispose();
}
