/*
 * Finds option values in the command line: the argument after a name's first exact, case-sensitive
 * match.
 */
using System.Globalization;

namespace Glyphmill.Bench;

internal static class Args
{
    /// <summary>
    /// A missing, non-integer or overflowing value gives the fallback, without an error.
    /// </summary>
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : fallback;
    }

    public static string? String(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
