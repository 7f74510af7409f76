using Twirlix.Game.Progression;

namespace Twirlix.Pacing;

/// <summary>What a model player buys after each claim.</summary>
public enum PlayerModel
{
    /// <summary>Buys the cheapest upgrade it can afford, again and again while it can.</summary>
    Cheapest,

    /// <summary>Buys speed whenever it can; the others only while they cost at most a quarter of the next speed level.</summary>
    Speed,
}

/// <summary>The choices of a model player, kept apart from the scene so they can be checked on their own.</summary>
public static class Player
{
    /// <summary>The share of the next speed price below which the speed player also buys the other upgrades.</summary>
    public const int SpeedPlayerOtherShare = 4;

    /// <summary>
    /// The upgrade the player buys next with <paramref name="coins"/> against these prices (speed, grease, restless),
    /// or -1 for none. Ties go to the earlier upgrade.
    /// </summary>
    public static int NextPurchase(PlayerModel model, long coins, int speedPrice, int greasePrice, int restlessPrice)
    {
        int[] prices = [speedPrice, greasePrice, restlessPrice];
        if (model == PlayerModel.Speed)
        {
            if (coins >= speedPrice)
            {
                return 0;
            }

            int other = Cheapest(prices, from: 1);
            return coins >= prices[other] && (long)prices[other] * SpeedPlayerOtherShare <= speedPrice ? other : -1;
        }

        int cheapest = Cheapest(prices, from: 0);
        return coins >= prices[cheapest] ? cheapest : -1;
    }

    public static Upgrade UpgradeAt(int index) => Upgrades.All[index];

    private static int Cheapest(int[] prices, int from)
    {
        int best = from;
        for (int i = from + 1; i < prices.Length; i++)
        {
            if (prices[i] < prices[best])
            {
                best = i;
            }
        }

        return best;
    }
}
