namespace Glyphmill.Engine.Platform;

/// <summary>A file dialog that answers what the test says: the next path, or a cancel (null).</summary>
public sealed class TestFileChooser : IFileChooser
{
    public string DocumentsFolder { get; set; } = Path.Combine(Path.GetTempPath(), "glyphmill-test-documents-" + Guid.NewGuid().ToString("N")[..8]);

    public bool HasDialog { get; set; }

    /// <summary>What the dialog answers next.</summary>
    public string? NextAnswer { get; set; }

    /// <summary>What the game proposed or started from, last.</summary>
    public string? LastProposal { get; private set; }

    public Task<string?> ChooseFileToWrite(string suggestedPath)
    {
        LastProposal = suggestedPath;
        return Task.FromResult(NextAnswer);
    }

    public Task<string?> ChooseFileToRead(string folder)
    {
        LastProposal = folder;
        return Task.FromResult(NextAnswer);
    }
}
