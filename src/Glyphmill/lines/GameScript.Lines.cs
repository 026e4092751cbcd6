namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>Makes a controller the live one without running start-up, so a line can be driven on its own.</summary>
    internal static void UseAsInstance(GameScript? game) => _instance = game;
}
