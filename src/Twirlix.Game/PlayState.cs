using Twirlix.Game.Play;
using Twirlix.Game.Progression;

namespace Twirlix.Game;

/// <summary>
/// What one scene plays on: the run, the progress and the bought upgrades. The scene makes one and hands it to each
/// component that reads or writes it, so two scenes in one process share none of it. The rules' fixed names
/// (<c>GameController.COINS</c>, <c>SpinnerControl.swipesLeft</c>, <c>UpgradeManager.speedMultiplier</c>, ...) are
/// members of those components that forward here.
/// </summary>
public sealed class PlayState
{
    private readonly Dictionary<Upgrade, UpgradeLevel> _upgrades = [];

    /// <summary>Run, game over or shop.</summary>
    public State Screen { get; set; } = State.GAME;

    public int SwipesLeft { get; set; }

    /// <summary>The spins of the run so far.</summary>
    public int Spins { get; set; }

    public int BestSpins { get; set; }

    /// <summary>The speed figure the texts and the hum show: a fifth of the spinner's degrees a second.</summary>
    public int SpeedFigure { get; set; }

    /// <summary>Whether swipes are let in.</summary>
    public bool CanSpin { get; set; }

    /// <summary>Whether the run that is over has been ended, so it ends once.</summary>
    public bool RunEnded { get; set; }

    /// <summary>Whether the chosen spinner rolls the double skill, and its chance in percent.</summary>
    public bool DoubleSkill { get; set; }

    public int DoubleChance { get; set; }

    public int Coins { get; set; }

    /// <summary>The payout factor's exponent.</summary>
    public int Multiplier { get; set; }

    /// <summary>The spins the last ended run paid, which the plain choice pays again.</summary>
    public int LastRunSpins { get; set; }

    public int SpinnerLevel { get; set; }

    /// <summary>Whether an offline payout waits to be collected, which holds swipes back.</summary>
    public bool OfflineOfferOpen { get; set; }

    /// <summary>The bought level of <paramref name="upgrade"/> and the values it gives; all 0 until it is loaded.</summary>
    public UpgradeLevel this[Upgrade upgrade]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(upgrade);
            if (!_upgrades.TryGetValue(upgrade, out var level))
            {
                level = new UpgradeLevel(upgrade);
                _upgrades.Add(upgrade, level);
            }

            return level;
        }
    }
}
