using System.Globalization;
using System.Text;
using Glyphmill.Game;
using Microsoft.Xna.Framework.Input;

namespace Glyphmill.Desktop.Input;

/// <summary>
/// Which key does what. The player can change it in "keys.txt" beside the save: one line per action,
/// <c>action = Key, Key</c>, "#" starts a comment. Lines with an unknown action or key name, a second line
/// for the same action, or a key another line already took are reported and skipped; every action the
/// file does not set keeps its default keys (those not taken by the file).
/// </summary>
public sealed class KeyBindings
{
    public const string FileName = "keys.txt";

    // Actions the window handles itself.
    public const string Back = "back";
    public const string Help = "help";
    public const string Console = "console";
    public const string FullScreen = "full-screen";

    /// <summary>
    /// Every action in the order of the help panel, with what it does (in English, for the comments of the
    /// keys file; the panel shows the string table's <see cref="DescriptionKey"/>) and its default keys.
    /// </summary>
    public static readonly IReadOnlyList<(string Action, string Does, Keys[] Keys)> Defaults = new (string, string, Keys[])[]
    {
        (Back, "close the topmost panel, else ask to quit", new[] { Keys.Escape }),
        (GameScript.ActionConfirm, "take a popup's default answer", new[] { Keys.Enter }),
        (GameScript.ActionScrollUp, "scroll up the stack", new[] { Keys.Up }),
        (GameScript.ActionScrollDown, "scroll down the stack", new[] { Keys.Down }),
        (GameScript.ActionPageUp, "scroll up a screen", new[] { Keys.PageUp }),
        (GameScript.ActionPageDown, "scroll down a screen", new[] { Keys.PageDown }),
        (GameScript.ActionFirstLine, "go to the first line", new[] { Keys.Home }),
        (GameScript.ActionLastLine, "go to the newest line", new[] { Keys.End }),
        (GameScript.ActionBuySpeed, "buy speed for the line under the pointer", new[] { Keys.S }),
        (GameScript.ActionBuyFrequency, "buy frequency for the line under the pointer", new[] { Keys.F }),
        (GameScript.ActionBuyGain, "buy gain for the line under the pointer", new[] { Keys.G }),
        (GameScript.ActionPush, "push the line under the pointer, like a swipe", new[] { Keys.Space }),
        (GameScript.ActionLevelUp, "level up, when it is allowed", new[] { Keys.L }),
        (GameScript.ActionUnlock, "unlock the next line, when it is allowed", new[] { Keys.U }),
        (GameScript.ActionBonus, "take the bonus, when its button is shown", new[] { Keys.B }),
        (Help, "show or hide this list", new[] { Keys.H, Keys.OemQuestion }),
        (Console, "developer console", new[] { Keys.F1, Keys.OemTilde }),
        (FullScreen, "full screen or window", new[] { Keys.F11 }),
    };

    // Keys whose repeats while held count as presses again.
    private static readonly HashSet<string> Repeating = new() { GameScript.ActionScrollUp, GameScript.ActionScrollDown, GameScript.ActionPageUp, GameScript.ActionPageDown, GameScript.ActionPush };

    private static readonly Dictionary<string, Keys> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Keys.Escape, ["Return"] = Keys.Enter, ["PgUp"] = Keys.PageUp, ["PgDn"] = Keys.PageDown,
        ["?"] = Keys.OemQuestion, ["/"] = Keys.OemQuestion, ["`"] = Keys.OemTilde, ["Backquote"] = Keys.OemTilde,
    };

    private readonly Dictionary<Keys, string> _actionOfKey = new();
    private readonly Dictionary<string, List<Keys>> _keysOfAction = new();

    private KeyBindings() { }

    public static KeyBindings Default => Parse(null, new List<string>());

    /// <summary>The action a key press stands for (a repeat only for the actions that repeat), or null.</summary>
    public string? ActionOf(Keys key, bool repeat) =>
        _actionOfKey.TryGetValue(key, out var action) && (!repeat || Repeating.Contains(action)) ? action : null;

    public IReadOnlyList<Keys> KeysOf(string action) => _keysOfAction.TryGetValue(action, out var keys) ? keys : Array.Empty<Keys>();

    /// <summary>Reads a keys file (null: none); each line that cannot be used adds a message to <paramref name="problems"/>.</summary>
    public static KeyBindings Parse(string? text, List<string> problems)
    {
        var known = Defaults.Select(d => d.Action).ToHashSet(StringComparer.Ordinal);
        var b = new KeyBindings();
        var lines = (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            string where = "line " + (i + 1).ToString(CultureInfo.InvariantCulture) + ": ";
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                problems.Add(where + "no \"=\" in \"" + line + "\"");
                continue;
            }
            string action = line[..eq].Trim().ToLowerInvariant();
            if (!known.Contains(action))
            {
                problems.Add(where + "unknown action \"" + action + "\"");
                continue;
            }
            if (b._keysOfAction.ContainsKey(action))
            {
                problems.Add(where + "\"" + action + "\" is set a second time; the first line holds");
                continue;
            }
            var keys = new List<Keys>();
            foreach (var raw in line[(eq + 1)..].Split(','))
            {
                string name = raw.Trim();
                if (name.Length == 0) continue;
                if (!TryKey(name, out var key))
                {
                    problems.Add(where + "unknown key \"" + name + "\"");
                    continue;
                }
                if (b._actionOfKey.TryGetValue(key, out var other))
                {
                    problems.Add(where + key + " is already bound to \"" + other + "\"");
                    continue;
                }
                b._actionOfKey[key] = action;
                keys.Add(key);
            }
            if (keys.Count > 0) b._keysOfAction[action] = keys;
        }
        foreach (var (action, _, keys) in Defaults)
        {
            if (b._keysOfAction.ContainsKey(action)) continue;
            var left = new List<Keys>();
            foreach (var key in keys)
            {
                if (b._actionOfKey.ContainsKey(key)) continue;
                b._actionOfKey[key] = action;
                left.Add(key);
            }
            b._keysOfAction[action] = left;
        }
        return b;
    }

    /// <summary>A key by its name in the file: MonoGame's key names (S, F11, PageUp, OemQuestion) or a few usual ones (Esc, Return, ?).</summary>
    public static bool TryKey(string name, out Keys key)
    {
        if (Aliases.TryGetValue(name, out key)) return true;
        // Digits alone would parse as raw key codes; the digit keys are D0 to D9.
        if (name.All(char.IsAsciiDigit) || !Enum.TryParse(name, ignoreCase: true, out key) || !Enum.IsDefined(key) || key == Keys.None) return false;
        return true;
    }

    /// <summary>The text of a keys file with every action at its default, for the player to edit.</summary>
    public static string DefaultFileText()
    {
        var sb = new StringBuilder();
        sb.Append("# Glyphmill keys: action = Key, Key (MonoGame key names: A-Z, D0-D9, F1-F12, Up, PageUp, Space, Enter, Escape, OemQuestion ...)\n");
        sb.Append("# Delete a line to get its default back.\n");
        foreach (var (action, does, keys) in Defaults)
            sb.Append(action).Append(" = ").Append(string.Join(", ", keys)).Append("   # ").Append(does).Append('\n');
        return sb.ToString();
    }

    /// <summary>The string-table key of what an action does, as the list of keys shows it ("buy-speed": "keys_buy_speed").</summary>
    public static string DescriptionKey(string action) => "keys_" + action.Replace('-', '_');

    /// <summary>How a key is shown to the player.</summary>
    public static string Label(Keys key) => key switch
    {
        Keys.OemQuestion => "?",
        Keys.OemTilde => "`",
        Keys.Escape => "Esc",
        Keys.PageUp => "Page Up",
        Keys.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
