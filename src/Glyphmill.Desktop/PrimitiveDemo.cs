/*
 * Paints one fixed test page of shapes, sprites, text and a hover button straight through the
 * window's drawing tools. Load or UseContext must supply the context before Draw, which redraws
 * the whole page each frame. Update only stores the time and the latest input; Draw turns them
 * into the moving bar, the turning disc and the button's colour.
 */
using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Text;
using Microsoft.Xna.Framework;
using EngineColor = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop;

/// <summary>Draws the renderer's building blocks directly, without a scene: shapes, sprites, text.</summary>
internal sealed class PrimitiveDemo : IHostedScene
{
    private RenderContext _ctx = null!;
    private double _time;
    private HostInput _input;

    public int TargetFrameRate => 60;

    public bool QuitRequested => false;

    public void Load(RenderContext context) => _ctx = context;

    public void UseContext(RenderContext context) => _ctx = context;

    public void Update(HostInput input, double elapsedSeconds)
    {
        _time += elapsedSeconds;
        _input = input;
    }

    /// <summary>
    /// Nothing to do: Draw reads the back buffer's size afresh each frame.
    /// </summary>
    public void Resize(int width, int height) { }

    public void ApplicationPause(bool paused) { }

    public void Draw()
    {
        var d = _ctx.Device;
        d.Clear(new Color(255, 243, 224));
        var b = _ctx.Batch;
        var s = _ctx.Shapes;
        int w = d.PresentationParameters.BackBufferWidth, h = d.PresentationParameters.BackBufferHeight;
        // The page is laid out in 540 × 960 units and scaled by the tighter axis so it fits whole:
        // a 1080 × 1080 buffer gives min(2, 1.125) = 1.125.
        float u = Math.Min(w / 540f, h / 960f);
        var id = Matrix.Identity;
        b.Begin(Matrix.Identity);
        var card = new RectangleF(30 * u, 40 * u, 480 * u, 200 * u);
        s.SoftShadow(b, card.Offset(0, 8 * u), 28 * u, 16 * u, id, QuadBatch.Premultiply(0.45f, 0.25f, 0.1f, 0.35f));
        s.RoundedRect(b, card, 28 * u, id, QuadBatch.Premultiply(1, 1, 1, 1));
        _ctx.Text.Draw(b, "Glyphmill <color=#FF8C42>factory</color>\n<size=22>Здравствуйте · Γειά · 你好 · こんにちは · 안녕하세요</size>",
            new EngineColor(0.35f, 0.22f, 0.15f), 40, u, card, HAlign.Center, VAlign.Middle, wrap: true);

        var bar = new RectangleF(40 * u, 280 * u, 460 * u, 36 * u);
        s.RoundedRect(b, bar, 18 * u, id, QuadBatch.Premultiply(0.93f, 0.85f, 0.75f, 1));
        float fill = (float)(0.5 + 0.5 * Math.Sin(_time));
        // Kept at least as wide as the bar is high so both 18-unit corners fit: at fill 0 it is a
        // 36-unit circle, growing once fill passes 36 / 460.
        s.RoundedRect(b, bar with { Width = Math.Max(bar.Height, bar.Width * fill) }, 18 * u, id, QuadBatch.Premultiply(0.35f, 0.78f, 0.45f, 1));

        string[] names = { "egg_1f95a", "hatching_chick_1f423", "corn_1f33d", "popcorn_1f37f", "apple_1f34e", "pie_1f967", "missing_sprite" };
        for (int i = 0; i < names.Length; i++)
        {
            var r = new RectangleF((40 + i * 66) * u, 360 * u, 56 * u, 56 * u);
            var sprite = _ctx.Textures.Get(names[i]);
            b.Rect(sprite.Texture, r, sprite.Uv, Color.White);
        }

        var circle = new RectangleF(60 * u, 460 * u, 160 * u, 160 * u);
        s.SoftShadow(b, circle.Offset(0, 6 * u), 80 * u, 12 * u, id, QuadBatch.Premultiply(0.45f, 0.25f, 0.1f, 0.3f));
        s.RoundedRect(b, circle, 80 * u, id, QuadBatch.Premultiply(1f, 0.62f, 0.26f, 1));
        // Dividing by 4 and keeping the fraction makes a turn last 4 seconds: at 5 seconds it is
        // 0.25.
        ShapePainter.RadialFill(b, s.Circle.Texture, circle.Inflate(-14 * u), s.Circle.Uv, (float)(_time / 4 % 1), true, 0f, id,
            QuadBatch.Premultiply(1, 1, 1, 0.85f));
        s.Ring(b, new RectangleF(300 * u, 460 * u, 160 * u, 160 * u), 14 * u, id, QuadBatch.Premultiply(0.9f, 0.35f, 0.35f, 1));

        var button = new RectangleF(120 * u, 700 * u, 300 * u, 90 * u);
        // The pointer counts up from the bottom, the rectangles down from the top: at height 960,
        // y 215 becomes 744.
        bool hover = button.Contains(_input.PointerX, h - 1 - _input.PointerY);
        s.SoftShadow(b, button.Offset(0, 6 * u), 45 * u, 10 * u, id, QuadBatch.Premultiply(0.3f, 0.5f, 0.1f, 0.35f));
        s.RoundedRect(b, button, 45 * u, id, hover ? QuadBatch.Premultiply(0.45f, 0.85f, 0.4f, 1) : QuadBatch.Premultiply(0.38f, 0.75f, 0.33f, 1));
        _ctx.Text.Draw(b, "Upgrade  <size=28>$1.2k</size>", EngineColor.White, 36, u, button, HAlign.Center, VAlign.Middle, wrap: false);
        b.End();
    }
}
