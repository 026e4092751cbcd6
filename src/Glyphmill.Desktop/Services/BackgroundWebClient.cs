using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// The HTTP client, made on a worker while the window starts (making one loads and prepares the whole
/// network stack); every fetch starts on a worker too, so the frame that asks never waits for either.
/// </summary>
public sealed class BackgroundWebClient : IWebClient, IDisposable
{
    private readonly Task<HttpWebClient> _client = Task.Run(() => new HttpWebClient());

    public Task<WebResponse> GetAsync(string url, TimeSpan timeout) =>
        Task.Run(async () => await (await _client.ConfigureAwait(false)).GetAsync(url, timeout).ConfigureAwait(false));

    public void Dispose() => _client.GetAwaiter().GetResult().Dispose();
}
