/*
 * Builds numbered save cases from a list of good save texts. Next picks a base and a backup, then
 * one roll picks the path: a folder or pipe with no text, damage to the raw text in TextCase, or
 * one to three Mutate calls on the parsed document, written back as compact JSON. The text path
 * can break the syntax itself, while the tree path changes values, types and sizes. All draws come
 * from one seeded generator, so a case depends on the seed, the bases and the calls before it, not
 * on its id.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Fuzz;

/// <summary>What a save case puts in the data folder before the game starts.</summary>
public enum SaveShape
{
    File,
    Folder,
    Pipe,
}

/// <summary>
/// Mutation joins the labels of the steps with "+" in the order they ran, such as "drop
/// xp+balance=7". Text is empty for the Folder and Pipe shapes, and a null Backup means the case
/// has none.
/// </summary>
public sealed record SaveCase(int Id, string Mutation, SaveShape Shape, string Text, string? Backup);

/// <summary>
/// Damaged saves made from good ones: values swapped for extremes or for the wrong type, members dropped,
/// lists blown up, text cut, bytes flipped, and a few files that are no file at all.
/// </summary>
public sealed class SaveMutator
{
    /// <summary>
    /// Bare JSON literals, parsed by ParseLoose so that they land in the document as numbers, not
    /// as quoted text. Several sit on either side of a type's limit: 2147483647 fits an int and
    /// 2147483648 does not, and 3.5e38 is just past the range of a float.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "-1", "0", "-0.0", "0.5", "1e10", "1e11", "3.5e38", "-3.5e38", "1e308", "-1e308", "1e-300", "2147483647",
        "-2147483648", "2147483648", "9223372036854775807", "18446744073709551615", "18446744073709551616",
        "99999999999999999999999", "NaN", "Infinity", "-Infinity", "1000000", "100000000", "999.999999",
    ];

    /// <summary>
    /// Complete JSON texts, which is why the strings carry their own escaped quotes. The entry at
    /// 13:00 with offset +14:00 is 23:00 UTC on the day before, so its local and UTC dates differ.
    /// </summary>
    private static readonly string[] WrongTypes =
    [
        "\"text\"", "null", "true", "[]", "{}", "[1,2,3]", "{\"mantis\":1.5}", "{\"exponent\":7}", "{\"mantis\":-5.0,\"exponent\":3}",
        "{\"mantis\":0.0,\"exponent\":100}", "{\"mantis\":5.0,\"exponent\":10000000000}", "\"/Date(253402300800000)/\"",
        "\"9999-12-31T23:59:59.9999999Z\"", "\"0001-01-01T00:00:00\"", "\"2026-03-01T13:00:00+14:00\"", "\"2100-01-01T00:00:00Z\"",
        "\"1.5#3\"", "\"\"", "[[[[[[]]]]]]", "{\"a\":{\"b\":{\"c\":{}}}}",
    ];

    private const string InsertChars = "{}[],:\"\\-0e9.";

    /// <summary>
    /// Adding, removing or reordering a draw changes the later cases of the same seed. Random is
    /// not thread-safe, so calls to Next must not overlap.
    /// </summary>
    private readonly Random _random;
    private readonly IReadOnlyList<string> _bases;

    public SaveMutator(int seed, IReadOnlyList<string> bases)
    {
        _random = new Random(seed);
        _bases = bases;
    }

    public SaveCase Next(int id)
    {
        string source = _bases[_random.Next(_bases.Count)];
        // Half the cases come with a good backup beside them, some with a damaged one.
        string? backup = _random.Next(4) switch
        {
            0 or 1 => _bases[_random.Next(_bases.Count)],
            2 => Cut(_bases[0], 0.5),
            _ => null,
        };
        // Rolls 0 and 1 give the folder and the pipe, 2 to 21 text damage, and 22 to 99 tree
        // damage. The tests must stay in rising order, since each relies on the lower rolls having
        // returned.
        int roll = _random.Next(100);
        if (roll < 1) return new SaveCase(id, "folder", SaveShape.Folder, "", backup);
        if (roll < 2) return new SaveCase(id, "pipe", SaveShape.Pipe, "", backup);
        if (roll < 22) return TextCase(id, source, backup);

        // Throws unless the base is a JSON object; the text path does not parse its base.
        var doc = JObject.Parse(source);
        var names = new List<string>();
        int count = 1 + _random.Next(3);
        // The rounds share one document, so a later one can overwrite or drop what an earlier one
        // put in.
        for (int i = 0; i < count; i++) names.Add(Mutate(doc));
        return new SaveCase(id, string.Join("+", names), SaveShape.File, doc.ToString(Formatting.None), backup);
    }

    private SaveCase TextCase(int id, string source, string? backup)
    {
        switch (_random.Next(9))
        {
            case 0: return new SaveCase(id, "cut", SaveShape.File, Cut(source, _random.NextDouble()), backup);
            case 1: return new SaveCase(id, "flip bytes", SaveShape.File, Flip(source, 1 + _random.Next(8)), backup);
            case 2: return new SaveCase(id, "empty", SaveShape.File, _random.Next(2) == 0 ? "" : "   \n", backup);
            case 3: return new SaveCase(id, "literal", SaveShape.File, new[] { "null", "[]", "{}", "0", "\"save\"", "true" }[_random.Next(6)], backup);
            case 4: return new SaveCase(id, "deep nesting", SaveShape.File, new string('[', 5000 + _random.Next(50000)), backup);
            case 5: return new SaveCase(id, "garbage", SaveShape.File, Garbage(1 + _random.Next(4096)), backup);
            case 6: return new SaveCase(id, "bom and junk", SaveShape.File, "\uFEFF" + source + (_random.Next(2) == 0 ? "}}}" : ",\"x\":"), backup);
            // Works on text because a JObject cannot hold two members of one name. Index 1 is just
            // after the opening brace only if the base starts with "{" and no space before it.
            case 7: return new SaveCase(id, "duplicate members", SaveShape.File, source.Insert(1, "\"level\":5,\"level\":\"x\","), backup);
            default: return new SaveCase(id, "insert chars", SaveShape.File, Insert(source, 1 + _random.Next(6)), backup);
        }
    }

    /// <summary>One change of the document; its name says what.</summary>
    private string Mutate(JObject doc)
    {
        // Collected anew in each call, because an earlier round may have detached tokens from the
        // tree. The picks below need at least one value and one property to be left.
        var values = doc.Descendants().OfType<JValue>().ToList();
        var properties = doc.Descendants().OfType<JProperty>().ToList();
        switch (_random.Next(8))
        {
            case 0:
            case 1:
            {
                var v = values[_random.Next(values.Count)];
                string extreme = Extremes[_random.Next(Extremes.Length)];
                v.Replace(ParseLoose(extreme));
                return Leaf(v) + "=" + extreme;
            }
            case 2:
            {
                var v = values[_random.Next(values.Count)];
                string wrong = WrongTypes[_random.Next(WrongTypes.Length)];
                v.Replace(Token(wrong));
                return Leaf(v) + "=" + wrong;
            }
            case 3:
            {
                var p = properties[_random.Next(properties.Count)];
                p.Remove();
                return "drop " + p.Name;
            }
            case 4:
            {
                string name = new[] { "balance", "xp" }[_random.Next(2)];
                double mantis = _random.Next(3) == 0 ? -_random.NextDouble() * 1000 : _random.NextDouble() * 2000;
                // Gives 0 to 199, any size up to the long range, or one of the ten highest ulong
                // values. The subtraction starts from the maximum, so it cannot wrap.
                ulong exponent = _random.Next(3) switch { 0 => (ulong)_random.Next(200), 1 => (ulong)_random.NextInt64(), _ => ulong.MaxValue - (ulong)_random.Next(10) };
                doc[name] = new JObject { ["mantis"] = mantis, ["exponent"] = exponent };
                return name + " amount " + mantis.ToString("G4", CultureInfo.InvariantCulture) + "#" + exponent;
            }
            case 5:
            {
                // Lists far longer than any factory: lines, emoji indices.
                if (_random.Next(2) == 0 && doc["factories"] is JArray { Count: > 0 } lines)
                {
                    // Adds 50 to 549 copies to the lines already there, so the label gives the
                    // number added, not the final length.
                    int n = 50 + _random.Next(500);
                    var first = lines[0];
                    for (int i = 0; i < n; i++) lines.Add(first.DeepClone());
                    return "factories x" + n;
                }
                var idx = new JArray();
                int m = 1000 + _random.Next(300_000);
                // About a third of the entries are -1 and the rest 0 to 59. With up to 300,999 of
                // them, a later round that picks a random value will mostly hit this list.
                for (int i = 0; i < m; i++) idx.Add(_random.Next(3) == 0 ? -1 : _random.Next(60));
                doc["factoriesIdx"] = idx;
                return "factoriesIdx x" + m;
            }
            case 6:
            {
                string name = new[] { "factories", "settings", "queriesState", "factoriesIdx", "balance" }[_random.Next(5)];
                string wrong = new[] { "[]", "null", "{}", "7", "\"x\"", "[null]", "[{}]" }[_random.Next(7)];
                doc[name] = Token(wrong);
                return name + "=" + wrong;
            }
            default:
            {
                // Every timer at once at the far ends of the calendar.
                string date = new[] { "9999-12-31T23:59:59.9999999Z", "0001-01-01T00:00:00", "2026-03-01T12:00:30Z", "2026-02-01T00:00:00Z" }[_random.Next(4)];
                foreach (var key in new[] { "saveTime", "doubleStart", "turboEnd", "powerEnd", "lastFrenzy", "lastDailyFrenzy", "lastLevelUpTime", "eventStart" })
                    doc[key] = date;
                doc["doubleDuration"] = ParseLoose(Extremes[_random.Next(Extremes.Length)]);
                doc["eventDuration"] = ParseLoose(Extremes[_random.Next(Extremes.Length)]);
                return "all timers " + date;
            }
        }
    }

    // Strings stay strings: the reader would otherwise turn date-like texts into dates, or fail on them.
    private static JToken Token(string json)
    {
        // Nothing catches a parse error here, unlike in ParseLoose, so a text added to WrongTypes
        // or to the list in Mutate must be well-formed JSON.
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader);
    }

    private static string Leaf(JToken t) => t.Path.Length > 0 ? t.Path : "(root)";

    /// <summary>A JSON token for the literal, including the non-standard NaN and infinities the reader accepts.</summary>
    private static JToken ParseLoose(string literal)
    {
        using var reader = new JsonTextReader(new StringReader(literal)) { FloatParseHandling = FloatParseHandling.Double };
        try
        {
            return JToken.ReadFrom(reader);
        }
        catch (JsonReaderException)
        {
            // Integers beyond 64 bits: kept as raw text.
            return new JRaw(literal);
        }
    }

    /// <summary>
    /// Rounds down: half of 9 characters keeps 4. A fraction from NextDouble is below 1, so a
    /// non-empty text loses at least its last character.
    /// </summary>
    private string Cut(string text, double fraction) => text[..Math.Clamp((int)(text.Length * fraction), 0, text.Length)];

    private string Flip(string text, int count)
    {
        var chars = text.ToCharArray();
        // The count is an upper limit on the change, as a position can be drawn twice. The length
        // test keeps an empty text from being indexed.
        for (int i = 0; i < count && chars.Length > 0; i++)
            chars[_random.Next(chars.Length)] = (char)_random.Next(1, 0x2FF);
        return new string(chars);
    }

    private string Insert(string text, int count)
    {
        var sb = new StringBuilder(text);
        // The + 1 lets a character land after the last one, and makes an empty text work too.
        for (int i = 0; i < count; i++)
            sb.Insert(_random.Next(sb.Length + 1), InsertChars[_random.Next(InsertChars.Length)]);
        return sb.ToString();
    }

    private string Garbage(int length)
    {
        var sb = new StringBuilder(length);
        // The upper bound is exclusive and below the surrogates, so each character is valid on its
        // own.
        for (int i = 0; i < length; i++) sb.Append((char)_random.Next(1, 0xD7FF));
        return sb.ToString();
    }
}
