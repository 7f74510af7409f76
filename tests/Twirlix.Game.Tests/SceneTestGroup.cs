namespace Twirlix.Game.Tests;

/// <summary>The game keeps class-wide state, so tests that build a scene never run side by side.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneTestGroup
{
}
