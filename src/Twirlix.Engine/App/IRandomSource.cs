namespace Twirlix.Engine.App;

/// <summary>Uniform random integers; injected so tests can seed or script the rolls.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}
