using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Sprites by asset name ("egg_1f95a", "ui/icon", or a file name with its extension), loaded once from
/// the asset folders as premultiplied textures with mip levels. A missing or unreadable file is
/// logged with its name and drawn as a magenta checker, so the game still starts.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private static readonly string[] Folders = { "emoji", "ui", "" };

    private readonly GraphicsDevice _device;
    private readonly string _assetRoot;
    private readonly Dictionary<string, Texture2D> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Texture2D? _placeholder;

    public TextureStore(GraphicsDevice device, string assetRoot)
    {
        _device = device;
        _assetRoot = assetRoot;
    }

    public Texture2D Placeholder => _placeholder ??= MakePlaceholder(_device);

    /// <summary>True when the name was asked for and could not be loaded.</summary>
    public bool IsMissing(string name) => _missing.Contains(name);

    public Texture2D Get(string name)
    {
        if (_cache.TryGetValue(name, out var texture)) return texture;
        texture = Load(name) ?? Placeholder;
        _cache[name] = texture;
        return texture;
    }

    private Texture2D? Load(string name)
    {
        string? path = Resolve(name);
        if (path is null)
        {
            _missing.Add(name);
            Log.Error("Sprite not found: " + name);
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            var pixels = image.Data;
            TextureFactory.Premultiply(pixels);
            return TextureFactory.FromPremultiplied(_device, image.Width, image.Height, pixels, mipmaps: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _missing.Add(name);
            Log.Error("Sprite unreadable: " + name + " (" + e.Message + ")");
            return null;
        }
    }

    internal string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        foreach (var folder in Folders)
        {
            foreach (var file in new[] { name, name + ".png" })
            {
                string candidate = Path.Combine(_assetRoot, folder, file);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    internal static Texture2D MakePlaceholder(GraphicsDevice device)
    {
        const int Size = 32;
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            bool magenta = ((x / 8) + (y / 8)) % 2 == 0;
            int i = (y * Size + x) * 4;
            rgba[i] = magenta ? (byte)255 : (byte)20;
            rgba[i + 1] = magenta ? (byte)0 : (byte)20;
            rgba[i + 2] = magenta ? (byte)255 : (byte)20;
            rgba[i + 3] = 255;
        }
        return TextureFactory.FromPremultiplied(device, Size, Size, rgba, mipmaps: false);
    }

    public void Dispose()
    {
        foreach (var t in _cache.Values)
            if (!ReferenceEquals(t, _placeholder)) t.Dispose();
        _placeholder?.Dispose();
        _cache.Clear();
    }
}
