using Twirlix.Game.Presentation;

namespace Twirlix.Game.Tests.Play;

[Collection("Scene")]
public class CoinLimitTests
{
    [Theory]
    [InlineData(1000, 3, 100, 1800, "800", false)]
    [InlineData(2_147_483_000, 3, 80, 2_147_483_640, "640", false)]
    [InlineData(2_147_483_600, 0, 100, int.MaxValue, "47", true)]
    [InlineData(int.MaxValue, 3, 5, int.MaxValue, "0", true)]
    [InlineData(2_000_000_000, 10, 200_000, int.MaxValue, "147483.6k", true)]
    public void A_claim_that_meets_the_coin_limit_shows_what_it_paid_and_says_so(int coins, int multiplier, int spins, int after, string card, bool told)
    {
        var game = GameFixture.WithSaved(("COINS", coins), ("MULTIPLIER", multiplier));

        game.EndRunWith(spins);

        Assert.Equal(after, game.Store.GetInt("COINS"));
        Assert.Equal(card, game.Scene.TM.CoinsToCollectText.Value);
        Assert.Equal(told, Told(game));
    }

    [Fact]
    public void Collecting_offline_pay_at_the_limit_says_so()
    {
        var game = GameFixture.WithSaved(("COINS", int.MaxValue - 5));
        game.Scene.Restless.coinsEarned = 270;

        game.Scene.Restless.CollectCoins();

        Assert.Equal(int.MaxValue, game.Store.GetInt("COINS"));
        Assert.True(Told(game));
    }

    private static bool Told(GameFixture game) =>
        game.Scene.Feedback.Toasts.Current == FeedbackTexts.CoinLimit || game.Scene.Feedback.Toasts.Waiting.Contains(FeedbackTexts.CoinLimit);
}
