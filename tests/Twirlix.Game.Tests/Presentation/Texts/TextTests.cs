/*
 * Checks the figures and phrases that the scene's texts show to the player, by putting a state in
 * place and reading the text values back. The state comes from saved preferences loaded at the
 * start, from a run ended by the fixture, from a direct call to an update method, or from a real
 * swipe followed frame by frame. Figures are compared as finished strings, so rounding, units and
 * the Chinese wording are all part of what is checked.
 */
using Twirlix.Engine.Storage;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Presentation.Texts;

public class TextTests
{
    /// <summary>
    /// Below 1000 the number is plain; from there it is divided by 1000 and rounded half up to one
    /// decimal, and a zero decimal is dropped: 1950 gives 1.95, then 2.0, shown as 2k. There is no
    /// larger unit in this form, so 999950 becomes 1000k.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1049, "1k")]
    [InlineData(1050, "1.1k")]
    [InlineData(1949, "1.9k")]
    [InlineData(1950, "2k")]
    [InlineData(1999, "2k")]
    [InlineData(2500, "2.5k")]
    [InlineData(999949, "999.9k")]
    [InlineData(999950, "1000k")]
    [InlineData(1234567, "1234.6k")]
    [InlineData(12345678, "12345.7k")]
    [InlineData(100290251, "100290.3k")] // the float quotient is exactly 100290.25: a tie, rounded up
    [InlineData(1048576500, "1048577k")] // exactly 1048576.5
    [InlineData(int.MaxValue, "2147484k")] // the float is 2147483648, so 2147483.75
    public void Saved_coins_show_abbreviated_in_thousands(int coins, string shown)
    {
        var game = GameFixture.WithSaved(("COINS", coins));

        Assert.Equal(shown, game.Scene.TM.CoinsText.Value);
    }

    [Fact]
    public void Multiplier_level_0_shows_x1_on_the_play_screen_and_the_game_over_card()
    {
        var game = new GameFixture();
        game.EndRunWith(10);

        // The factor is 2 to the power of the level, so level 0 multiplies by 1 and the 10 spins
        // pay 10 coins.
        Assert.Equal("x1", game.Scene.TM.MultiplierText.Value);
        Assert.Equal("x1", game.Scene.TM.MultiplierGameoverText.Value);
        Assert.Equal("10", game.Scene.TM.CoinsToCollectText.Value);
    }

    // From 2^24 on the float's general form would read "x1.677722E+07".
    [Theory]
    [InlineData(11, "x2048")]
    [InlineData(23, "x8388608")]
    [InlineData(24, "x16777216")]
    [InlineData(27, "x134217728")]
    public void A_saved_multiplier_shows_its_factor_in_whole_digits_on_the_badge_and_the_import_card(int multiplier, string shown)
    {
        // The saved value is the level, not the factor: 2^11 = 2048 and 2^27 = 134217728.
        var game = GameFixture.WithSaved(("MULTIPLIER", multiplier));
        game.EndRunWith(10);

        Assert.Equal(shown, game.Scene.TM.MultiplierText.Value);
        Assert.Equal(shown, game.Scene.TM.MultiplierGameoverText.Value);
        // The import card is written from a snapshot of the store, not from the screen, so it has
        // to arrive at the same factor by its own path.
        var summary = SaveSummary.Of(game.Store.Snapshot(), 12, Upgrades.All);
        Assert.Contains(shown, FeedbackTexts.Summary(Languages.Zh, NumberForm.Thousands, summary, DateTimeOffset.UnixEpoch, 12), StringComparison.Ordinal);
    }

    [Fact]
    public void The_plain_reward_repeats_the_spins_as_shown_and_the_best_reads_in_the_same_form()
    {
        // The saved best is above the 1200 spins of the run, so it stays and reads 12.34 rounded
        // to 12.3k.
        var game = GameFixture.WithSaved(("BESTSPINAMOUNT", 12340), ("MULTIPLIER", 6));

        game.EndRunWith(1200);

        Assert.Equal("1.2k", game.Scene.TM.SpinsAmountText.Value);
        Assert.Equal(game.Scene.TM.SpinsAmountText.Value, game.Scene.TM.RewardAmount.Value);
        Assert.Equal("最好记录: 12.3k", game.Scene.TM.BestSpinsAmountText.Value);
        // Level 6 gives a factor of 64, and 1200 * 64 = 76800. The plain reward above leaves the
        // factor out.
        Assert.Equal("76.8k", game.Scene.TM.CoinsToCollectText.Value);
    }

    [Fact]
    public void The_per_minute_text_spans_two_lines()
    {
        var game = new GameFixture();
        game.UM.restlessMultiplier = 5;

        // The field was set directly, without a purchase, so the texts are asked to update before
        // they are read.
        game.Scene.TM.UpdateRestlessUpgradeTexts();

        Assert.Equal(["离线赚取 5 枚硬币,", "每分钟!"], game.Scene.TM.EarnEachMinuteText.Value.Split('\n'));
    }

    /// <summary>The rate in full at every size the shop sells, and a saved level past the last one reads as that one.</summary>
    [Theory]
    [InlineData(45, "1035")]
    [InlineData(141, "10011")]
    [InlineData(755, "285390")]
    [InlineData(int.MaxValue, "285390")]
    public void The_per_minute_text_shows_the_rate_plain_in_every_number_form(int level, string rate)
    {
        // The rates in the rows fit level * (level + 1) / 2: 45 * 46 / 2 = 1035 and 755 * 756 / 2
        // = 285390. All of them exceed 1000, so a rate that went through the abbreviated form
        // would show a unit and fail.
        foreach (NumberForm form in NumberForms.All)
        {
            var store = new MemoryPreferenceStore();
            store.SetInt("RESTLESSLEVEL", level);
            var game = new GameFixture(store, "RESTLESSLEVEL 2147483647 -> 755");
            // The form is chosen once the game is up, so a rewrite of the texts on that change
            // must keep the rate plain too.
            game.Scene.Words.UseNumbers(form);

            Assert.Equal($"离线赚取 {rate} 枚硬币,\n每分钟!", game.Scene.TM.EarnEachMinuteText.Value);
        }
    }

    [Theory]
    [InlineData(2500, "2.5k")]
    [InlineData(0, "0")]
    public void The_offline_texts_show_the_coins_earned(int coins, string shown)
    {
        var game = new GameFixture();

        // One call fills both the panel's text and its button; zero coins must read 0, not blank.
        game.Scene.TM.UpdateOfflinePanelTexts(coins);

        Assert.Equal(shown, game.Scene.TM.CoinsEarnedOfflineText.Value);
        Assert.Equal(shown, game.Scene.TM.CoinsEarnedOfflineButtonText.Value);
    }

    [Fact]
    public void Speed_spins_and_the_bar_show_the_figures_of_the_same_frame()
    {
        var game = new GameFixture();

        game.FirmSwipe();
        game.Tick(2);
        int speed = game.Spinner.angularVelocity;

        // Makes sure that the swipe took hold: with a spinner at rest the comparisons below would
        // prove little.
        Assert.True(speed > 100);
        Assert.Equal(speed + " /分", game.Scene.TM.SpeedometerText.Value);
        // The frame limit keeps a spinner that slows down too early from looping forever; the
        // check after the loop then fails. Texts are compared after each tick, so one that lagged
        // a frame behind a changing speed would be caught.
        for (int frame = 0; frame < 600 && game.Spinner.spinCounter < 2; frame++)
        {
            game.Tick();
            Assert.Equal(game.Spinner.spinCounter + "转", game.Scene.TM.SpinsText.Value);
            Assert.Equal(game.Spinner.angularVelocity + " /分", game.Scene.TM.SpeedometerText.Value);
            // The bar fills over 25 spins, so 2 spins give 0.08; the comparison is to five
            // decimals.
            Assert.Equal(game.Spinner.spinCounter / 25f, game.Scene.Hud.MultiplierFill.FillAmount, 5);
        }

        Assert.Equal("2转", game.Scene.TM.SpinsText.Value);
    }
}
