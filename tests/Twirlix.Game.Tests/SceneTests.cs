namespace Twirlix.Game.Tests;

/// <summary>Tests that build a scene share the game's class-wide fields, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneTests
{
    public const string Name = "Scene";
}
