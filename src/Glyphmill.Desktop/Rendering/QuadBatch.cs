using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Batches textured, coloured triangles in drawing order and sends them in as few draw calls as the
/// texture changes allow. Coordinates are pixels of the back buffer, y down, after the batch's
/// transform. Colours are premultiplied by alpha (<see cref="Premultiply(float, float, float, float)"/>).
/// FontStashSharp draws its glyphs through the same batch, so text and shapes keep their order.
/// A quad wholly outside the viewport is dropped (it would draw no pixel).
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private bool _begun;
    private Matrix _transform = Matrix.Identity;
    // The viewport in batch coordinates while the transform is the identity; otherwise nothing is dropped.
    private bool _culls;
    private float _viewWidth;
    private float _viewHeight;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
        };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls sent since the last <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStats()
    {
        DrawCalls = 0;
        QuadsCulled = 0;
    }

    public SamplerState Sampler { get; private set; } = SamplerState.LinearClamp;

    /// <summary>Changes the sampler for what follows (wrapping for tiled pictures).</summary>
    public void SetSampler(SamplerState sampler)
    {
        if (ReferenceEquals(sampler, Sampler)) return;
        Flush();
        Sampler = sampler;
    }

    public void Begin(Matrix transform)
    {
        if (_begun) End();
        _begun = true;
        _transform = transform;
        var viewport = _device.Viewport;
        _culls = transform == Matrix.Identity;
        _viewWidth = viewport.Width;
        _viewHeight = viewport.Height;
    }

    /// <summary>Quads dropped as wholly off the viewport since the last <see cref="ResetStats"/>.</summary>
    public int QuadsCulled { get; private set; }

    /// <summary>True when a rectangle of the batch's space lies wholly off the viewport (false when the batch does not drop quads).</summary>
    public bool IsOffView(RectangleF r) =>
        _culls && VertexTransform is null && (r.Right < 0 || r.Bottom < 0 || r.Left > _viewWidth || r.Top > _viewHeight);

    /// <summary>True when the quad with these corners cannot touch the viewport (it is dropped and counted).</summary>
    private bool OffView(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (!_culls) return false;
        if ((a.X < 0 && b.X < 0 && c.X < 0 && d.X < 0) ||
            (a.Y < 0 && b.Y < 0 && c.Y < 0 && d.Y < 0) ||
            (a.X > _viewWidth && b.X > _viewWidth && c.X > _viewWidth && d.X > _viewWidth) ||
            (a.Y > _viewHeight && b.Y > _viewHeight && c.Y > _viewHeight && d.Y > _viewHeight))
        {
            QuadsCulled++;
            return true;
        }
        return false;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    public static Color Premultiply(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new Color(Math.Clamp(r, 0f, 1f) * a, Math.Clamp(g, 0f, 1f) * a, Math.Clamp(b, 0f, 1f) * a, a);
    }

    /// <summary>A quad with corners given clockwise from the top left, and their texture coordinates.</summary>
    public void Quad(Texture2D texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvBr, Color color)
    {
        if (OffView(tl, tr, br, bl)) return;
        Reserve(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), color, uvTl);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), color, new Vector2(uvBr.X, uvTl.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(br, 0), color, uvBr);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bl, 0), color, new Vector2(uvTl.X, uvBr.Y));
        AddQuadIndices(v);
    }

    /// <summary>A quad with a colour at each corner (clockwise from the top left).</summary>
    public void Quad(Texture2D texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvBr, Color cTl, Color cTr, Color cBr, Color cBl)
    {
        if (OffView(tl, tr, br, bl)) return;
        Reserve(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), cTl, uvTl);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), cTr, new Vector2(uvBr.X, uvTl.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(br, 0), cBr, uvBr);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bl, 0), cBl, new Vector2(uvTl.X, uvBr.Y));
        AddQuadIndices(v);
    }

    /// <summary>An axis-aligned rectangle in the batch's space.</summary>
    public void Rect(Texture2D texture, RectangleF dest, RectangleF uv, Color color) =>
        Quad(texture, new Vector2(dest.Left, dest.Top), new Vector2(dest.Right, dest.Top),
            new Vector2(dest.Right, dest.Bottom), new Vector2(dest.Left, dest.Bottom),
            new Vector2(uv.Left, uv.Top), new Vector2(uv.Right, uv.Bottom), color);

    /// <summary>
    /// A rectangle given in a local space placed by <paramref name="toScreen"/>: rotation and scale of
    /// the node come with it.
    /// </summary>
    public void TransformedRect(Texture2D texture, RectangleF local, RectangleF uv, in Matrix toScreen, Color color)
    {
        var tl = Vector2.Transform(new Vector2(local.Left, local.Top), toScreen);
        var tr = Vector2.Transform(new Vector2(local.Right, local.Top), toScreen);
        var br = Vector2.Transform(new Vector2(local.Right, local.Bottom), toScreen);
        var bl = Vector2.Transform(new Vector2(local.Left, local.Bottom), toScreen);
        Quad(texture, tl, tr, br, bl, new Vector2(uv.Left, uv.Top), new Vector2(uv.Right, uv.Bottom), color);
    }

    /// <summary>
    /// A grid of rectangles in a local space placed by <paramref name="toScreen"/>: cell (i, j) spans
    /// <paramref name="xs"/>[i..i+1] × <paramref name="ys"/>[j..j+1] with texture coordinates
    /// <paramref name="us"/>[i..i+1] × <paramref name="vs"/>[j..j+1]. Cells of no width or height are left out;
    /// neighbouring cells share their corners (at most 4 × 4 lines). Each cell is split as <see cref="Quad"/> splits.
    /// </summary>
    public void Grid(Texture2D texture, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> us, ReadOnlySpan<float> vs,
        in Matrix toScreen, Color color)
    {
        int nx = xs.Length, ny = ys.Length;
        if (nx < 2 || ny < 2 || nx > 4 || ny > 4) throw new ArgumentException("A grid has 2 to 4 lines each way.");
        Span<Vector2> points = stackalloc Vector2[16];
        for (int j = 0; j < ny; j++)
        for (int i = 0; i < nx; i++)
            points[j * nx + i] = Vector2.Transform(new Vector2(xs[i], ys[j]), toScreen);
        Span<bool> drawn = stackalloc bool[9];
        int cells = 0;
        for (int j = 0; j + 1 < ny; j++)
        for (int i = 0; i + 1 < nx; i++)
        {
            int k = j * nx + i;
            bool draw = xs[i + 1] - xs[i] > 0 && ys[j + 1] - ys[j] > 0 && !OffView(points[k], points[k + 1], points[k + nx + 1], points[k + nx]);
            drawn[j * 3 + i] = draw;
            if (draw) cells++;
        }
        if (cells == 0) return;
        Reserve(texture, nx * ny, 6 * cells);
        int v0 = _vertexCount;
        for (int j = 0; j < ny; j++)
        for (int i = 0; i < nx; i++)
            _vertices[v0 + j * nx + i] = new VertexPositionColorTexture(new Vector3(points[j * nx + i], 0), color, new Vector2(us[i], vs[j]));
        for (int j = 0; j + 1 < ny; j++)
        for (int i = 0; i + 1 < nx; i++)
        {
            if (!drawn[j * 3 + i]) continue;
            int tl = v0 + j * nx + i, tr = tl + 1, bl = tl + nx, br = bl + 1;
            _indices[_indexCount++] = (short)tl;
            _indices[_indexCount++] = (short)tr;
            _indices[_indexCount++] = (short)br;
            _indices[_indexCount++] = (short)tl;
            _indices[_indexCount++] = (short)br;
            _indices[_indexCount++] = (short)bl;
        }
        _vertexCount += nx * ny;
    }

    /// <summary>A fan of triangles around <paramref name="points"/>[0]; each point carries its texture coordinate.</summary>
    public void Fan(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        if (points.Length < 3) return;
        Reserve(texture, points.Length, (points.Length - 2) * 3);
        int v0 = _vertexCount;
        for (int i = 0; i < points.Length; i++)
            _vertices[v0 + i] = new VertexPositionColorTexture(new Vector3(points[i], 0), color, uvs[i]);
        for (int i = 1; i < points.Length - 1; i++)
        {
            _indices[_indexCount++] = (short)v0;
            _indices[_indexCount++] = (short)(v0 + i);
            _indices[_indexCount++] = (short)(v0 + i + 1);
        }
        _vertexCount += points.Length;
    }

    /// <summary>Applied to the glyph quads of FontStashSharp (a turned label lays out upright, then turns).</summary>
    public Matrix? VertexTransform { get; set; }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        AddGlyph(texture, topLeft, topRight, bottomLeft, bottomRight);

    /// <summary>
    /// Glyph quads recorded once at the origin in white (<see cref="Text.TextRenderer"/>'s glyph runs), drawn
    /// moved by <paramref name="offset"/> in <paramref name="color"/>: the same vertices FontStashSharp makes
    /// when it draws the text at that position. <paramref name="bounds"/> holds every recorded corner: a run
    /// wholly on the screen skips the test of each quad, one wholly off it draws nothing.
    /// </summary>
    public void Glyphs(ReadOnlySpan<Texture2D> textures, ReadOnlySpan<VertexPositionColorTexture> corners, Vector2 offset, Color color,
        RectangleF bounds)
    {
        var shift = new Vector3(offset, 0);
        if (_culls && VertexTransform is null)
        {
            var r = bounds.Offset(offset.X, offset.Y);
            if (r.Right < 0 || r.Bottom < 0 || r.Left > _viewWidth || r.Top > _viewHeight)
            {
                QuadsCulled += textures.Length;
                return;
            }
            if (r.Left >= 0 && r.Top >= 0 && r.Right <= _viewWidth && r.Bottom <= _viewHeight)
            {
                for (int q = 0; q < textures.Length; q++)
                {
                    Reserve(textures[q], 4, 6);
                    var c = corners.Slice(q * 4, 4);
                    int v = _vertexCount;
                    // Recorded as top left, top right, bottom left, bottom right; kept clockwise from the top left.
                    _vertices[v] = new VertexPositionColorTexture(c[0].Position + shift, color, c[0].TextureCoordinate);
                    _vertices[v + 1] = new VertexPositionColorTexture(c[1].Position + shift, color, c[1].TextureCoordinate);
                    _vertices[v + 2] = new VertexPositionColorTexture(c[3].Position + shift, color, c[3].TextureCoordinate);
                    _vertices[v + 3] = new VertexPositionColorTexture(c[2].Position + shift, color, c[2].TextureCoordinate);
                    AddQuadIndices(v);
                }
                return;
            }
        }
        for (int q = 0; q < textures.Length; q++)
        {
            var c = corners.Slice(q * 4, 4);
            AddGlyph(textures[q],
                new VertexPositionColorTexture(c[0].Position + shift, color, c[0].TextureCoordinate),
                new VertexPositionColorTexture(c[1].Position + shift, color, c[1].TextureCoordinate),
                new VertexPositionColorTexture(c[2].Position + shift, color, c[2].TextureCoordinate),
                new VertexPositionColorTexture(c[3].Position + shift, color, c[3].TextureCoordinate));
        }
    }

    private void AddGlyph(Texture2D texture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        var tl = topLeft.Position;
        var tr = topRight.Position;
        var br = bottomRight.Position;
        var bl = bottomLeft.Position;
        if (VertexTransform is Matrix t)
        {
            tl = Vector3.Transform(tl, t);
            tr = Vector3.Transform(tr, t);
            br = Vector3.Transform(br, t);
            bl = Vector3.Transform(bl, t);
        }
        if (OffView(new Vector2(tl.X, tl.Y), new Vector2(tr.X, tr.Y), new Vector2(br.X, br.Y), new Vector2(bl.X, bl.Y))) return;
        Reserve(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomRight;
        _vertices[v + 3] = bottomLeft;
        _vertices[v].Position = tl;
        _vertices[v + 1].Position = tr;
        _vertices[v + 2].Position = br;
        _vertices[v + 3].Position = bl;
        AddQuadIndices(v);
    }

    private void AddQuadIndices(int v)
    {
        _indices[_indexCount++] = (short)v;
        _indices[_indexCount++] = (short)(v + 1);
        _indices[_indexCount++] = (short)(v + 2);
        _indices[_indexCount++] = (short)v;
        _indices[_indexCount++] = (short)(v + 2);
        _indices[_indexCount++] = (short)(v + 3);
        _vertexCount += 4;
    }

    private void Reserve(Texture2D texture, int vertices, int indices)
    {
        if (!_begun) throw new InvalidOperationException("QuadBatch.Begin was not called.");
        if (!ReferenceEquals(texture, _texture) || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
        }
    }

    public void Flush()
    {
        if (_vertexCount == 0 || _texture is null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        var viewport = _device.Viewport;
        _effect.World = _transform;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, -1, 1);
        _effect.Texture = _texture;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = Sampler;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose() => _effect.Dispose();
}
