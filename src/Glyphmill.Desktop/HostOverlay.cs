using Glyphmill.Desktop.Input;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Services;
using Glyphmill.Desktop.Text;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;
using Microsoft.Xna.Framework;
using EngineColor = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop;

/// <summary>
/// The host's own screens above the game: the developer console (F1 or the backquote key), which takes
/// the pointer and the keys while it is open (Enter runs the line, Tab completes a command's name, Up and
/// Down walk the lines run before), and the list of keys (H or "?"), which the back key closes.
/// </summary>
public sealed class HostOverlay
{
    private static readonly EngineColor Grey = new(0.62f, 0.58f, 0.55f);

    private readonly DesktopDevConsole _console;
    private readonly List<string> _consoleLines = new();
    private readonly List<string> _history = new();
    private string _consoleInput = "";
    private int _historyIndex;
    private float _time;

    private readonly KeyBindings _keys;
    private readonly LocalizationManager? _loc;
    // The game's texts, looked up when shown: the world that sets them up is made on a worker meanwhile.
    private LocalizationManager Loc => _loc ?? LocalizationManager.Instance;

    public HostOverlay(DesktopDevConsole console, KeyBindings? keys = null, LocalizationManager? loc = null)
    {
        _console = console;
        _keys = keys ?? KeyBindings.Default;
        _loc = loc;
    }

    public bool ConsoleOpen { get; private set; }

    public bool HelpOpen { get; private set; }

    public void ToggleHelp()
    {
        HelpOpen = !HelpOpen;
        Log.Info(HelpOpen ? "Host> keys shown" : "Host> keys hidden");
    }

    /// <summary>The back key closes the list of keys first; true when it did.</summary>
    public bool CloseHelp()
    {
        if (!HelpOpen) return false;
        ToggleHelp();
        return true;
    }

    public void OpenConsole() => ConsoleOpen = true;

    /// <summary>
    /// The texts of the list of keys in the language in force: its title, one row per action (its keys as
    /// named on the keyboard, "-" for none, and what it does) and the footer. Read again every frame, so a
    /// language chosen in the settings shows at once.
    /// </summary>
    internal (string Title, IReadOnlyList<(string Keys, string Does)> Rows, string Footer) HelpTexts()
    {
        var rows = new List<(string, string)>(KeyBindings.Defaults.Count);
        foreach (var (action, _, _) in KeyBindings.Defaults)
        {
            string keys = string.Join(", ", _keys.KeysOf(action).Select(KeyBindings.Label));
            rows.Add((keys.Length > 0 ? keys : "-", Loc.GetVal(KeyBindings.DescriptionKey(action))));
        }
        string back = string.Join(", ", _keys.KeysOf(KeyBindings.Back).Select(KeyBindings.Label));
        return (Loc.GetVal("keys_title"), rows, Loc.Format("keys_footer", KeyBindings.FileName, back.Length > 0 ? back : "Esc"));
    }

    /// <summary>True while the console is shown: the game then gets no pointer and no back key.</summary>
    public bool CapturesInput => ConsoleOpen;

    public void Update(HostInput input, double unscaledDelta)
    {
        _time += (float)unscaledDelta;
        bool was = ConsoleOpen;
        if (input.ConsoleToggled) ConsoleOpen = !ConsoleOpen;
        else if (input.BackPressed && ConsoleOpen) ConsoleOpen = false;
        if (ConsoleOpen != was) Log.Info(ConsoleOpen ? "Host> console opened" : "Host> console closed");
    }

    /// <summary>Typed characters for the console (from the window's text input).</summary>
    public void OnTextInput(char c)
    {
        if (!ConsoleOpen) return;
        if (c == '\t')
        {
            CompleteName();
        }
        else if (c == '\b')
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

    /// <summary>The lines shown above the input line, oldest first.</summary>
    internal IReadOnlyList<string> Lines => _consoleLines;

    /// <summary>The line being typed.</summary>
    internal string Input => _consoleInput;

    /// <summary>Completes the command name being typed as far as the names it may be share; lists them when several.</summary>
    private void CompleteName()
    {
        var (completed, names) = _console.Complete(_consoleInput);
        if (names.Count > 1 && completed.Trim().Length <= _consoleInput.Trim().Length)
            AddLines(string.Join("  ", names));
        _consoleInput = completed;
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
        string answer = _console.Execute(line);
        if (answer != "> " + line) AddLines(answer);
    }

    private void AddLines(string text)
    {
        foreach (var l in text.Split('\n'))
            if (l.Length > 0) _consoleLines.Add(l);
        if (_consoleLines.Count > 200) _consoleLines.RemoveRange(0, _consoleLines.Count - 200);
    }

    public void Draw(RenderContext ctx)
    {
        if (!ConsoleOpen && !HelpOpen) return;
        var pp = ctx.Device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        float u = Math.Min(w / 540f, h / 960f);
        ctx.Batch.Begin(Matrix.Identity);
        if (HelpOpen) DrawHelp(ctx, w, h, u);
        if (ConsoleOpen) DrawConsole(ctx, w, h, u);
        ctx.Batch.End();
    }

    private void DrawHelp(RenderContext ctx, int w, int h, float u)
    {
        var b = ctx.Batch;
        var id = Matrix.Identity;
        var (title, rows, footer) = HelpTexts();
        float lineH = 30 * u, cardW = Math.Min(w - 24 * u, 500 * u), cardH = (rows.Count + 2.6f) * lineH;
        float x = (w - cardW) / 2, y = Math.Max(12 * u, (h - cardH) / 2);
        ctx.Shapes.RoundedRect(b, new RectangleF(0, 0, w, h), 0, id, QuadBatch.Premultiply(0.1f, 0.07f, 0.05f, 0.45f));
        ctx.Shapes.RoundedRect(b, new RectangleF(x, y, cardW, cardH), 22 * u, id, QuadBatch.Premultiply(1f, 0.96f, 0.9f, 0.97f));
        var ink = new EngineColor(0.3f, 0.2f, 0.13f);
        ctx.Text.Draw(b, title, ink, 26, u, new RectangleF(x, y + 8 * u, cardW, lineH * 1.2f), HAlign.Center, VAlign.Middle, false, richText: false);
        float ry = y + lineH * 1.5f, keyW = cardW * 0.34f, doesW = cardW - keyW - 24 * u;
        // One size for every description, small enough that the longest stays inside the card.
        float doesSize = FitSize(ctx, rows.Select(r => r.Does), 16, u, doesW);
        foreach (var (keys, does) in rows)
        {
            ctx.Text.Draw(b, keys, ink, 17, u, new RectangleF(x + 16 * u, ry, keyW - 20 * u, lineH), HAlign.Right, VAlign.Middle, false, richText: false);
            ctx.Text.Draw(b, does, Grey, doesSize, u, new RectangleF(x + keyW + 8 * u, ry, doesW, lineH), HAlign.Left, VAlign.Middle, false, richText: false);
            ry += lineH;
        }
        float footW = cardW - 24 * u;
        ctx.Text.Draw(b, footer, Grey, FitSize(ctx, [footer], 14, u, footW), u,
            new RectangleF(x + 12 * u, ry + 2 * u, footW, lineH), HAlign.Center, VAlign.Middle, false, richText: false);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which every one of the texts fits in <paramref name="width"/>.</summary>
    private static float FitSize(RenderContext ctx, IEnumerable<string> texts, float size, float u, float width)
    {
        float fit = size;
        foreach (var text in texts)
        {
            float wide = ctx.Text.Measure(text, size, u, null).X;
            if (wide > width) fit = Math.Min(fit, size * width / wide);
        }
        return fit;
    }

    /// <summary>How many rows of the console a line takes once wrapped to the pane's width.</summary>
    private static float RowsOf(RenderContext ctx, string line, float u, float width)
    {
        float one = ctx.Text.Measure("M", 17, u, null).Y;
        return Math.Max(1, MathF.Round(ctx.Text.Measure(line, 17, u, width).Y / Math.Max(1f, one)));
    }

    private void DrawConsole(RenderContext ctx, int w, int h, float u)
    {
        var b = ctx.Batch;
        var id = Matrix.Identity;
        float ph = h * 0.62f;
        ctx.Shapes.RoundedRect(b, new RectangleF(0, 0, w, ph), 0, id, QuadBatch.Premultiply(0.08f, 0.06f, 0.05f, 0.88f));
        float lineH = 22 * u, textW = w - 24 * u, room = ph - 60 * u;
        var lineColor = new EngineColor(0.9f, 0.88f, 0.82f);
        // A line wider than the pane wraps; the newest lines that fit are shown, oldest first.
        int start = _consoleLines.Count;
        float used = 0;
        while (start > 0)
        {
            float rows = RowsOf(ctx, _consoleLines[start - 1], u, textW);
            if (used + rows * lineH > room && start < _consoleLines.Count) break;
            used += rows * lineH;
            start--;
        }
        float y = 10 * u;
        for (int i = start; i < _consoleLines.Count; i++)
        {
            float height = RowsOf(ctx, _consoleLines[i], u, textW) * lineH;
            ctx.Text.Draw(b, _consoleLines[i], lineColor, 17, u, new RectangleF(12 * u, y, textW, height), HAlign.Left, VAlign.Middle, true,
                richText: false);
            y += height;
        }
        string caret = (_time % 1) < 0.5f ? "_" : " ";
        ctx.Text.Draw(b, "> " + _consoleInput + caret, EngineColor.White, 20, u,
            new RectangleF(12 * u, ph - 40 * u, w - 24 * u, 30 * u), HAlign.Left, VAlign.Middle, false, richText: false);
        if (_consoleLines.Count == 0)
            ctx.Text.Draw(b, "Developer console: type help, Enter to run, Tab completes, Esc or F1 closes.", Grey, 17, u,
                new RectangleF(12 * u, 10 * u, w - 24 * u, lineH), HAlign.Left, VAlign.Middle, false);
    }
}
