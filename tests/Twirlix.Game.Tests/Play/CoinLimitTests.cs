using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Play;

/// <summary>Coins stop at the 32-bit limit instead of wrapping round to a negative balance.</summary>
public class CoinLimitTests
{
    private const int Max = int.MaxValue;

    // Payout = spins x 2^multiplier, added to the saved coins; the plain choice then takes back what was added and
    // pays the spins. 2^27 (the highest multiplier) x 5 and x 16 both pass the limit.
    [Theory]
    [InlineData(Max, 27, 5, Max, Max)]
    [InlineData(0, 27, 16, Max, 16)]
    [InlineData(100, 26, 40, Max, 140)] // 40 x 2^26 = 2,684,354,560
    [InlineData(1, 27, 16, Max, 17)]
    [InlineData(Max - 10, 0, 4, Max - 6, Max - 6)]
    [InlineData(Max - 10, 0, 20, Max, Max)]
    [InlineData(1000, 4, 7, 1112, 1007)]
    public void A_payout_saturates_at_the_limit_and_the_plain_choice_takes_back_only_what_was_added(
        int coins, int multiplier, int spins, int afterGameOver, int afterPlain)
    {
        var game = GameFixture.WithSaved(("COINS", coins), ("MULTIPLIER", multiplier));

        game.EndRunWith(spins);
        Assert.Equal(afterGameOver, game.Store.GetInt("COINS"));
        Assert.Equal(afterGameOver, game.Controller.COINS);

        game.TickSeconds(0.4f);
        game.Click(game.Scene.GameOver.PlainButton);
        Assert.Equal(afterPlain, game.Store.GetInt("COINS"));
        Assert.Equal(afterPlain, game.Controller.COINS);
    }

    [Fact]
    public void The_card_shows_the_run_s_coins_at_the_limit_not_wrapped()
    {
        var game = GameFixture.WithSaved(("COINS", Max), ("MULTIPLIER", 27));

        game.EndRunWith(16);

        // Nothing was added: the card shows what was paid, and the balance stays shown at the limit.
        Assert.Equal("0", game.Scene.TM.CoinsToCollectText.Value);
        Assert.Equal("2147484k", game.Scene.TM.CoinsText.Value);
        Assert.True(Told(game));
    }

    [Theory]
    [InlineData(1000, 3, 100, 1800, "800", false)]
    [InlineData(2_147_483_000, 3, 80, 2_147_483_640, "640", false)]
    [InlineData(2_147_483_600, 0, 100, Max, "47", true)]
    [InlineData(Max, 3, 5, Max, "0", true)]
    [InlineData(2_000_000_000, 10, 200_000, Max, "147483.6k", true)]
    public void A_claim_that_meets_the_coin_limit_shows_what_it_paid_and_says_so(int coins, int multiplier, int spins, int after, string card, bool told)
    {
        var game = GameFixture.WithSaved(("COINS", coins), ("MULTIPLIER", multiplier));

        game.EndRunWith(spins);

        Assert.Equal(after, game.Store.GetInt("COINS"));
        Assert.Equal(card, game.Scene.TM.CoinsToCollectText.Value);
        Assert.Equal(told, Told(game));
    }

    // Near the limit the plain choice meets it too: its button shows what it would add, never more than 领取's.
    [Theory]
    [InlineData(2_147_483_600, 0, 100, "47", 47)]
    [InlineData(2_147_483_000, 11, 2100, "647", 647)]
    [InlineData(2_147_483_000, 3, 100, "647", 100)]
    [InlineData(Max, 3, 5, "0", 0)]
    [InlineData(1000, 3, 100, "800", 100)]
    public void The_plain_button_shows_what_the_plain_choice_adds(int coins, int multiplier, int spins, string claim, int plain)
    {
        var game = GameFixture.WithSaved(("COINS", coins), ("MULTIPLIER", multiplier));

        game.EndRunWith(spins);
        Assert.Equal(claim, game.Scene.TM.CoinsToCollectText.Value);
        Assert.Equal(TextManager.Abbreviate(plain), game.Scene.TM.RewardAmount.Value);

        game.TickSeconds(0.4f);
        game.Click(game.Scene.GameOver.PlainButton);
        Assert.Equal((long)coins + plain, game.Store.GetInt("COINS"));
    }

    [Theory]
    [InlineData(Max - 5, true)]
    [InlineData(10, false)]
    public void Collecting_offline_pay_that_meets_the_limit_says_so(int coins, bool told)
    {
        var game = GameFixture.WithSaved(("COINS", coins));
        game.Scene.Restless.coinsEarned = 270;

        game.Scene.Restless.CollectCoins();

        Assert.Equal(told, Told(game));
    }

    private static bool Told(GameFixture game) =>
        game.Scene.Feedback.Toasts.Current == "金币已达上限" || game.Scene.Feedback.Toasts.Waiting.Contains("金币已达上限");

    [Theory]
    [InlineData(Max - 5, 100, Max)]
    [InlineData(Max, 1, Max)]
    [InlineData(10, 100, 110)]
    public void Offline_coins_collected_saturate_at_the_limit(int coins, int earned, int after)
    {
        var game = GameFixture.WithSaved(("COINS", coins));
        game.Scene.Restless.coinsEarned = earned;

        game.Scene.Restless.CollectCoins();

        Assert.Equal(after, game.Store.GetInt("COINS"));
        Assert.Equal(after, game.Controller.COINS);
    }

    // Price = level x value x 10. Speed level 755 is the first whose price passes the limit (755 x 285,390 x 10);
    // wrapped, it turned negative and every purchase added coins.
    [Theory]
    [InlineData(5, 750)]
    [InlineData(754, 754 * 284_635 * 10)]
    [InlineData(755, Max)]
    [InlineData(2000, Max)]
    public void Speed_prices_stop_at_the_limit(int level, int price)
    {
        Assert.Equal(price, UpgradeManager.Triangular(level).Price);
    }

    [Fact]
    public void A_level_past_the_price_limit_is_not_bought_for_a_wrapped_price()
    {
        var game = GameFixture.WithSaved(("COINS", Max), ("SPEEDLEVEL", 755));
        Assert.Equal(Max, game.UM.speedUpgradePrice);

        game.Scene.UM.TryUpgradeSpeed();

        Assert.Equal(Max, game.Store.GetInt("COINS"));
        Assert.Equal(755, game.Store.GetInt("SPEEDLEVEL"));
        Assert.Equal(TextManager.Abbreviate(Max), game.Scene.TM.UpgradeSpeedPriceText.Value);
    }

    [Theory]
    // At the coins' limit the last level's price, held at the limit too, is reached: the page still says it is not for sale.
    [InlineData("speed", 0)]
    [InlineData("grease", 0)]
    [InlineData("restless", 0)]
    [InlineData("speed", 1)]
    [InlineData("grease", 1)]
    public void The_last_level_reads_as_the_highest_takes_no_press_and_has_no_arrow(string tab, int levelsBelow)
    {
        var upgrade = Upgrades.All.Single(u => u.Tab.Key == tab);
        int level = upgrade.HighestLevel - levelsBelow;
        var game = GameFixture.WithSaved(("COINS", Max), (upgrade.SavedKey, level));
        var texts = game.Scene.TM.TextsOf(upgrade);
        bool maxed = levelsBelow == 0;

        Assert.Equal(maxed, texts.Maxed!.GameObject.ActiveSelf);
        Assert.Equal("已满级", texts.Maxed.Value);
        Assert.All(texts.ForSale!, part => Assert.Equal(!maxed, part.ActiveSelf));
        Assert.Equal(maxed ? "—" : TextManager.Abbreviate(game.Play[upgrade].Next), texts.Next.Value);
        Assert.Equal(!maxed, texts.Buy!.Interactable);

        game.Scene.UM.CheckIfUpgradeAvailable();
        game.Tick(2);
        Assert.Equal(maxed ? 0f : 1f, game.Arrow(game.Scene.Tabs.All.Single(t => t.Key == tab).Tab.GameObject).Color.A);

        // One level bought up to the last: the page turns with it.
        if (!maxed)
        {
            game.Scene.UM.TryUpgrade(upgrade);
            Assert.Equal(upgrade.HighestLevel, game.Play[upgrade].Level);
            Assert.True(texts.Maxed.GameObject.ActiveSelf);
            Assert.False(texts.Buy.Interactable);
        }
    }
}
