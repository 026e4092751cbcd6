namespace Glyphmill.Engine.Platform;

/// <summary>Records the links opened; like the desktop opener it accepts only absolute http and https addresses.</summary>
public sealed class TestLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public List<string> Refused { get; } = new();

    /// <summary>The system has no opener for web pages: every link fails, as on a machine without a browser.</summary>
    public bool Unavailable { get; set; }

    public bool Open(string url)
    {
        if (IsWebAddress(url) && !Unavailable) { Opened.Add(url); return true; }
        Refused.Add(url ?? "");
        return false;
    }

    public static bool IsWebAddress(string? url) =>
        url is not null &&
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);
}
