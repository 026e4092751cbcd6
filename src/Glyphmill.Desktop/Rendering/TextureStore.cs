/*
 * Looks up sprites by name and keeps what it finds. Get answers from its cache, then tries the
 * atlas under the keys from Keys, and last goes through GetOwn to LoadFile, which uses Resolve to
 * find a file on disk. A failed load yields the placeholder, which Get caches like any other
 * result. The store disposes the textures it loaded and its placeholder, but not the atlas it was
 * given.
 */
using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Sprites by asset name ("emoji/egg_1f95a", "egg_1f95a", "ui/icn_video", or a code point "emoji/1f95a").
/// Small pictures come from the shared <see cref="Atlas"/>; others are loaded once as textures of their
/// own. A missing or unreadable file is logged with its name and drawn as a magenta checker, so the game
/// still starts.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private static readonly string[] Folders = { "emoji", "ui" };

    private readonly GraphicsDevice _device;
    private readonly string _assetRoot;
    private readonly Atlas _atlas;
    /// <summary>
    /// Results of Get, whether they point into the atlas, a texture in _own or the placeholder.
    /// </summary>
    private readonly Dictionary<string, SpriteRegion> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _own = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose load failed; Add returning false keeps a repeated failure from being logged
    /// again.
    /// </summary>
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Texture2D? _placeholder;

    public TextureStore(GraphicsDevice device, string assetRoot, Atlas atlas)
    {
        _device = device;
        _assetRoot = assetRoot;
        _atlas = atlas;
    }

    public SpriteRegion Placeholder
    {
        get
        {
            _placeholder ??= MakePlaceholder(_device);
            return new SpriteRegion(_placeholder, RectangleF.Unit, _placeholder.Width, _placeholder.Height);
        }
    }

    /// <summary>True when the name was asked for and could not be loaded.</summary>
    public bool IsMissing(string name) => _missing.Contains(name);

    public SpriteRegion Get(string name)
    {
        if (_cache.TryGetValue(name, out var region)) return region;
        region = Find(name);
        // A placeholder is stored too, so a name that failed is not looked for on disk again by
        // Get.
        _cache[name] = region;
        return region;
    }

    /// <summary>A sprite as a whole texture of its own, for pictures that repeat (tiling needs wrapping).</summary>
    public SpriteRegion GetOwn(string name)
    {
        if (_own.TryGetValue(name, out var t)) return new SpriteRegion(t, RectangleF.Unit, t.Width, t.Height);
        var texture = LoadFile(name);
        // The failure is not kept in _own, so a later direct call tries the file again.
        if (texture is null) return Placeholder;
        _own[name] = texture;
        return new SpriteRegion(texture, RectangleF.Unit, texture.Width, texture.Height);
    }

    private SpriteRegion Find(string name)
    {
        // The atlas comes first; for a bare name the emoji key is tried before the ui one.
        foreach (var key in Keys(name))
            if (_atlas.TryGet(key, out var packed)) return packed;
        return GetOwn(name);
    }

    /// <summary>The atlas keys a name may stand for.</summary>
    internal static IEnumerable<string> Keys(string name)
    {
        // The extension is dropped whatever its case. "icn_video.PNG" then gives "emoji/icn_video"
        // and "ui/icn_video", while "ui/icn_video.png" gives only "ui/icn_video".
        string n = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        if (n.Contains('/'))
        {
            yield return n;
            yield break;
        }
        foreach (var folder in Folders) yield return folder + "/" + n;
    }

    private Texture2D? LoadFile(string name)
    {
        string? path = Resolve(name);
        if (path is null)
        {
            if (_missing.Add(name)) Log.Error("Sprite not found: " + name);
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            var pixels = image.Data;
            // The decoder returns straight alpha. This must come before the upload, as averaging
            // straight pixels into mip levels would mix in the colour of transparent ones.
            TextureFactory.Premultiply(pixels);
            return TextureFactory.FromPremultiplied(_device, image.Width, image.Height, pixels, mipmaps: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            if (_missing.Add(name)) Log.Error("Sprite unreadable: " + name + " (" + e.Message + ")");
            return null;
        }
    }

    internal string? Resolve(string name)
    {
        // Path.Combine drops the asset root when a later part is rooted, and ".." could climb out
        // of it, so such names count as not found.
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        // The empty folder, tried last, stands for the asset root itself, where a name with its
        // folder such as "ui/icn_video" resolves.
        foreach (var folder in Folders.Append(""))
        {
            foreach (var file in new[] { name, name + ".png" })
            {
                string candidate = Path.Combine(_assetRoot, folder, file);
                if (File.Exists(candidate)) return candidate;
            }
        }
        // An emoji may be named by its code point alone ("emoji/1f95a" finds "emoji/egg_1f95a.png").
        string bare = Path.GetFileName(name);
        // Only hex digits pass, so the name cannot add wildcards to the search pattern below. A
        // word such as "face" passes too and looks for "*_face.png".
        if (bare.Length >= 4 && bare.All(Uri.IsHexDigit))
        {
            string folder = Path.Combine(_assetRoot, "emoji");
            if (Directory.Exists(folder))
                foreach (var file in Directory.EnumerateFiles(folder, "*_" + bare.ToLowerInvariant() + ".png"))
                    return file;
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
            // Squares of 8 pixels alternate by the parity of their column plus row: (0, 0) is
            // magenta, (8, 0) dark, (8, 8) magenta again.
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
        // Cached regions may point at these textures, so the cache is emptied along with them.
        foreach (var t in _own.Values) t.Dispose();
        _own.Clear();
        _placeholder?.Dispose();
        _cache.Clear();
    }
}
