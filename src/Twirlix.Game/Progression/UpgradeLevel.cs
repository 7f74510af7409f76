namespace Twirlix.Game.Progression;

/// <summary>
/// One scene's bought level of an upgrade and the values its rule gives for it. What shows them listens to
/// <see cref="Changed"/> rather than being told to write them again by each place that sets a level.
/// </summary>
public sealed class UpgradeLevel(Upgrade upgrade)
{
    public Upgrade Upgrade { get; } = upgrade;

    public int Level { get; set; }

    public int Multiplier { get; set; }

    public int Next { get; set; }

    public int Price { get; set; }

    /// <summary>Whether the level is the last one the shop sells (<see cref="Upgrade.HighestLevel"/>).</summary>
    public bool AtHighest { get; private set; }

    /// <summary>After <see cref="SetLevel"/> took a level, the same or another.</summary>
    public event Action<UpgradeLevel>? Changed;

    /// <summary>Takes <paramref name="level"/> and the values its rule gives.</summary>
    public void SetLevel(int level)
    {
        Level = level;
        (Multiplier, Next, Price) = Upgrade.Rule(level);
        AtHighest = level >= Upgrade.HighestLevel;
        Changed?.Invoke(this);
    }
}
