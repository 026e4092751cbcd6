namespace Glyphmill.Engine.Platform;

/// <summary>
/// Answers GETs from canned responses, matched by the address without its query (or by a handler).
/// Unknown addresses answer 404; without network every request fails. With <see cref="HoldResponses"/> set,
/// answers wait until <see cref="ReleaseAll"/>.
/// </summary>
public sealed class TestWebClient : IWebClient
{
    private readonly TestNetwork _network;
    private readonly Dictionary<string, WebResponse> _canned = new(StringComparer.Ordinal);
    private readonly List<(string Url, TaskCompletionSource<WebResponse> Tcs)> _held = new();

    public TestWebClient(TestNetwork network) => _network = network;

    public List<string> Requests { get; } = new();

    /// <summary>Decides the answer for an address before the canned table; null falls through.</summary>
    public Func<string, WebResponse?>? Handler { get; set; }

    public bool HoldResponses { get; set; }

    public void SetResponse(string urlWithoutQuery, string body, int status = 200) =>
        _canned[urlWithoutQuery] = new WebResponse(status is >= 200 and < 300, status, body, status is >= 200 and < 300 ? null : $"HTTP {status}");

    public void SetResponse(string urlWithoutQuery, WebResponse response) => _canned[urlWithoutQuery] = response;

    public Task<WebResponse> GetAsync(string url, TimeSpan timeout)
    {
        Requests.Add(url);
        if (HoldResponses)
        {
            var tcs = new TaskCompletionSource<WebResponse>();
            _held.Add((url, tcs));
            return tcs.Task;
        }
        return Task.FromResult(Answer(url));
    }

    /// <summary>Answers every held request.</summary>
    public void ReleaseAll()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (url, tcs) in held) tcs.TrySetResult(Answer(url));
    }

    private WebResponse Answer(string url)
    {
        if (!_network.Reachable) return new WebResponse(false, 0, "", "Network unreachable");
        var handled = Handler?.Invoke(url);
        if (handled is not null) return handled;
        int q = url.IndexOf('?');
        var key = q >= 0 ? url[..q] : url;
        return _canned.TryGetValue(key, out var r) || _canned.TryGetValue(url, out r)
            ? r
            : new WebResponse(false, 404, "", "HTTP 404");
    }
}
