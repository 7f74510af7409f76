namespace Twirlix.Game.Tests;

/// <summary>Tests that touch the game's class-wide fields run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateGroup
{
    public const string Name = "Shared state";
}
