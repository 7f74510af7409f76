namespace Twirlix.Desktop.Tests;

/// <summary>
/// Tests that take turns: the game-controller tests start and quit SDL, which is process-wide, and the window tests
/// each drive a whole game. Tests that only build the scene need not: it keeps no class-wide state.
/// </summary>
[CollectionDefinition("Scene")]
public sealed class SceneTestGroup
{
}
