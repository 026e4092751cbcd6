namespace Glyphmill.Engine.Scene;

/// <summary>Marks a behaviour type of which a node carries at most one (the visual parts, cameras, bodies).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SingleOnNodeAttribute : Attribute { }
