using Twirlix.Game.Progression;
using Twirlix.Pacing;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Pacing;

public class PacingPiecesTests
{
    // Prices of the upgrades on offer: speed (at index 0, or -1 when sold out), grease, restless, and a fourth where a row has four.
    [Theory]
    [InlineData(PlayerModel.Cheapest, 9, 0, -1, 10, 30, 10)]
    [InlineData(PlayerModel.Cheapest, 10, 0, 0, 10, 30, 10)]   // a tie goes to the earlier upgrade
    [InlineData(PlayerModel.Cheapest, 40, 0, 1, 60, 30, 60)]
    [InlineData(PlayerModel.Cheapest, 40, 0, 2, 60, 90, 30)]
    [InlineData(PlayerModel.Cheapest, 40, 0, 3, 60, 90, 30, 20)] // every row of the table is for sale
    [InlineData(PlayerModel.Cheapest, 40, -1, -1)]              // everything sold out
    [InlineData(PlayerModel.Speed, 60, 0, 0, 60, 30, 60)]
    [InlineData(PlayerModel.Speed, 100, 0, 1, 400, 100, 120)]   // grease costs a quarter of speed or less
    [InlineData(PlayerModel.Speed, 500, 0, 0, 400, 101, 200)]
    [InlineData(PlayerModel.Speed, 399, 0, -1, 400, 101, 200)] // the others cost too much beside speed: it saves
    [InlineData(PlayerModel.Speed, 99, 0, -1, 400, 100, 120)]  // cannot afford the cheap one either
    [InlineData(PlayerModel.Speed, 100, 0, 3, 400, 101, 200, 100)]
    [InlineData(PlayerModel.Speed, 9, 0, -1, 10)]              // nothing but speed, and too little for it
    [InlineData(PlayerModel.Speed, 150, -1, 1, 200, 101)]      // speed sold out: the cheapest of the rest
    public void A_model_player_picks_its_next_purchase(PlayerModel model, long coins, int speed, int expected, params int[] prices) =>
        Assert.Equal(expected, Player.NextPurchase(model, coins, prices, speed));

    // At the coins' limit a sold-out upgrade's price, held at that limit, looks affordable; the shop refuses it, so a
    // player who kept picking it would never leave the shop.
    [Theory]
    [InlineData(PlayerModel.Cheapest)]
    [InlineData(PlayerModel.Speed)]
    public async Task A_player_at_the_coins_limit_buys_only_what_is_not_sold_out(PlayerModel model)
    {
        var saved = new Dictionary<string, int> { ["COINS"] = int.MaxValue };
        foreach (var upgrade in Upgrades.All)
        {
            saved[upgrade.SavedKey] = upgrade == Upgrades.Grease ? upgrade.HighestLevel - 1 : upgrade.HighestLevel;
        }

        var sim = new Simulation(model, saved: saved, art: SharedArt.Library);
        var played = Task.Run(() => sim.Play(0.001));

        Assert.True(await Task.WhenAny(played, Task.Delay(TimeSpan.FromMinutes(2))) == played, "the shop visit after the run never ended");
        await played;
        Assert.Equal([Upgrades.Grease.SavedKey], sim.Purchases.Where(p => p.What != "spinner").Select(p => p.What));
    }

    [Theory]
    [InlineData(0.5, new[] { 3, 6, 9, 12, 15, 18, 21, 24, 27, 30 })]
    [InlineData(0.25, new[] { 3, 6, 9, 12, 15 })]
    [InlineData(2.5, new[] { 3, 6, 9, 12, 15, 18, 21, 24, 27, 30, 60, 120, 150 })]
    public void The_timeline_has_a_row_every_3_minutes_to_30_then_at_whole_hours_and_at_the_end(double hours, int[] expected) =>
        Assert.Equal(expected, Report.Checkpoints(hours));

    [Fact]
    public void The_plot_font_draws_its_dots_and_leaves_an_unknown_character_blank()
    {
        var plot = new Plot(40, 12, 0x000000FF);
        plot.Text(0, 0, "1~", 0xFFFFFFFF, scale: 1);

        // "1" is 010 / 110 / 010 / 010 / 111.
        Assert.Equal(0xFFFFFFFFu, plot[1, 0]);
        Assert.Equal(0x000000FFu, plot[0, 0]);
        Assert.Equal(0xFFFFFFFFu, plot[0, 1]);
        Assert.Equal(0xFFFFFFFFu, plot[2, 4]);
        Assert.All(Enumerable.Range(4, 8), x => Assert.All(Enumerable.Range(0, 12), y => Assert.Equal(0x000000FFu, plot[x, y])));
    }
}

public class LevelGainTests
{
    [Theory]
    // Upgrade bought, spins before and after, seconds after the last swipe before and after, live.
    [InlineData("SPEEDLEVEL", 100, 103, 20.0, 20.0, true)]
    [InlineData("SPEEDLEVEL", 1000, 1029, 20.0, 25.0, false)]   // a longer run is no excuse for a speed level
    [InlineData("GREASELEVEL", 1000, 1000, 40.0, 40.5, true)]
    [InlineData("GREASELEVEL", 1000, 1010, 40.0, 40.4, false)]
    [InlineData("GREASELEVEL", 1000, 1030, 40.0, 40.0, true)]   // or it pays as a speed level must
    [InlineData("GREASELEVEL", 0, 5, 0.0, 0.0, true)]           // anything beats a run of no spins
    public void A_level_is_live_when_the_same_run_pays_3_percent_more_or_a_grease_level_lasts_half_a_second_longer(string what, int spinsBefore, int spinsAfter, double before, double after, bool live)
    {
        var purchase = new PurchaseRecord(1, what, 2, 10, 1);
        var gain = new LevelGain(purchase, new RunRecord(1, spinsBefore, spinsBefore, 0, before, before + 10), new RunRecord(1, spinsAfter, spinsAfter, 0, after, after + 10));
        Assert.Equal(live, gain.IsLive);
    }
}

public class LevelTryTests
{
    [Fact]
    public void A_try_plays_the_same_swipes_at_any_levels_so_only_the_level_makes_the_difference()
    {
        var first = Simulation.TryRun(speedLevel: 3, greaseLevel: 3, seed: 7, art: SharedArt.Library);
        var again = Simulation.TryRun(speedLevel: 3, greaseLevel: 3, seed: 7, art: SharedArt.Library);
        var faster = Simulation.TryRun(speedLevel: 4, greaseLevel: 3, seed: 7, art: SharedArt.Library);
        var greased = Simulation.TryRun(speedLevel: 3, greaseLevel: 4, seed: 7, art: SharedArt.Library);

        Assert.Equal(first with { PlayMinutes = 0 }, again with { PlayMinutes = 0 });
        Assert.True(faster.Spins > first.Spins * 1.03, $"{faster.Spins} spins at speed 4 against {first.Spins} at 3");
        Assert.True(greased.SecondsFromLastSwipe >= first.SecondsFromLastSwipe + 0.5, $"{greased.SecondsFromLastSwipe} s at grease 4 against {first.SecondsFromLastSwipe} s at 3");
    }
}
