using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Reflection;

namespace Glyphmill.Bench;

/// <summary>
/// Where the JIT put the machine code of methods compiled while it listens: the runtime's own method-load
/// events carry each method's start address. A loop's speed depends on where its code starts within a
/// 64-byte line (the front end fetches and caches decoded code by such lines), so a ratio of two loops is
/// only fair when both start at the same place.
/// </summary>
internal sealed class CodePlacement : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly Dictionary<string, (ulong Start, uint Size)> loads = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal)
            || e.Payload is null || e.PayloadNames is null)
            return;
        int start = e.PayloadNames.IndexOf("MethodStartAddress");
        int size = e.PayloadNames.IndexOf("MethodSize");
        int owner = e.PayloadNames.IndexOf("MethodNamespace");
        int name = e.PayloadNames.IndexOf("MethodName");
        if (start < 0 || size < 0 || owner < 0 || name < 0) return;
        lock (loads)
            loads[$"{e.Payload[owner]}::{e.Payload[name]}"] = (Convert.ToUInt64(e.Payload[start]), Convert.ToUInt32(e.Payload[size]));
    }

    /// <summary>Where each method's code starts within its 64-byte line, and its size in bytes; null for
    /// one not (yet) seen compiled. The events arrive a little after the compilation, so this waits up to a
    /// few seconds for all of them.</summary>
    public (int Offset, int Size)?[] Placed(IReadOnlyList<MethodInfo> methods)
    {
        var keys = methods.Select(Key).ToArray();
        var placed = new (int, int)?[methods.Count];
        long begun = Stopwatch.GetTimestamp();
        while (true)
        {
            lock (loads)
                for (int i = 0; i < keys.Length; i++)
                    if (loads.TryGetValue(keys[i], out var load)) placed[i] = ((int)(load.Start % 64), (int)load.Size);
            if (placed.All(o => o.HasValue) || Stopwatch.GetElapsedTime(begun).TotalSeconds > 3) return placed;
            Thread.Sleep(20);
        }
    }

    // The events name a method by its type's full name (generic arguments in square brackets, full names
    // without assemblies) and its own name.
    private static string Key(MethodInfo method) => $"{TypeName(method.DeclaringType!)}::{method.Name}";

    private static string TypeName(Type type)
    {
        string name = type.IsGenericType ? type.GetGenericTypeDefinition().FullName! : type.FullName!;
        return type.IsGenericType ? $"{name}[{string.Join(",", type.GetGenericArguments().Select(TypeName))}]" : name;
    }
}
