/*
 * Walks the emoji catalogue's JSON to any depth, collects its strings as sprite names, and fails
 * with the list of those that have no .png beside the catalogue.
 */
using System.Text.Json;

namespace Glyphmill.Desktop.Tests;

public class CatalogueTests
{
    private static readonly string Emoji = Path.Combine(AppContext.BaseDirectory, "assets", "emoji");

    [Fact]
    public void EverySpriteTheCatalogueNamesIsShipped()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Emoji, "catalogue.json")));
        var names = new List<string>();
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // Strings outside these three properties count as sprite names, so a new
                    // descriptive field has to be excluded here or its text is reported as a
                    // missing picture.
                    foreach (var p in e.EnumerateObject())
                        if (p.Name is not ("name" or "source" or "artworkUrl")) Walk(p.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var x in e.EnumerateArray()) Walk(x);
                    break;
                case JsonValueKind.String:
                    names.Add(e.GetString()!);
                    break;
            }
        }
        Walk(doc.RootElement);
        // Without a minimum, an emptied catalogue would name no sprites and pass the check below.
        Assert.True(doc.RootElement.GetProperty("lines").GetArrayLength() >= 30);
        var missing = names.Where(n => !File.Exists(Path.Combine(Emoji, n + ".png"))).ToList();
        Assert.Empty(missing);
    }
}
