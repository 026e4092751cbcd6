/*
 * Holds one empty static class, with no members or behaviour.
 */
namespace Glyphmill.Core;

internal static class AssemblyMarker { }
