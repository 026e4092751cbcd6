using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Services;
using Glyphmill.Desktop.Text;
using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework;
using EngineColor = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop;

/// <summary>
/// The host's own screen above the game: the developer console (F1 or the backquote key). While it is
/// open it takes the pointer and the back key. Enter runs the line, Tab completes a command's name,
/// Up and Down walk the lines run before.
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

    public HostOverlay(DesktopDevConsole console) => _console = console;

    public bool ConsoleOpen { get; private set; }

    public void OpenConsole() => ConsoleOpen = true;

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
        if (!ConsoleOpen) return;
        var pp = ctx.Device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        float u = Math.Min(w / 540f, h / 960f);
        ctx.Batch.Begin(Matrix.Identity);
        DrawConsole(ctx, w, h, u);
        ctx.Batch.End();
    }

    private void DrawConsole(RenderContext ctx, int w, int h, float u)
    {
        var b = ctx.Batch;
        var id = Matrix.Identity;
        float ph = h * 0.62f;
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
            ctx.Text.Draw(b, "Developer console: type help, Enter to run, Tab completes, Esc or F1 closes.", Grey, 17, u,
                new RectangleF(12 * u, 10 * u, w - 24 * u, lineH), HAlign.Left, VAlign.Middle, false);
    }
}
