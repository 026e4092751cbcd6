/*
 * Checks how pictures are packed into the texture atlas and how sprite names lead to the keys they
 * are packed under. Shapes drawn by ShapePainter and picture files listed by Atlas.AssetFiles go
 * into Atlas.Prepare, and the tests read back the placed rectangles, the used height and the mip
 * levels. The boot atlas is checked against the shapes alone, and the full one against a separate
 * Prepare call on the same input.
 */
using Glyphmill.Desktop.Rendering;

namespace Glyphmill.Desktop.Tests;

public class AtlasTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void EveryShapeAndSmallPictureIsPackedWithoutOverlapAboveTheGlyphSpace()
    {
        var files = Atlas.AssetFiles(Assets, "emoji", "ui").ToList();
        var shapes = ShapePainter.Pictures().ToList();
        var pixels = Atlas.Prepare(shapes, files);

        var keys = pixels.Placed.Select(p => p.key).ToHashSet();
        Assert.Superset(shapes.Select(s => s.Key).ToHashSet(), keys);
        Assert.Superset(files.Select(f => f.key).ToHashSet(), keys);

        // Glyphs are packed below the used rows, so pictures must all sit above them, apart from each other.
        Assert.InRange(pixels.UsedHeight, 1, Atlas.Height / 2);
        var placed = pixels.Placed;
        foreach (var p in placed) Assert.True(p.y + p.h <= pixels.UsedHeight && p.x + p.w <= Atlas.Width, p.key + " is outside");
        for (int i = 0; i < placed.Count; i++)
        for (int j = i + 1; j < placed.Count; j++)
        {
            var a = placed[i];
            var b = placed[j];
            // One rectangle must end at or before the other's start on at least one axis. Touching
            // edges count as apart: x 0 with width 10 passes beside x 10.
            bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
            Assert.True(apart, a.key + " overlaps " + b.key);
        }
        // A full chain of mip levels, down to one texel.
        Assert.Equal(13, pixels.Levels.Count);
    }

    [Fact]
    public async Task TheLoadingScreensAtlasHoldsTheShapesAloneAndTheWholeOnePacksAsBefore()
    {
        var files = Atlas.AssetFiles(Assets, "emoji", "ui").ToList();
        var shapes = ShapePainter.Pictures().ToList();
        var (boot, full) = Atlas.PrepareBootAndFullAsync(shapes, files);

        var small = await boot;
        // Both key lists are sorted because packing order is free here; equality also rejects file
        // pictures and duplicate keys.
        Assert.Equal(shapes.Select(s => s.Key).Order(), small.Placed.Select(p => p.key).Order());
        Assert.InRange(small.UsedHeight, 1, Atlas.BootPictureRows);
        Assert.Equal(Atlas.BootWidth * Atlas.BootHeight * 4, small.Levels[0].Length);
        // Compares positions and list order as well as keys, so packing must give the same result
        // each time for the same input.
        Assert.Equal(Atlas.Prepare(shapes, files).Placed, (await full).Placed);
    }

    [Fact]
    public void AnUnreadablePictureIsLeftOutAndTheRestIsPacked()
    {
        string dir = Path.Combine(Path.GetTempPath(), "glyphmill-atlas-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "ui"));
        try
        {
            // The text cannot be decoded as a picture, while the valid icon beside it shows that
            // one failure does not stop the rest.
            File.WriteAllText(Path.Combine(dir, "ui", "broken.png"), "not a picture");
            File.Copy(Path.Combine(Assets, "ui", "icon.png"), Path.Combine(dir, "ui", "icon.png"));
            var pixels = Atlas.Prepare(Array.Empty<Atlas.Generated>(), Atlas.AssetFiles(dir, "ui").ToList());
            Assert.Equal(new[] { "ui/icon" }, pixels.Placed.Select(p => p.key));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A bare name yields a key in both folders, emoji first; a folder in the name narrows it to
    /// one, and the extension is dropped.
    /// </summary>
    [Theory]
    [InlineData("egg_1f95a", new[] { "emoji/egg_1f95a", "ui/egg_1f95a" })]
    [InlineData("emoji/egg_1f95a", new[] { "emoji/egg_1f95a" })]
    [InlineData("ui/icon.png", new[] { "ui/icon" })]
    public void SpriteNamesMapToAtlasKeys(string name, string[] keys) =>
        Assert.Equal(keys, TextureStore.Keys(name));
}
