namespace Glyphmill.Engine.Platform;

public interface ILinkOpener
{
    /// <summary>Opens an http or https address; anything else is refused and false returned.</summary>
    bool Open(string url);
}
