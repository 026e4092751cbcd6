/*
 * Makes damaged variants of one string table, whose lines have the form key;text. Next splits the
 * source afresh, lets Mutate change the list of lines one to three times, joins it with one kind
 * of line end and sometimes flips characters in the result. Damage therefore adds up within a case
 * but not between cases. The seeded generator is shared by all steps, so the order of calls
 * decides what each case holds.
 */
using System.Text;

namespace Glyphmill.Fuzz;

public sealed record TableCase(int Id, string Mutation, string Text);

/// <summary>
/// Damaged string tables made from a shipped one: keys that embed themselves or each other, format items
/// of absurd width, broken braces, huge lines, line-end soup and flipped characters.
/// </summary>
public sealed class TableMutator
{
    private static readonly string[] FormatItems =
    [
        "{0:D999999999}", "{0,999999999}", "{0,-999999999}", "{0:N99999}", "{0:F2147483647}", "{0:E999}", "{1:X99999999}",
        "{999999}", "{-1}", "{", "}", "{0", "0}", "{{0}}", "{0:}", "{0,}", "{0:" + new string('0', 5000) + "}",
        "{0:#,##0.00;(#,##0.00);zero}", "{0:yyyy-MM-dd}", "{2147483647}", "{0:D5}", "{0,8}",
    ];

    /// <summary>
    /// Characters that carry meaning in the lines built here, so a flip tends to disturb structure
    /// and not just wording.
    /// </summary>
    private const string FlipChars = "${}\\;,\n\r:0#";

    private readonly Random _random;
    private readonly string _source;
    private readonly List<string> _keys;

    public TableMutator(int seed, string sourceTable)
    {
        _random = new Random(seed);
        _source = sourceTable;
        // A key is the text before the first ";", or the whole line if it has none; blank keys and
        // lines starting with "#" are left out. At least one key must remain, or Key fails.
        _keys = sourceTable.Split('\n').Select(l => l.Split(';')[0]).Where(k => k.Length > 0 && !k.StartsWith('#')).ToList();
    }

    public TableCase Next(int id)
    {
        var lines = _source.Split('\n').ToList();
        var names = new List<string>();
        int count = 1 + _random.Next(3);
        for (int i = 0; i < count; i++) names.Add(Mutate(lines));
        string text = string.Join(LineEnd(), lines);
        // Runs after the join, so that line ends can be hit as well.
        if (_random.Next(10) == 0)
        {
            text = Flip(text, 1 + _random.Next(20));
            names.Add("flip chars");
        }
        return new TableCase(id, string.Join("+", names), text);
    }

    private string Key() => _keys[_random.Next(_keys.Count)];

    private string LineEnd() => _random.Next(10) switch { 0 => "\r\n", 1 => "\r", _ => "\n" };

    private string Mutate(List<string> lines)
    {
        // Drawn from the source's keys, not from the current lines, so it works even after a cut
        // has removed that key's line.
        string key = Key();
        switch (_random.Next(9))
        {
            case 0:
            {
                int n = 2 + _random.Next(15);
                lines.Add(key + ";" + string.Concat(Enumerable.Repeat("$" + key + " ", n)));
                return key + " embeds itself x" + n;
            }
            case 1:
            {
                string other = Key();
                int n = 2 + _random.Next(8);
                lines.Add(key + ";" + string.Concat(Enumerable.Repeat("$" + other, n)));
                lines.Add(other + ";" + string.Concat(Enumerable.Repeat("$" + key + "{1,2}", n)));
                return key + " and " + other + " embed each other x" + n;
            }
            case 2:
            {
                string item = FormatItems[_random.Next(FormatItems.Length)];
                lines.Add(key + ";a " + item + " b {0} {1}");
                return key + " with " + (item.Length > 30 ? item[..30] + "…" : item);
            }
            case 3:
            {
                int n = 1000 + _random.Next(200_000);
                lines.Add(key + ";" + new string((char)('a' + _random.Next(26)), n));
                return key + " text of " + n;
            }
            case 4:
            {
                int n = 1000 + _random.Next(50_000);
                // Each key names the next one twice, so full expansion doubles at each level: 20
                // levels down from k0 there are 1,048,576 references. The last line names a key
                // that this loop does not add.
                for (int i = 0; i < n; i++) lines.Add("k" + i + ";$k" + (i + 1) + " $k" + (i + 1));
                return "chain of " + n + " keys";
            }
            case 5:
            {
                lines.Add(key + ";$" + new string('w', 1 + _random.Next(100_000)) + "{" + string.Concat(Enumerable.Repeat("p,", _random.Next(10_000))));
                return key + " with an unclosed parameter list";
            }
            case 6:
            {
                int at = _random.Next(lines.Count);
                lines[at] = new[] { ";", ";;;", "", "\0;\0", "\uD800;\uDFFF", "\uFEFFok;x", "key;\\n\\n&nbsp; ? ! :" }[_random.Next(7)];
                return "odd line";
            }
            case 7:
            {
                // Removes at most all lines but one, so the odd-line case in a later round still
                // has a line to replace. With 10 lines, 1 to 10 stay.
                lines.RemoveRange(0, _random.Next(lines.Count));
                return "cut table";
            }
            default:
            {
                string other = Key();
                lines.Add(key + ";$" + other + "{$" + key + ",$" + other + "} {0:D999999999} $" + key);
                return key + " mixes embedding and formats";
            }
        }
    }

    private string Flip(string text, int count)
    {
        var sb = new StringBuilder(text);
        // The length test matters when the only line left is an empty one.
        for (int i = 0; i < count && sb.Length > 0; i++)
            sb[_random.Next(sb.Length)] = FlipChars[_random.Next(FlipChars.Length)];
        return sb.ToString();
    }
}
