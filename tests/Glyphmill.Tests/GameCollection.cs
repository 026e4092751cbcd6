namespace Glyphmill.Tests;

/// <summary>Tests that touch class-wide state of the game or the engine services run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public class GameCollection { }
