using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Services;
using Glyphmill.Desktop.Text;
using Microsoft.Xna.Framework;
using EngineColor = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop;

/// <summary>
/// The host's own screens above the game: the sponsor break, the privacy panel, the ad test screen and
/// the developer console. While one is open it takes the pointer and the back key.
/// </summary>
public sealed class HostOverlay
{
    private static readonly EngineColor Ink = new(0.30f, 0.20f, 0.14f);
    private static readonly EngineColor Green = new(0.36f, 0.74f, 0.36f);
    private static readonly EngineColor Grey = new(0.62f, 0.58f, 0.55f);
    private static readonly EngineColor Red = new(0.89f, 0.36f, 0.33f);
    private static readonly EngineColor Orange = new(1f, 0.60f, 0.26f);

    private readonly DesktopPublisher _publisher;
    private readonly DesktopDevConsole _console;
    private readonly string _dataFolder;
    private readonly List<string> _consoleLines = new();
    private readonly List<string> _history = new();
    private string _consoleInput = "";
    private int _historyIndex;
    private bool _confirmDelete;
    private bool _wasHeld;
    private Vector2? _pressAt;
    private HostInput _input;
    private readonly List<(RectangleF rect, Action onClick)> _buttons = new();
    private float _time;

    public HostOverlay(DesktopPublisher publisher, DesktopDevConsole console, string dataFolder)
    {
        _publisher = publisher;
        _console = console;
        _dataFolder = dataFolder;
    }

    public bool ConsoleOpen { get; private set; }

    public void OpenConsole() => ConsoleOpen = true;

    /// <summary>True while an overlay is shown: the game then gets no pointer and no back key.</summary>
    public bool CapturesInput => ConsoleOpen || _publisher.Overlay != DesktopPublisher.OverlayKind.None;

    public void Update(HostInput input, double unscaledDelta)
    {
        _time += (float)unscaledDelta;
        _input = input;
        _publisher.Tick(unscaledDelta);
        if (input.ConsoleToggled) ConsoleOpen = !ConsoleOpen;
        if (input.BackPressed)
        {
            if (ConsoleOpen) ConsoleOpen = false;
            else if (_publisher.Overlay != DesktopPublisher.OverlayKind.None) _publisher.Close();
        }
        if (_publisher.Overlay == DesktopPublisher.OverlayKind.None) _confirmDelete = false;

        // A click is a press and a release over the same button, in y-down pixels.
        var at = new Vector2(input.PointerX, input.ScreenHeight - 1 - input.PointerY);
        if (input.PointerHeld && !_wasHeld) _pressAt = at;
        if (!input.PointerHeld && _wasHeld && _pressAt is Vector2 down)
        {
            foreach (var (rect, onClick) in _buttons)
            {
                if (rect.Contains(down.X, down.Y) && rect.Contains(at.X, at.Y))
                {
                    onClick();
                    break;
                }
            }
            _pressAt = null;
        }
        _wasHeld = input.PointerHeld;
    }

    /// <summary>Typed characters for the console (from the window's text input).</summary>
    public void OnTextInput(char c)
    {
        if (!ConsoleOpen) return;
        if (c == '\b')
        {
            if (_consoleInput.Length > 0) _consoleInput = _consoleInput[..^1];
        }
        else if (c == '\r' || c == '\n')
        {
            RunConsoleLine();
        }
        else if (!char.IsControl(c) && c != '`' && _consoleInput.Length < 200)
        {
            _consoleInput += c;
        }
    }

    public void ConsoleHistory(int step)
    {
        if (!ConsoleOpen || _history.Count == 0) return;
        _historyIndex = Math.Clamp(_historyIndex + step, 0, _history.Count);
        _consoleInput = _historyIndex < _history.Count ? _history[_historyIndex] : "";
    }

    private void RunConsoleLine()
    {
        string line = _consoleInput.Trim();
        _consoleInput = "";
        if (line.Length == 0) return;
        _history.Add(line);
        _historyIndex = _history.Count;
        _consoleLines.Add("> " + line);
        foreach (var l in _console.Execute(line).Split('\n'))
            if (l.Length > 0 && l != "> " + line) _consoleLines.Add(l);
        if (_consoleLines.Count > 200) _consoleLines.RemoveRange(0, _consoleLines.Count - 200);
    }

    public void Draw(RenderContext ctx)
    {
        _buttons.Clear();
        if (!CapturesInput) return;
        var pp = ctx.Device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        float u = Math.Min(w / 540f, h / 960f);
        var b = ctx.Batch;
        b.Begin(Matrix.Identity);
        switch (_publisher.Overlay)
        {
            case DesktopPublisher.OverlayKind.SponsorBreak:
                DrawSponsorBreak(ctx, w, h, u);
                break;
            case DesktopPublisher.OverlayKind.PrivacyMenu:
                DrawPrivacy(ctx, w, h, u);
                break;
            case DesktopPublisher.OverlayKind.AdTest:
                DrawAdTest(ctx, w, h, u);
                break;
        }
        if (ConsoleOpen) DrawConsole(ctx, w, h, u);
        b.End();
    }

    private RectangleF Card(RenderContext ctx, int w, int h, float u, float cardH)
    {
        var id = Matrix.Identity;
        ctx.Shapes.RoundedRect(ctx.Batch, new RectangleF(0, 0, w, h), 0, id, QuadBatch.Premultiply(0.12f, 0.07f, 0.04f, 0.6f));
        float cw = Math.Min(w - 40 * u, 460 * u);
        var card = new RectangleF((w - cw) / 2, (h - cardH * u) / 2, cw, cardH * u);
        ctx.Shapes.SoftShadow(ctx.Batch, card.Offset(0, 10 * u), 36 * u, 22 * u, id, QuadBatch.Premultiply(0, 0, 0, 0.35f));
        ctx.Shapes.RoundedRect(ctx.Batch, card, 36 * u, id, QuadBatch.Premultiply(1f, 0.97f, 0.92f, 1));
        return card;
    }

    private void Button(RenderContext ctx, RectangleF rect, string label, EngineColor color, float u, Action onClick)
    {
        var id = Matrix.Identity;
        bool hover = _input.PointerInside && rect.Contains(_input.PointerX, _input.ScreenHeight - 1 - _input.PointerY);
        var c = hover ? EngineColor.Lerp(color, EngineColor.White, 0.15f) : color;
        ctx.Shapes.SoftShadow(ctx.Batch, rect.Offset(0, 5 * u), rect.Height / 2, 8 * u, id, QuadBatch.Premultiply(0.3f, 0.15f, 0.05f, 0.3f));
        ctx.Shapes.RoundedRect(ctx.Batch, rect, rect.Height / 2, id, QuadBatch.Premultiply(c.R, c.G, c.B, 1));
        ctx.Text.Draw(ctx.Batch, label, EngineColor.White, 28, u, rect, HAlign.Center, VAlign.Middle, wrap: false);
        _buttons.Add((rect, onClick));
    }

    private void DrawSponsorBreak(RenderContext ctx, int w, int h, float u)
    {
        var card = Card(ctx, w, h, u, 560);
        var b = ctx.Batch;
        var id = Matrix.Identity;
        ctx.Text.Draw(b, "Sponsor break", Ink, 40, u, new RectangleF(card.X, card.Y + 30 * u, card.Width, 60 * u), HAlign.Center, VAlign.Middle, false);
        var ring = new RectangleF(card.X + card.Width / 2 - 110 * u, card.Y + 110 * u, 220 * u, 220 * u);
        ctx.Shapes.Ring(b, ring, 16 * u, id, QuadBatch.Premultiply(0.93f, 0.86f, 0.76f, 1));
        float done = (float)(1 - _publisher.SecondsLeft / DesktopPublisher.SponsorBreakSeconds);
        ShapePainter.RadialFill(b, ctx.Shapes.Circle.Texture, ring.Inflate(-24 * u), ctx.Shapes.Circle.Uv, done, true, 0f, id,
            QuadBatch.Premultiply(Orange.R, Orange.G, Orange.B, 0.35f));
        float bob = MathF.Sin(_time * 3) * 6 * u;
        var tv = ctx.Textures.Get("tv_1f4fa");
        b.Rect(tv.Texture, new RectangleF(ring.X + 50 * u, ring.Y + 50 * u + bob, 120 * u, 120 * u), tv.Uv, Color.White);
        string status = _publisher.SecondsLeft > 0
            ? "Your reward in <color=#FF9A42>" + Math.Ceiling(_publisher.SecondsLeft) + "</color> s"
            : "Thanks for watching!";
        ctx.Text.Draw(b, status, Ink, 30, u, new RectangleF(card.X, ring.Bottom + 20 * u, card.Width, 50 * u), HAlign.Center, VAlign.Middle, false);
        var btn = new RectangleF(card.X + 50 * u, card.Bottom - 110 * u, card.Width - 100 * u, 76 * u);
        if (_publisher.SecondsLeft > 0) Button(ctx, btn, "Close (no reward)", Grey, u, _publisher.Close);
        else Button(ctx, btn, "Collect reward", Green, u, _publisher.Close);
    }

    private void DrawPrivacy(RenderContext ctx, int w, int h, float u)
    {
        var card = Card(ctx, w, h, u, 600);
        var b = ctx.Batch;
        ctx.Text.Draw(b, "Privacy", Ink, 40, u, new RectangleF(card.X, card.Y + 30 * u, card.Width, 60 * u), HAlign.Center, VAlign.Middle, false);
        string body = "Your progress is kept only on this computer, in\n<size=18>" + _dataFolder + "</size>\n\n" +
                      "Deleting it removes the save, the settings, the log and the event records, then closes the game.";
        ctx.Text.Draw(b, body, Ink, 24, u, new RectangleF(card.X + 36 * u, card.Y + 100 * u, card.Width - 72 * u, 260 * u), HAlign.Center, VAlign.Middle, true);
        var del = new RectangleF(card.X + 50 * u, card.Bottom - 200 * u, card.Width - 100 * u, 76 * u);
        Button(ctx, del, _confirmDelete ? "Press again to delete" : "Delete my data", Red, u, () =>
        {
            if (_confirmDelete) _publisher.RequestDataDeletion();
            else _confirmDelete = true;
        });
        Button(ctx, new RectangleF(del.X, card.Bottom - 106 * u, del.Width, 76 * u), "Close", Grey, u, _publisher.Close);
    }

    private void DrawAdTest(RenderContext ctx, int w, int h, float u)
    {
        var card = Card(ctx, w, h, u, 380);
        ctx.Text.Draw(ctx.Batch, "Sponsor test\n<size=24>Sponsor breaks run in the game itself; nothing is loaded from outside.</size>", Ink, 36, u,
            new RectangleF(card.X + 30 * u, card.Y + 30 * u, card.Width - 60 * u, 220 * u), HAlign.Center, VAlign.Middle, true);
        Button(ctx, new RectangleF(card.X + 50 * u, card.Bottom - 110 * u, card.Width - 100 * u, 76 * u), "Close", Grey, u, _publisher.Close);
    }

    private void DrawConsole(RenderContext ctx, int w, int h, float u)
    {
        var b = ctx.Batch;
        var id = Matrix.Identity;
        float ph = h * 0.45f;
        ctx.Shapes.RoundedRect(b, new RectangleF(0, 0, w, ph), 0, id, QuadBatch.Premultiply(0.08f, 0.06f, 0.05f, 0.88f));
        float lineH = 22 * u;
        int visible = Math.Max(1, (int)((ph - 60 * u) / lineH));
        int start = Math.Max(0, _consoleLines.Count - visible);
        float y = 10 * u;
        for (int i = start; i < _consoleLines.Count; i++, y += lineH)
            ctx.Text.Draw(b, _consoleLines[i], new EngineColor(0.9f, 0.88f, 0.82f), 17, u,
                new RectangleF(12 * u, y, w - 24 * u, lineH), HAlign.Left, VAlign.Middle, false, richText: false);
        string caret = (_time % 1) < 0.5f ? "_" : " ";
        ctx.Text.Draw(b, "> " + _consoleInput + caret, EngineColor.White, 20, u,
            new RectangleF(12 * u, ph - 40 * u, w - 24 * u, 30 * u), HAlign.Left, VAlign.Middle, false, richText: false);
        if (_consoleLines.Count == 0)
            ctx.Text.Draw(b, "Developer console: type help, Enter to run, Esc or F1 to close.", Grey, 17, u,
                new RectangleF(12 * u, 10 * u, w - 24 * u, lineH), HAlign.Left, VAlign.Middle, false);
    }
}
