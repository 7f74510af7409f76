namespace Twirlix.Engine.App;

/// <summary>The game's one random generator; a seed makes a run repeatable.</summary>
public sealed class SeededRandom : IRandomSource
{
    // This is the one place the framework's generator is allowed; everything else gets IRandomSource.
#pragma warning disable RS0030, CA5394 // Gameplay rolls, not security.
    private readonly Random _random;

    public SeededRandom(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
#pragma warning restore RS0030, CA5394
}
