/*
 * Checks how the documents folder is read from a user-dirs file written to a temporary directory,
 * and that a missing file gives null.
 */
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Platform;

public sealed class DocumentsFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphmill-userdirs-").FullName;

    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"", "$HOME/Dokumente")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_DOCUMENTS_DIR=\"/data/docs\"  ", "/data/docs")]
    [InlineData("XDG_DOCUMENTS_DIR=$HOME/Docs", "$HOME/Docs")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void TheDocumentsFolderIsReadFromTheUsersDirsFile(string content, string? expected)
    {
        string file = Path.Combine(_dir, "user-dirs.dirs");
        File.WriteAllText(file, content);
        // Comments, other keys, surrounding blanks and the quotes are dropped, while $HOME comes
        // back unexpanded. A file without the documents key gives null, just like a missing file.
        Assert.Equal(expected, DocumentsFolderOnly.ReadUserDirs(file));
    }

    [Fact]
    public void WithoutTheFileThereIsNoneConfigured() =>
        Assert.Null(DocumentsFolderOnly.ReadUserDirs(Path.Combine(_dir, "missing")));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
