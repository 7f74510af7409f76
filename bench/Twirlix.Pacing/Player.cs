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
    /// The upgrade the player buys next with <paramref name="coins"/> against <paramref name="prices"/> (one an
    /// upgrade on offer; speed at <paramref name="speed"/>, or -1 when speed is sold out), or -1 for none.
    /// Ties go to the earlier upgrade.
    /// </summary>
    public static int NextPurchase(PlayerModel model, long coins, IReadOnlyList<int> prices, int speed)
    {
        if (model == PlayerModel.Speed && speed >= 0)
        {
            if (coins >= prices[speed])
            {
                return speed;
            }

            int other = Cheapest(prices, except: speed);
            return other >= 0 && coins >= prices[other] && (long)prices[other] * SpeedPlayerOtherShare <= prices[speed] ? other : -1;
        }

        int cheapest = Cheapest(prices, except: -1);
        return cheapest >= 0 && coins >= prices[cheapest] ? cheapest : -1;
    }

    private static int Cheapest(IReadOnlyList<int> prices, int except)
    {
        int best = -1;
        for (int i = 0; i < prices.Count; i++)
        {
            if (i != except && (best < 0 || prices[i] < prices[best]))
            {
                best = i;
            }
        }

        return best;
    }

}
