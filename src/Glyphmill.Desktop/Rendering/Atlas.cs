using System.Collections.Concurrent;
using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Glyphmill.Desktop.Rendering;

/// <summary>A picture's place in a texture: the texture and the part of it to sample.</summary>
public readonly record struct SpriteRegion(Texture2D Texture, RectangleF Uv, int Width, int Height)
{
    /// <summary>Texture coordinates of a fraction (0..1 on each axis) of the region.</summary>
    public RectangleF Sub(RectangleF fraction) => new(
        Uv.X + fraction.X * Uv.Width, Uv.Y + fraction.Y * Uv.Height, fraction.Width * Uv.Width, fraction.Height * Uv.Height);
}

/// <summary>
/// One texture for nearly everything the renderer draws: the generated shapes, every small picture of the
/// asset folders, and (in the space left below them) the glyphs of the text. With one texture a frame is
/// drawn in a handful of draw calls instead of one per change of picture.
/// </summary>
public sealed class Atlas : IDisposable
{
    public const int Width = 4096;
    public const int Height = 2048;
    /// <summary>
    /// The loading screen's atlas: the generated shapes alone and room for its text, a texture the graphics
    /// device makes in a few milliseconds, where the whole atlas takes tens of them. Its pictures may fill the
    /// upper three quarters (<see cref="BootPictureRows"/>): the loading screen's few glyphs need little room.
    /// </summary>
    public const int BootWidth = 1024;
    public const int BootHeight = 1024;
    public const int BootPictureRows = BootHeight * 3 / 4;
    /// <summary>Pictures larger than this keep a texture of their own.</summary>
    public const int MaxPacked = 256;
    private const int Pad = 8;

    private readonly Dictionary<string, SpriteRegion> _regions = new(StringComparer.Ordinal);

    private Atlas(Texture2D texture, int usedHeight)
    {
        Texture = texture;
        UsedHeight = usedHeight;
    }

    public Texture2D Texture { get; }

    /// <summary>Rows from the top taken by the packed pictures; the text's glyphs go below.</summary>
    public int UsedHeight { get; }

    public IReadOnlyDictionary<string, SpriteRegion> Regions => _regions;

    public bool TryGet(string key, out SpriteRegion region) => _regions.TryGetValue(key, out region);

    public SpriteRegion this[string key] => _regions[key];

    /// <summary>A generated picture: straight white with the given alpha per pixel.</summary>
    public sealed record Generated(string Key, int Width, int Height, Func<float, float, float> Coverage);

    /// <summary>The atlas's pixels, packed and with every mip level, before they go to the graphics device.</summary>
    public sealed class Pixels
    {
        internal readonly List<byte[]> Levels = new();
        internal readonly List<(string key, int x, int y, int w, int h)> Placed = new();
        internal int UsedHeight;
        internal int Width;
        internal int Height;
    }

    /// <summary>A picture's premultiplied RGBA pixels, ready to be packed.</summary>
    private readonly record struct Picture(string Key, int Width, int Height, byte[] Rgba);

    /// <summary>
    /// Packs the generated pictures and every PNG of the asset folders that is small enough, and builds the
    /// mip levels, off the main thread: this runs while the window and its graphics device start.
    /// </summary>
    public static Task<Pixels> PrepareAsync(IEnumerable<Generated> generated, IEnumerable<(string key, string path)> files) =>
        Task.Run(() => Prepare(generated.ToList(), files.ToList()));

    /// <summary>
    /// Starts both atlases off the main thread: the loading screen's (the generated pictures alone, in a
    /// <see cref="BootWidth"/> × <see cref="BootHeight"/> texture) and the whole one. The generated pictures
    /// are drawn once for both.
    /// </summary>
    public static (Task<Pixels> Boot, Task<Pixels> Full) PrepareBootAndFullAsync(IEnumerable<Generated> generated, IEnumerable<(string key, string path)> files)
    {
        var shapes = Task.Run(() => Rasterize(generated.ToList()));
        var boot = Task.Run(async () => Pack(await shapes.ConfigureAwait(false), BootWidth, BootHeight, BootPictureRows));
        var full = Task.Run(async () =>
        {
            var decoded = Decode(files.ToList());
            return Pack((await shapes.ConfigureAwait(false)).Concat(decoded), Width, Height, Height / 2);
        });
        return (boot, full);
    }

    public static Pixels Prepare(IReadOnlyList<Generated> generated, IReadOnlyList<(string key, string path)> files) =>
        Pack(Rasterize(generated).Concat(Decode(files)), Width, Height, Height / 2);

    private static List<Picture> Rasterize(IReadOnlyList<Generated> generated)
    {
        var images = new ConcurrentBag<Picture>();
        Parallel.ForEach(generated, g =>
        {
            var rgba = new byte[g.Width * g.Height * 4];
            for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
            {
                byte a = (byte)MathF.Round(Math.Clamp(g.Coverage(x + 0.5f, y + 0.5f), 0f, 1f) * 255f);
                int i = (y * g.Width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = a;
            }
            images.Add(new Picture(g.Key, g.Width, g.Height, rgba));
        });
        return images.ToList();
    }

    private static List<Picture> Decode(IReadOnlyList<(string key, string path)> files)
    {
        var images = new ConcurrentBag<Picture>();
        Parallel.ForEach(files, f =>
        {
            try
            {
                using var stream = File.OpenRead(f.path);
                var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
                if (image.Width > MaxPacked || image.Height > MaxPacked) return;
                TextureFactory.Premultiply(image.Data);
                images.Add(new Picture(f.key, image.Width, image.Height, image.Data));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                Log.Error("Sprite unreadable: " + f.key + " (" + e.Message + ")");
            }
        });
        return images.ToList();
    }

    /// <summary>Shelf packing, tallest first, into the upper <paramref name="pictureRows"/> rows of a <paramref name="width"/> × <paramref name="height"/> texture (the text's glyphs go below); then every mip level.</summary>
    private static Pixels Pack(IEnumerable<Picture> images, int width, int height, int pictureRows)
    {
        // The order is fixed by size and name so every run packs alike.
        var result = new Pixels { Width = width, Height = height };
        var ordered = images.OrderByDescending(i => i.Height).ThenBy(i => i.Key, StringComparer.Ordinal).ToList();
        var level0 = new byte[width * height * 4];
        int shelfX = Pad, shelfY = Pad, shelfH = 0;
        foreach (var img in ordered)
        {
            if (shelfX + img.Width + Pad > width)
            {
                shelfY += shelfH + Pad;
                shelfX = Pad;
                shelfH = 0;
            }
            if (shelfY + img.Height + Pad > pictureRows)
            {
                Log.Warning("Sprite atlas full; " + img.Key + " keeps a texture of its own");
                continue;
            }
            for (int row = 0; row < img.Height; row++)
                Buffer.BlockCopy(img.Rgba, row * img.Width * 4, level0, ((shelfY + row) * width + shelfX) * 4, img.Width * 4);
            result.Placed.Add((img.Key, shelfX, shelfY, img.Width, img.Height));
            shelfX += img.Width + Pad;
            shelfH = Math.Max(shelfH, img.Height);
        }
        result.UsedHeight = Math.Min(height, shelfY + shelfH + Pad);
        result.Levels.Add(level0);
        byte[] level = level0;
        int w = width, h = height, used = result.UsedHeight;
        while (w > 1 || h > 1)
        {
            (level, w, h) = TextureFactory.HalfSize(level, w, h, used);
            used = (used + 1) / 2 + 1;
            result.Levels.Add(level);
        }
        return result;
    }

    /// <summary>Sends prepared pixels to the graphics device (main thread).</summary>
    public static Atlas Upload(GraphicsDevice device, Pixels pixels)
    {
        int width = pixels.Width, height = pixels.Height;
        var texture = new Texture2D(device, width, height, true, SurfaceFormat.Color);
        for (int i = 0; i < texture.LevelCount && i < pixels.Levels.Count; i++)
            texture.SetData(i, null, pixels.Levels[i], 0, pixels.Levels[i].Length);
        // The pixels are on the device now; the 40 MB of the CPU copy can go.
        pixels.Levels.Clear();
        var atlas = new Atlas(texture, pixels.UsedHeight);
        foreach (var p in pixels.Placed)
            atlas._regions[p.key] = new SpriteRegion(texture,
                new RectangleF(p.x / (float)width, p.y / (float)height, p.w / (float)width, p.h / (float)height), p.w, p.h);
        return atlas;
    }

    /// <summary>The PNG files of the asset folders, keyed "folder/name" without the extension.</summary>
    public static IEnumerable<(string key, string path)> AssetFiles(string assetRoot, params string[] folders)
    {
        foreach (var folder in folders)
        {
            string dir = Path.Combine(assetRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal))
                yield return (folder + "/" + Path.GetFileNameWithoutExtension(file), file);
        }
    }

    public void Dispose() => Texture.Dispose();
}
