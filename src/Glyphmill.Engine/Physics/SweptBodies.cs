using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Glyphmill.Engine.Physics;

/// <summary>
/// The bodies in a simulation that ask for continuous collision, counted over the whole process. The physics
/// engine's time-of-impact pass walks every contact of a world after each step, though only such bodies can have
/// a time of impact; its switch is one for all worlds, so it is on exactly while the count is above zero.
/// </summary>
internal static class SweptBodies
{
    private static readonly object Gate = new();
    private static int _count;

    internal static void Change(int delta)
    {
        lock (Gate)
        {
            _count += delta;
            AetherSettings.ContinuousPhysics = _count > 0;
        }
    }

    /// <summary>Sets the engine's switch from the count before a world first steps (it starts on).</summary>
    internal static void Apply() => Change(0);
}
