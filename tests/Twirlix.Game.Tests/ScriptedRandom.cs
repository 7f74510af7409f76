using Twirlix.Engine.App;

namespace Twirlix.Game.Tests;

/// <summary>Hands out the rolls a test lines up, then a fixed one; counts the rolls asked for and records their ranges.</summary>
public sealed class ScriptedRandom(int whenEmpty = 99) : IRandomSource
{
    private readonly Queue<int> _rolls = new();
    private readonly List<(int MinInclusive, int MaxExclusive)> _ranges = [];

    public int Calls { get; private set; }

    /// <summary>The range of every roll asked for, in order.</summary>
    public IReadOnlyList<(int MinInclusive, int MaxExclusive)> Ranges => _ranges;

    public void Enqueue(params int[] rolls)
    {
        foreach (int r in rolls)
        {
            _rolls.Enqueue(r);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Calls++;
        _ranges.Add((minInclusive, maxExclusive));
        int roll = _rolls.Count > 0 ? _rolls.Dequeue() : whenEmpty;
        return Math.Clamp(roll, minInclusive, maxExclusive - 1);
    }
}
