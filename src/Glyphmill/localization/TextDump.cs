using System.Text;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Localization;

/// <summary>Diagnostic listing of every text label of a scene subtree, one "path\ttext" line each.</summary>
public static class TextDump
{
    /// <summary>
    /// Walks <paramref name="root"/> depth first, children in order, and appends for every node with a
    /// text label its path, a tab and the text (line feeds written as "\n", carriage returns dropped), then CR LF.
    /// </summary>
    public static void AppendTexts(StringBuilder dump, Node root, string? name)
    {
        string path = string.IsNullOrEmpty(name) ? root.Name : name + "/" + root.Name;
        var label = root.GetBehaviour<UIText>();
        if (label is not null)
        {
            dump.Append(path).Append('\t')
                .Append(label.Text.Replace("\r", "").Replace("\n", "\\n"))
                .Append("\r\n");
        }
        foreach (var child in root.Children)
            AppendTexts(dump, child, path);
    }
}
