using Glyphmill.Desktop.Text;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Glyphmill.Engine.Scene.Color;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Draws a world: each camera in depth order draws the world sprites, particles and world-space canvases of
/// the layers it sees (larger z first, then sorting order, then tree order); the overlay canvases follow, in
/// sort order, scaled by their canvas scaler. Hidden nodes and disabled parts are skipped.
/// <para>
/// Soft shadows are asked for through the material values of an image or sprite: "_Shadow" (blur radius in
/// the node's units; above 0 turns the shadow on), "_ShadowX" and "_ShadowY" (offset, y up; by default a
/// drop of 0.4 × the blur), "_ShadowAlpha" (0.25 unless given).
/// </para>
/// </summary>
public sealed class SceneRenderer
{
    private static readonly EngineColor ShadowInk = new(0.33f, 0.18f, 0.08f);

    private readonly RenderContext _ctx;
    private readonly List<WorldItem> _items = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private int _width;
    private int _height;
    private float _time;

    public SceneRenderer(RenderContext context) => _ctx = context;

    /// <summary>Items drawn in the last frame (for the look tests and the console).</summary>
    public int ItemsDrawn { get; private set; }

    private readonly record struct WorldItem(float Z, int Order, int TreeIndex, Node Node, Behaviour Part);

    public void Draw(World world, float unscaledTime)
    {
        _time = unscaledTime;
        var device = _ctx.Device;
        var pp = device.PresentationParameters;
        _width = pp.BackBufferWidth;
        _height = pp.BackBufferHeight;
        ItemsDrawn = 0;

        _cameras.Clear();
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) _cameras.Add(cameras[i]);
        // Stable by depth: equal depths keep the order the cameras were shown in (an insertion sort, no allocation).
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        bool cleared = false;
        var batch = _ctx.Batch;
        world.EventSystem.CanvasesInDrawOrder(_canvases);
        var cover = FindCover(_canvases, _width, _height);
        if (cover.Canvas >= 0)
        {
            // Everything the cameras would draw lies under the cover, and the cover paints every pixel: no clear either.
            _cameras.Clear();
            cleared = true;
        }
        if (_cameras.Count > 0) CollectCandidates(world);
        foreach (var camera in _cameras)
        {
            if (camera.ClearsScreen || !cleared)
            {
                var bg = camera.BackgroundColor;
                device.Clear(new XColor(bg.R, bg.G, bg.B, 1f));
                cleared = true;
            }
            var toScreen = CameraToScreen(camera);
            CollectWorldItems(camera);
            batch.Begin(XMatrix.Identity);
            foreach (var item in _items) DrawWorldItem(item, camera, toScreen);
            batch.End();
        }
        if (!cleared) device.Clear(XColor.Black);

        batch.Begin(XMatrix.Identity);
        for (int i = Math.Max(0, cover.Canvas); i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            DrawCanvas(canvas, ScreenFlip(), i == cover.Canvas ? cover.Child : -1);
        }
        batch.End();
    }

    /// <summary>
    /// The last opaque, upright rectangle image straight under an overlay canvas that fills the whole back
    /// buffer (a loading screen): nothing drawn before it can show, so drawing starts there. (-1, -1) when
    /// there is none.
    /// </summary>
    internal static (int Canvas, int Child) FindCover(IReadOnlyList<Canvas> canvases, int width, int height)
    {
        var flip = Num.Matrix4x4.CreateScale(1, -1, 1) * Num.Matrix4x4.CreateTranslation(0, height, 0);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var root = canvas.Node;
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !root.Active || root.IsDestroyed) continue;
            float rootAlpha = CanvasGroup.AlphaOf(root);
            if (rootAlpha < 1f) continue;
            var children = root.Children;
            for (int c = children.Count - 1; c >= 0; c--)
            {
                var child = children[c];
                if (!child.Active || child.IsDestroyed) continue;
                if (child.GetBehaviour<UIImage>() is not { Enabled: true, Shape: ProceduralShape.Rectangle } image ||
                    image.Color.A < 1f || GroupAlpha(child, rootAlpha) < 1f || image.FillAmount < 1f && image.FillMethod != FillMethod.None ||
                    child.GetBehaviour<Button>() is { Enabled: true } || child.GetBehaviour<ParticleEmitter>() is not null)
                    continue;
                var resolved = UILayout.ResolveChild(child, UILayout.Resolve(root));
                var m = Compose(resolved.ToTarget, flip);
                if (m.M12 != 0 || m.M21 != 0) continue;
                var box = ScreenBox(Flip(resolved.Rect), m);
                if (box.Left <= 0 && box.Top <= 0 && box.Right >= width && box.Bottom >= height) return (i, c);
            }
        }
        return (-1, -1);
    }

    // ---------------------------------------------------------------- matrices

    /// <summary>y-up screen pixels to the back buffer's y-down pixels.</summary>
    private Num.Matrix4x4 ScreenFlip() => Num.Matrix4x4.CreateScale(1, -1, 1) * Num.Matrix4x4.CreateTranslation(0, _height, 0);

    private Num.Matrix4x4 CameraToScreen(Camera camera)
    {
        var c = camera.WorldToScreenMatrix;
        var m = new Num.Matrix4x4(
            c.M11, c.M12, 0, 0,
            c.M21, c.M22, 0, 0,
            0, 0, 1, 0,
            c.M31, c.M32, 0, 1);
        return m * ScreenFlip();
    }

    /// <summary>
    /// Local drawing space: the node's own space with y turned down, so rectangles keep their top at the
    /// smaller y and the whole chain lands in back-buffer pixels.
    /// </summary>
    private static XMatrix Compose(in Num.Matrix4x4 nodeToTarget, in Num.Matrix4x4 targetToScreen)
    {
        var m = Num.Matrix4x4.CreateScale(1, -1, 1) * nodeToTarget * targetToScreen;
        return new XMatrix(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
            m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
    }

    /// <summary>A y-up rectangle of the node's space as a rectangle of the drawing space.</summary>
    private static RectangleF Flip(Rect r) => new(r.X, -r.YMax, r.Width, r.Height);

    // ---------------------------------------------------------------- world

    /// <summary>The world's drawable parts for one camera, in drawing order, from the frame's one walk of the tree.</summary>
    private void CollectWorldItems(Camera camera)
    {
        _items.Clear();
        foreach (var c in _candidates)
        {
            if (c.Part is Canvas ? c.CanvasCamera != camera || !camera.SeesLayer(c.Layer) : !camera.SeesLayer(c.Layer)) continue;
            _items.Add(c.Item);
        }
        _items.Sort(static (a, b) =>
        {
            int c = b.Z.CompareTo(a.Z);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
        });
    }

    /// <summary>A drawable part of the world with what decides which cameras draw it.</summary>
    private readonly record struct Candidate(WorldItem Item, int Layer, Camera? CanvasCamera)
    {
        public Behaviour Part => Item.Part;
    }

    private readonly List<Candidate> _candidates = new();

    /// <summary>Walks the world once a frame: every enabled sprite, particle emitter and world-space root canvas, in tree order.</summary>
    private void CollectCandidates(World world)
    {
        _candidates.Clear();
        int index = 0;
        Collect(world.Root, ref index);
    }

    private void Collect(Node node, ref int index)
    {
        if (!node.Active || node.IsDestroyed) return;
        index++;
        // One look through the node's parts finds the first of each kind, as GetBehaviour would.
        Canvas? canvas = null;
        SpriteRenderer? sprite = null;
        ParticleEmitter? particles = null;
        var parts = node.Behaviours;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case Canvas c: canvas ??= c; break;
                case SpriteRenderer r: sprite ??= r; break;
                case ParticleEmitter e: particles ??= e; break;
            }
        }
        if (canvas is not null && canvas.IsRootCanvas)
        {
            // An overlay canvas draws after the cameras; a world canvas is one item of its camera.
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.Enabled)
                _candidates.Add(new Candidate(new WorldItem(node.WorldPosition.Z, 0, index, node, canvas), node.Layer, canvas.WorldCamera ?? node.World?.MainCamera));
            return;
        }
        if (sprite is { Enabled: true })
            _candidates.Add(new Candidate(new WorldItem(node.WorldPosition.Z, sprite.SortingOrder, index, node, sprite), node.Layer, null));
        if (particles is { Enabled: true, ParticleCount: > 0 })
            _candidates.Add(new Candidate(new WorldItem(node.WorldPosition.Z, particles.SortingOrder, index, node, particles), node.Layer, null));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], ref index);
    }

    private void DrawWorldItem(in WorldItem item, Camera camera, Num.Matrix4x4 cameraToScreen)
    {
        ItemsDrawn++;
        switch (item.Part)
        {
            case SpriteRenderer sprite:
                DrawSprite(item.Node, sprite, cameraToScreen);
                break;
            case ParticleEmitter emitter:
                DrawParticles(item.Node, emitter, cameraToScreen);
                break;
            case Canvas canvas:
                if (!WithinReach(canvas, cameraToScreen)) break;
                DrawCanvas(canvas, cameraToScreen);
                break;
        }
    }

    /// <summary>
    /// A canvas in the world (a line's buttons and labels) is drawn only when its rectangle, grown by its own
    /// size on every side, reaches the screen: no part of such a canvas lies further out (the hit test relies
    /// on the same reach), so the stack's lines out of view cost no walk of their nodes.
    /// </summary>
    private bool WithinReach(Canvas canvas, in Num.Matrix4x4 cameraToScreen)
    {
        var root = UILayout.Resolve(canvas.Node);
        var r = root.Rect;
        var reach = new Rect(r.X - r.Width, r.Y - r.Height, 3 * r.Width, 3 * r.Height);
        return ScreenBox(Flip(reach), Compose(root.ToTarget, cameraToScreen)).Intersects(_width, _height);
    }

    private void DrawSprite(Node node, SpriteRenderer sprite, Num.Matrix4x4 cameraToScreen)
    {
        var size = sprite.Size;
        var rect = new Rect(-size.X * sprite.Pivot.X, -size.Y * sprite.Pivot.Y, size.X, size.Y);
        var m = Compose(node.WorldMatrix, cameraToScreen);
        if (OffScreen(rect, sprite.MaterialFloats, m)) return;
        DrawShadow(sprite.MaterialFloats, rect, sprite.Shape, sprite.CornerRadius, node.WorldMatrix, cameraToScreen, sprite.Color.A);
        var color = sprite.Color;
        var local = Flip(rect);
        var premul = QuadBatch.Premultiply(color.R, color.G, color.B, color.A);
        if (sprite.Shape != ProceduralShape.None && sprite.Tiling.X > 1.01f)
        {
            DrawSlats(sprite, local, m, premul);
            return;
        }
        if (DrawShape(sprite.Shape, local, sprite.CornerRadius, sprite.RingThickness, m, premul)) return;
        bool tiled = sprite.Tiling != Num.Vector2.One || sprite.MaterialFloats.ContainsKey("_Scroll");
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (sprite.FlipX) (u0, u1) = (u1, u0);
        if (sprite.FlipY) (v0, v1) = (v1, v0);
        if (!tiled)
        {
            var region = sprite.Sprite is null ? _ctx.Shapes.White : _ctx.Textures.Get(sprite.Sprite);
            Region(region, local, RectangleF.FromEdges(u0, v0, u1, v1), m, premul);
            return;
        }
        // A repeating picture needs a texture of its own, sampled with wrapping.
        var own = sprite.Sprite is null ? _ctx.Shapes.White : _ctx.Textures.GetOwn(sprite.Sprite);
        float scroll = sprite.GetFloat("_Scroll");
        float tu0 = (u0 - scroll) * sprite.Tiling.X, tu1 = (u1 - scroll) * sprite.Tiling.X;
        float tv0 = v0 * sprite.Tiling.Y, tv1 = v1 * sprite.Tiling.Y;
        if (sprite.Sprite is null)
        {
            Region(own, local, RectangleF.Unit, m, premul);
            return;
        }
        _ctx.Batch.SetSampler(SamplerState.LinearWrap);
        _ctx.Batch.TransformedRect(own.Texture, local, RectangleF.FromEdges(tu0, tv0, tu1, tv1), m, premul);
        _ctx.Batch.SetSampler(SamplerState.LinearClamp);
    }

    /// <summary>
    /// A repeated shape: <see cref="SpriteRenderer.Tiling"/>.X slats along the width, each a little over
    /// half its share, shifted by "_Scroll" (a fraction of one share) so a belt's surface runs.
    /// </summary>
    private void DrawSlats(SpriteRenderer sprite, RectangleF local, in XMatrix m, XColor color)
    {
        int count = Math.Clamp((int)MathF.Round(sprite.Tiling.X), 2, 400);
        float cell = local.Width / count;
        float slat = cell * 0.55f;
        float scroll = sprite.GetFloat("_Scroll");
        scroll -= MathF.Floor(scroll);
        if (sprite.FlipX) scroll = -scroll;
        float radius = sprite.Shape switch
        {
            ProceduralShape.RoundedRectangle => sprite.CornerRadius,
            ProceduralShape.Circle => MathF.Min(slat, local.Height) / 2,
            _ => 0f,
        };
        for (int k = -1; k <= count; k++)
        {
            float x0 = local.Left + (k + scroll) * cell + (cell - slat) / 2;
            float x1 = x0 + slat;
            // Slats that run off either end are cut there.
            x0 = MathF.Max(x0, local.Left);
            x1 = MathF.Min(x1, local.Right);
            if (x1 - x0 <= cell * 0.05f) continue;
            var piece = RectangleF.FromEdges(x0, local.Top, x1, local.Bottom);
            if (radius > 0) _ctx.Shapes.RoundedRect(_ctx.Batch, piece, radius, m, color);
            else Region(_ctx.Shapes.White, piece, RectangleF.Unit, m, color);
        }
    }

    /// <summary>Draws a fraction of a picture's region.</summary>
    private void Region(in SpriteRegion region, RectangleF local, RectangleF fraction, in XMatrix m, XColor color) =>
        _ctx.Batch.TransformedRect(region.Texture, local, region.Sub(fraction), m, color);

    private void DrawParticles(Node node, ParticleEmitter emitter, Num.Matrix4x4 cameraToScreen, float alpha = 1f,
        Num.Matrix4x4? particleToTarget = null)
    {
        var texture = emitter.Sprite is null ? _ctx.Shapes.SoftDot : _ctx.Textures.Get(emitter.Sprite);
        var toWorld = particleToTarget ?? (emitter.Space == ParticleSpace.Local ? node.WorldMatrix : Num.Matrix4x4.Identity);
        var particles = emitter.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.Color.A * alpha <= 0.003f || p.Size <= 0) continue;
            var placed = Num.Matrix4x4.CreateRotationZ(p.Rotation * (MathF.PI / 180f)) *
                         Num.Matrix4x4.CreateTranslation(p.Position) * toWorld;
            var m = Compose(placed, cameraToScreen);
            float h = p.Size / 2;
            Region(texture, new RectangleF(-h, -h, p.Size, p.Size), RectangleF.Unit, m,
                QuadBatch.Premultiply(p.Color.R, p.Color.G, p.Color.B, p.Color.A * alpha));
        }
    }

    // ---------------------------------------------------------------- UI

    /// <summary>
    /// Draws a canvas's nodes in tree order (parents under their children, earlier siblings under later ones),
    /// skipping inactive subtrees. Each rectangle is resolved from its parent's and each group alpha from its
    /// parent's on the way down, so a node costs the same at any depth. With <paramref name="firstChild"/> 0 or
    /// more, drawing starts at that child of the root: the root's own parts and the children before it are covered.
    /// </summary>
    private void DrawCanvas(Canvas canvas, Num.Matrix4x4 targetToScreen, int firstChild = -1)
    {
        var root = canvas.Node;
        if (!root.Active || root.IsDestroyed) return;
        DrawUINode(root, UILayout.Resolve(root), CanvasGroup.AlphaOf(root), targetToScreen, firstChild);
    }

    private void DrawUINode(Node node, in UILayout.Resolved resolved, float groupAlpha, in Num.Matrix4x4 targetToScreen, int firstChild = -1)
    {
        if (firstChild < 0) DrawUIParts(node, resolved, groupAlpha, targetToScreen);
        var children = node.Children;
        for (int i = Math.Max(0, firstChild); i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active || child.IsDestroyed) continue;
            var nested = child.GetBehaviour<Canvas>();
            var childResolved = nested is { IsRootCanvas: true } ? UILayout.Resolve(child) : UILayout.ResolveChild(child, resolved);
            DrawUINode(child, childResolved, GroupAlpha(child, groupAlpha), targetToScreen);
        }
    }

    /// <summary>A node's group alpha from its parent's (<see cref="CanvasGroup.AlphaOf"/> worked down the tree).</summary>
    private static float GroupAlpha(Node node, float parentAlpha)
    {
        var g = node.GetBehaviour<CanvasGroup>();
        if (g is null || !g.Enabled) return parentAlpha;
        return g.IgnoreParentGroups ? g.Alpha : g.Alpha * parentAlpha;
    }

    private void DrawUIParts(Node node, in UILayout.Resolved resolved, float groupAlpha, in Num.Matrix4x4 targetToScreen)
    {
        UIImage? image = null;
        UIText? text = null;
        ParticleEmitter? emitter = null;
        var parts = node.Behaviours;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case UIImage m: image ??= m; break;
                case UIText t: text ??= t; break;
                case ParticleEmitter e: emitter ??= e; break;
            }
        }
        if (image is not { Enabled: true } && text is not { Enabled: true } && emitter is not { Enabled: true, ParticleCount: > 0 }) return;
        if (groupAlpha <= 0.002f) return;
        if (image is { Enabled: true }) DrawImage(node, image, resolved, targetToScreen, groupAlpha);
        if (text is { Enabled: true } && text.TextSpan.Length > 0) DrawText(text, resolved, targetToScreen, groupAlpha);
        if (emitter is { Enabled: true, ParticleCount: > 0 })
        {
            // A UI node's particles start at its rectangle's pivot, in the canvas's units.
            var pivot = Num.Vector3.Transform(Num.Vector3.Zero, resolved.ToTarget);
            var shift = emitter.Space == ParticleSpace.Local
                ? resolved.ToTarget
                : Num.Matrix4x4.CreateTranslation(pivot - node.WorldPosition);
            DrawParticles(node, emitter, targetToScreen, groupAlpha, shift);
        }
        ItemsDrawn++;
    }

    private void DrawImage(Node node, UIImage image, in UILayout.Resolved resolved, Num.Matrix4x4 targetToScreen, float groupAlpha)
    {
        var color = image.Color;
        var button = node.GetBehaviour<Button>();
        if (button is { Enabled: true }) color *= button.StateTint;
        color = color with { A = color.A * groupAlpha };
        if (color.A <= 0.002f) return;
        var rect = resolved.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;

        var m = Compose(resolved.ToTarget, targetToScreen);
        if (OffScreen(rect, image.MaterialFloats, m)) return;
        DrawShadow(image.MaterialFloats, rect, image.Shape, image.CornerRadius, resolved.ToTarget, targetToScreen, color.A);
        var premul = QuadBatch.Premultiply(color.R, color.G, color.B, color.A);
        SpriteRegion? picture = image.Shape switch
        {
            ProceduralShape.Rectangle => _ctx.Shapes.White,
            ProceduralShape.Circle => _ctx.Shapes.Circle,
            ProceduralShape.RoundedRectangle or ProceduralShape.Ring => null,
            _ => image.Sprite is null ? _ctx.Shapes.White : _ctx.Textures.Get(image.Sprite),
        };
        if (picture is SpriteRegion p && image.Shape == ProceduralShape.None && image.PreserveAspect && image.Sprite is not null)
            rect = FitAspect(rect, p.Width, p.Height);

        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            // Rounded shapes fill through their whole generated picture.
            var fan = picture ?? (image.Shape == ProceduralShape.Ring
                ? _ctx.Shapes.RingFor(rect.Width, rect.Height, image.RingThickness)
                : _ctx.Shapes.Rounded);
            float start = image.FillOrigin switch { 1 => 0.25f, 2 => 0f, 3 => 0.75f, _ => 0.5f };
            ShapePainter.RadialFill(_ctx.Batch, fan.Texture, Flip(rect), fan.Uv, image.FillAmount, image.FillClockwise, start, m, premul);
            return;
        }

        var uv = RectangleF.Unit;
        if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            (rect, uv) = ClipLinear(rect, image.FillMethod, image.FillOrigin, image.FillAmount);
        }
        var local = Flip(rect);
        switch (image.Shape)
        {
            case ProceduralShape.RoundedRectangle:
                _ctx.Shapes.RoundedRect(_ctx.Batch, local, image.CornerRadius, m, premul);
                break;
            case ProceduralShape.Ring:
                _ctx.Shapes.Ring(_ctx.Batch, local, image.RingThickness, m, premul);
                break;
            default:
                Region(picture!.Value, local, uv, m, premul);
                break;
        }
        if (image.Material == UIMaterial.Shine) DrawShine(image, local, m, color.A);
        // The desktop's hover highlight: the button under the mouse lightens a little.
        if (button is { Enabled: true, IsHovered: true, IsPressed: false, Interactable: true }) DrawGlaze(image, local, m, 0.14f * color.A);
    }

    /// <summary>A band of light sweeping across the image every 2.5 s, for offers that call for attention.</summary>
    private void DrawShine(UIImage image, RectangleF local, in XMatrix m, float alpha)
    {
        float t = _time % 2.5f / 1.4f;
        if (t > 1f) return;
        float center = -0.35f + 1.7f * t;
        switch (image.Shape)
        {
            case ProceduralShape.RoundedRectangle:
                _ctx.Shapes.Sheen(_ctx.Batch, local, image.CornerRadius, m, center, 0.16f, 0.45f * alpha);
                break;
            case ProceduralShape.Circle:
                _ctx.Shapes.Sheen(_ctx.Batch, local, MathF.Min(local.Width, local.Height) / 2, m, center, 0.2f, 0.45f * alpha);
                break;
            case ProceduralShape.Rectangle:
                _ctx.Shapes.Sheen(_ctx.Batch, local, 0, m, center, 0.16f, 0.45f * alpha);
                break;
            default:
                // A picture brightens and dims with the sweep instead.
                DrawGlaze(image, local, m, MathF.Max(0, 1f - MathF.Abs(center - 0.5f) * 2.5f) * 0.3f * alpha);
                break;
        }
    }

    /// <summary>A white wash over the image's own shape (the shine's sheen, the hover highlight).</summary>
    private void DrawGlaze(UIImage image, RectangleF local, in XMatrix m, float a)
    {
        if (a <= 0.01f) return;
        var white = QuadBatch.Premultiply(1, 1, 1, a);
        if (DrawShape(image.Shape, local, image.CornerRadius, image.RingThickness, m, white)) return;
        // Drawing the sprite again over itself brightens it without leaving its outline.
        var region = image.Sprite is not null ? _ctx.Textures.Get(image.Sprite) : _ctx.Shapes.White;
        Region(region, local, RectangleF.Unit, m, white);
    }

    /// <summary>Draws a procedural shape over <paramref name="local"/>; false for <see cref="ProceduralShape.None"/>.</summary>
    private bool DrawShape(ProceduralShape shape, RectangleF local, float cornerRadius, float ringThickness, in XMatrix m, XColor color)
    {
        switch (shape)
        {
            case ProceduralShape.Rectangle:
                Region(_ctx.Shapes.White, local, RectangleF.Unit, m, color);
                return true;
            case ProceduralShape.RoundedRectangle:
                _ctx.Shapes.RoundedRect(_ctx.Batch, local, cornerRadius, m, color);
                return true;
            case ProceduralShape.Circle:
                Region(_ctx.Shapes.Circle, local, RectangleF.Unit, m, color);
                return true;
            case ProceduralShape.Ring:
                _ctx.Shapes.Ring(_ctx.Batch, local, ringThickness, m, color);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// True when a rectangle of a node's space (y up), with the reach of its soft shadow, lands wholly off the
    /// back buffer through <paramref name="m"/>: nothing it draws (fills, slats, sheen, shadow) can show.
    /// </summary>
    private bool OffScreen(Rect rect, Dictionary<string, float> floats, in XMatrix m)
    {
        float reach = 0;
        if (floats.Count > 0 && floats.TryGetValue("_Shadow", out float blur) && blur > 0)
            reach = 2 * blur + MathF.Abs(floats.GetValueOrDefault("_ShadowX")) + MathF.Abs(floats.GetValueOrDefault("_ShadowY", blur));
        var local = Flip(rect);
        var grown = RectangleF.FromEdges(local.Left - reach, local.Top - reach, local.Right + reach, local.Bottom + reach);
        return !ScreenBox(grown, m).Intersects(_width, _height);
    }

    private void DrawShadow(Dictionary<string, float> floats, Rect rect, ProceduralShape shape, float cornerRadius,
        in Num.Matrix4x4 nodeToTarget, in Num.Matrix4x4 targetToScreen, float ownerAlpha)
    {
        if (!floats.TryGetValue("_Shadow", out float blur) || !(blur > 0)) return;
        float dx = floats.TryGetValue("_ShadowX", out var x) ? x : 0f;
        float dy = floats.TryGetValue("_ShadowY", out var y) ? y : -blur * 0.4f;
        // A shadow fades with what casts it, faster, so a see-through image does not show a dark stain.
        float owner = Math.Clamp(ownerAlpha, 0f, 1f);
        float alpha = (floats.TryGetValue("_ShadowAlpha", out var a) ? a : 0.25f) * owner * owner * owner;
        if (alpha <= 0.002f) return;
        float radius = shape switch
        {
            ProceduralShape.Circle or ProceduralShape.Ring => MathF.Min(rect.Width, rect.Height) / 2,
            ProceduralShape.RoundedRectangle => cornerRadius,
            _ => 0f,
        };
        var m = Compose(nodeToTarget, targetToScreen);
        var shifted = new Rect(rect.X + dx, rect.Y + dy, rect.Width, rect.Height);
        _ctx.Shapes.SoftShadow(_ctx.Batch, Flip(shifted), radius, blur, m, QuadBatch.Premultiply(ShadowInk.R, ShadowInk.G, ShadowInk.B, alpha));
    }

    private void DrawText(UIText text, in UILayout.Resolved resolved, Num.Matrix4x4 targetToScreen, float alpha)
    {
        if (text.Color.A * alpha <= 0.002f) return;
        var m = Compose(resolved.ToTarget, targetToScreen);
        var local = Flip(resolved.Rect);
        // The label's own frame in pixels: its top-left corner and the directions of its x and y axes.
        var origin = Microsoft.Xna.Framework.Vector2.Transform(new(local.Left, local.Top), m);
        var xAxis = new Microsoft.Xna.Framework.Vector2(m.M11, m.M12);
        var yAxis = new Microsoft.Xna.Framework.Vector2(m.M21, m.M22);
        float ppu = xAxis.Length();
        float ppuY = yAxis.Length();
        if (ppu <= 0.0001f || ppuY <= 0.0001f) return;
        xAxis /= ppu;
        yAxis /= ppuY;
        bool upright = MathF.Abs(xAxis.Y) < 1e-4f && MathF.Abs(yAxis.X) < 1e-4f && xAxis.X > 0 && yAxis.Y > 0;
        RectangleF box;
        if (upright)
        {
            box = ScreenBox(local, m);
        }
        else
        {
            // Rotated or mirrored: lay out in an upright box, then turn every glyph into place.
            box = new RectangleF(0, 0, local.Width * ppu, local.Height * ppuY);
            _ctx.Batch.VertexTransform = new XMatrix(
                xAxis.X, xAxis.Y, 0, 0,
                yAxis.X, yAxis.Y, 0, 0,
                0, 0, 1, 0,
                origin.X, origin.Y, 0, 1);
        }
        if (box.Width <= 0) return;
        try
        {
            DrawTextIn(text, box, ppu, alpha);
        }
        finally
        {
            _ctx.Batch.VertexTransform = null;
        }
    }

    private void DrawTextIn(UIText text, RectangleF box, float ppu, float alpha)
    {
        var h = text.Alignment switch { TextAlignment.Left => HAlign.Left, TextAlignment.Right => HAlign.Right, _ => HAlign.Center };
        var v = text.VerticalAlignment switch { VerticalTextAlignment.Top => VAlign.Top, VerticalTextAlignment.Bottom => VAlign.Bottom, _ => VAlign.Middle };

        var laid = _ctx.Text.Prepare(text);
        float scale = text.AutoSize ? AutoFit(text, laid, box, ppu) : 1f;
        float px = ppu * scale;
        var color = text.Color;
        if (text.Shadow)
        {
            var off = text.ShadowOffset * px;
            _ctx.Text.Draw(_ctx.Batch, laid, color, px, box.Offset(off.X, -off.Y), h, v, text.WordWrap, text.LineSpacing, text.ShadowColor, alpha);
        }
        if (text.Outline)
            _ctx.Text.DrawOutline(_ctx.Batch, laid, color, px, box, h, v, text.WordWrap, text.LineSpacing, text.OutlineColor,
                text.OutlineWidth * px, alpha);
        _ctx.Text.Draw(_ctx.Batch, laid, color, px, box, h, v, text.WordWrap, text.LineSpacing, null, alpha);
    }

    /// <summary>The scale at which an auto-sized label fits its box; worked out again only when its text, size or box change.</summary>
    private float AutoFit(UIText text, LaidText laid, RectangleF box, float ppu)
    {
        if (laid.FitStamp == laid.ParseStamp && laid.FitWidth == box.Width && laid.FitHeight == box.Height && laid.FitPixelsPerUnit == ppu &&
            laid.FitFontSize == text.FontSize && laid.FitMin == text.MinFontSize && laid.FitMax == text.MaxFontSize &&
            laid.FitWraps == text.WordWrap && laid.FitLineSpacing == text.LineSpacing)
            return laid.FitScale;
        // Shrink until the text fits; the runs keep their relative sizes.
        float size = Math.Min(text.FontSize, text.MaxFontSize);
        float min = Math.Min(text.MinFontSize, size);
        while (true)
        {
            var measured = _ctx.Text.Measure(laid, ppu * size / text.FontSize, text.WordWrap ? box.Width : null, text.LineSpacing);
            if ((measured.X <= box.Width + 0.5f && measured.Y <= box.Height + 0.5f) || size <= min) break;
            size = MathF.Max(min, size * 0.92f);
        }
        laid.FitStamp = laid.ParseStamp;
        laid.FitWidth = box.Width;
        laid.FitHeight = box.Height;
        laid.FitPixelsPerUnit = ppu;
        laid.FitFontSize = text.FontSize;
        laid.FitMin = text.MinFontSize;
        laid.FitMax = text.MaxFontSize;
        laid.FitWraps = text.WordWrap;
        laid.FitLineSpacing = text.LineSpacing;
        laid.FitScale = size / text.FontSize;
        return laid.FitScale;
    }

    private static RectangleF ScreenBox(RectangleF local, in XMatrix m)
    {
        Span<Microsoft.Xna.Framework.Vector2> corners = stackalloc Microsoft.Xna.Framework.Vector2[4];
        corners[0] = Microsoft.Xna.Framework.Vector2.Transform(new(local.Left, local.Top), m);
        corners[1] = Microsoft.Xna.Framework.Vector2.Transform(new(local.Right, local.Top), m);
        corners[2] = Microsoft.Xna.Framework.Vector2.Transform(new(local.Right, local.Bottom), m);
        corners[3] = Microsoft.Xna.Framework.Vector2.Transform(new(local.Left, local.Bottom), m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return RectangleF.FromEdges(x0, y0, x1, y1);
    }

    internal static Rect FitAspect(Rect rect, int texW, int texH)
    {
        if (texW <= 0 || texH <= 0) return rect;
        float aspect = (float)texW / texH;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    /// <summary>The shown part of a horizontally or vertically filled image (y up), and its texture coordinates (v down).</summary>
    internal static (Rect rect, RectangleF uv) ClipLinear(Rect rect, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            return origin == 1
                ? (new Rect(rect.XMax - w, rect.Y, w, rect.Height), RectangleF.FromEdges(1 - amount, 0, 1, 1))
                : (new Rect(rect.X, rect.Y, w, rect.Height), RectangleF.FromEdges(0, 0, amount, 1));
        }
        float hgt = rect.Height * amount;
        return origin == 1
            ? (new Rect(rect.X, rect.YMax - hgt, rect.Width, hgt), RectangleF.FromEdges(0, 0, 1, amount))
            : (new Rect(rect.X, rect.Y, rect.Width, hgt), RectangleF.FromEdges(0, 1 - amount, 1, 1));
    }
}
