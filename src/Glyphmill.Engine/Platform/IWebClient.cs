namespace Glyphmill.Engine.Platform;

public sealed record WebResponse(bool Success, int StatusCode, string Text, string? Error);

/// <summary>One HTTP GET with a time-out. The task completes on any thread; callers poll it from the frame loop.</summary>
public interface IWebClient
{
    Task<WebResponse> GetAsync(string url, TimeSpan timeout);
}
