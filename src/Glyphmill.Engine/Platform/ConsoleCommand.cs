using System.Globalization;

namespace Glyphmill.Engine.Platform;

/// <summary>One parameter of a console command: a name and one of the types the console reads (int, float, bool, string).</summary>
public sealed record ConsoleParameter(string Name, Type Type)
{
    public string TypeName => Type == typeof(int) ? "int" : Type == typeof(float) ? "float" : Type == typeof(bool) ? "bool" : "text";

    public override string ToString() => Name + ":" + TypeName;

    /// <summary>Reads one typed word; false when it is not a value of the type (numbers in the invariant form, 1.5).</summary>
    public bool TryParse(string word, out object value)
    {
        value = word;
        if (Type == typeof(string)) return true;
        if (Type == typeof(int) && int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { value = i; return true; }
        if (Type == typeof(float) && float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) { value = f; return true; }
        if (Type == typeof(bool))
        {
            switch (word.ToLowerInvariant())
            {
                case "true" or "1" or "on" or "yes": value = true; return true;
                case "false" or "0" or "off" or "no": value = false; return true;
            }
        }
        return false;
    }
}

/// <summary>
/// A console command: its name, its parameters and what it does with the parsed values. A property
/// command reads its value with no argument and writes it with one.
/// </summary>
public sealed class ConsoleCommand
{
    private ConsoleCommand(string name, string help, IReadOnlyList<ConsoleParameter>? parameters, Action<object[]> run, Func<object>? read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.Any(char.IsWhiteSpace)) throw new ArgumentException("A command name is one word: " + name, nameof(name));
        Name = name;
        Help = help;
        Parameters = parameters;
        Run = run;
        Read = read;
    }

    public string Name { get; }
    public string Help { get; }
    /// <summary>The typed parameters; null for a command that takes its words as they are.</summary>
    public IReadOnlyList<ConsoleParameter>? Parameters { get; }
    public Action<object[]> Run { get; }
    /// <summary>For a property: reads its value.</summary>
    public Func<object>? Read { get; }

    public bool IsProperty => Read is not null;

    public static ConsoleCommand Action(string name, Action run, string help = "") =>
        new(name, help, Array.Empty<ConsoleParameter>(), _ => run(), null);

    public static ConsoleCommand Action<T>(string name, string parameter, Action<T> run, string help = "") =>
        new(name, help, new[] { new ConsoleParameter(parameter, Checked(typeof(T))) }, a => run((T)a[0]), null);

    public static ConsoleCommand Action<T1, T2>(string name, string p1, string p2, Action<T1, T2> run, string help = "") =>
        new(name, help, new[] { new ConsoleParameter(p1, Checked(typeof(T1))), new ConsoleParameter(p2, Checked(typeof(T2))) },
            a => run((T1)a[0], (T2)a[1]), null);

    /// <summary>A command with any number of typed parameters.</summary>
    public static ConsoleCommand Typed(string name, IReadOnlyList<ConsoleParameter> parameters, Action<object[]> run, string help = "")
    {
        foreach (var p in parameters) Checked(p.Type);
        return new(name, help, parameters, run, null);
    }

    public static ConsoleCommand Property<T>(string name, Func<T> get, Action<T> set, string help = "") where T : notnull =>
        new(name, help, new[] { new ConsoleParameter("value", Checked(typeof(T))) }, a => set((T)a[0]), () => get());

    public static ConsoleCommand Raw(string name, string help, Action<string[]> run) =>
        new(name, help, null, a => run(Array.ConvertAll(a, o => (string)o)), null);

    /// <summary>"SetBalance value:float exponent:int", "AutoPlay [value:bool]", as help lists them.</summary>
    public string Usage => Parameters is null ? Name
        : IsProperty ? Name + " [" + Parameters[0] + "]"
        : Parameters.Count == 0 ? Name : Name + " " + string.Join(' ', Parameters);

    private static Type Checked(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string)
            ? t : throw new ArgumentException("The console reads int, float, bool and text, not " + t.Name);
}
