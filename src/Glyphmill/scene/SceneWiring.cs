using System.Collections.Concurrent;
using System.Reflection;

namespace Glyphmill.Scene;

/// <summary>
/// The builder's check that it wired what it must: every public field of a behaviour that is declared
/// without "?" holds a value once the builder is done with it. The code that uses those references then
/// need not test them for null; a reference that may be missing is declared with "?".
/// </summary>
public static class SceneWiring
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Required = new();

    /// <summary>Throws, naming each one, when a required reference of <paramref name="target"/> is null.</summary>
    public static void Check(object target)
    {
        List<string>? missing = null;
        foreach (var field in Required.GetOrAdd(target.GetType(), RequiredFields))
            if (field.GetValue(target) is null) (missing ??= new()).Add(field.Name);
        if (missing is not null)
            throw new InvalidOperationException(target.GetType().Name + " is missing the scene references " + string.Join(", ", missing));
    }

    /// <summary>Checks every behaviour of the game's own under <paramref name="root"/> (the engine's parts are left alone).</summary>
    public static void CheckTree(Engine.Scene.Node root)
    {
        foreach (var behaviour in root.GetBehavioursInChildren<Engine.Scene.Behaviour>())
            if (behaviour.GetType().Assembly == typeof(SceneWiring).Assembly) Check(behaviour);
    }

    private static FieldInfo[] RequiredFields(Type type)
    {
        var nullability = new NullabilityInfoContext();
        return type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && nullability.Create(f).WriteState == NullabilityState.NotNull)
            .ToArray();
    }
}
