namespace Twirlix.Engine.App;

/// <summary>The game's one random generator; a seed makes a run repeatable.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int? seed = null)
    {
#pragma warning disable CA5394 // Gameplay rolls, not security.
        _random = seed is int s ? new Random(s) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
#pragma warning restore CA5394
}
