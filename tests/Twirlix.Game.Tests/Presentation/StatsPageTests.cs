/*
 * Plays runs into the scene's record, opens the statistics tab by clicks and compares what the
 * board shows, then checks the number, note and chart-top helpers by direct calls. WithRuns fills
 * the record before the tab is opened; each test then ticks, so that the page has frames in which
 * to write itself, before it reads the board. Board texts that hold several figures put one on
 * each line, so the tests split them at the line feed and pick a figure by its position.
 */
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Stats;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Tests.Presentation;

/// <summary>The statistics tab, through the pointer, over a record made by the test.</summary>
public sealed class StatsPageTests
{
    /// <summary>
    /// Each run is a swipe, a stretch of game time and an end, so the seconds ticked in between
    /// become the run's length. Runs are recorded oldest first: the last tuple is the newest run.
    /// </summary>
    private static GameFixture WithRuns(params (int Spins, int Paid, int Seconds)[] runs)
    {
        var game = new GameFixture();
        // This time passes before the first swipe and is not play time: the total expected below
        // is 2 + 4 + 3 = 9 seconds.
        game.TickSeconds(0.6f);
        var record = game.Scene.Record;
        foreach (var (spins, paid, seconds) in runs)
        {
            record.Swiped();
            game.TickSeconds(seconds);
            record.RunEnded(spins, 0, 0, paid, 0);
        }

        return game;
    }

    [Fact]
    public void The_page_shows_the_totals_the_bests_and_the_last_runs_newest_first_with_their_average()
    {
        // The middle run holds both bests, so a board that took the first or the last run for the
        // best would fail. Pay adds up to 10 + 60 + 20 = 90.
        var game = WithRuns((10, 10, 2), (30, 60, 4), (20, 20, 3));
        game.Click(game.Scene.Tabs.Stats);
        game.TickSeconds(1f);
        var board = game.Scene.Shop.Stats.Board;

        Assert.True(game.Scene.Shop.Stats.Page.IsShown);
        Assert.Equal(["3", "60", "9秒", "0秒"], board.TotalsLeft.Value.Split('\n'));
        Assert.Equal("90", board.TotalsRight.Value.Split('\n')[0]);
        Assert.Equal(("30", "60"), (board.BestSpins.Value, board.BestPay.Value));
        Assert.Equal("3", board.ThisSession.Value.Split('\n')[0]);

        game.Click(game.Scene.Shop.Stats.RecentButton);
        game.Tick();
        Assert.Same(board.RecentView, board.Shown);
        Assert.Equal(["3", "2", "1"], board.Columns[0].Value.Split('\n'));
        Assert.Equal(["20", "30", "10"], board.Columns[1].Value.Split('\n'));
        // Over three runs: spins 60 / 3 = 20, pay 90 / 3 = 30, seconds 9 / 3 = 3.
        Assert.Equal(("20", "30", "3秒"), (board.Averages[1].Value, board.Averages[2].Value, board.Averages[3].Value));

        game.Click(game.Scene.Shop.Stats.ChartsButton);
        game.Tick();
        Assert.Equal(3, board.SpinsChart.Count);
        // The tallest bar is 30 spins, and the axis ends at the next round step above it.
        Assert.Equal("50", board.SpinsTop.Value);
        Assert.Equal("", board.ChartsEmpty.Value);
    }

    [Theory]
    // Three runs of 1.5 billion coins: the best fits 32 bits, the total earned does not.
    [InlineData(NumberForm.Thousands, "1500000k", "4500000k")]
    [InlineData(NumberForm.WanYi, "15亿", "45亿")]
    [InlineData(NumberForm.KiloMegaGiga, "1.5B", "4.5B")]
    public void The_page_writes_in_the_chosen_number_form_and_a_total_past_32_bits_keeps_growing(NumberForm form, string best, string earned)
    {
        var game = WithRuns((10, 1_500_000_000, 2), (30, 1_500_000_000, 2), (20, 1_500_000_000, 2));
        game.Click(game.Scene.Tabs.Stats);
        game.TickSeconds(1f);
        var board = game.Scene.Shop.Stats.Board;

        // Chosen while the page shows: it is written again at once.
        game.Scene.Words.UseNumbers(form);
        game.Tick();

        Assert.Equal(best, board.BestPay.Value);
        // A sum kept in 32 bits would have wrapped from 4500000000 to 205032704, here and in the
        // session's figure.
        Assert.Equal(earned, board.TotalsRight.Value.Split('\n')[0]);
        Assert.Equal(earned, board.ThisSession.Value.Split('\n')[2]);
    }

    /// <summary>
    /// The first two rows straddle int.MaxValue and must read alike. In thousands, 12345678.499
    /// goes down and the tie 12345678.5 goes up; 9999.99999999亿 rounds to 10000亿, with no larger
    /// unit to move to.
    /// </summary>
    [Theory]
    [InlineData(NumberForm.Thousands, int.MaxValue, "2147484k")]
    [InlineData(NumberForm.Thousands, 2_147_483_648L, "2147484k")]
    [InlineData(NumberForm.Thousands, 12_345_678_499L, "12345678k")]
    [InlineData(NumberForm.Thousands, 12_345_678_500L, "12345679k")]
    [InlineData(NumberForm.WanYi, 999_999_999_999L, "10000亿")]
    [InlineData(NumberForm.KiloMegaGiga, 2_149_999_999L, "2.1B")]
    [InlineData(NumberForm.KiloMegaGiga, 123_456_789_012L, "123.5B")]
    [InlineData(NumberForm.WanYi, -5L, "-5")]
    public void A_sum_past_32_bits_reads_on_from_where_the_32_bit_form_stops(NumberForm form, long value, string text)
    {
        Assert.Equal(text, StatsTexts.Number(form, value));
    }

    [Fact]
    public void A_run_ended_while_the_page_is_open_shows_at_once()
    {
        var game = WithRuns((10, 10, 1));
        game.Click(game.Scene.Tabs.Stats);
        game.TickSeconds(1f);
        // No time passes between swipe and end, and the run still counts. The tab is not clicked
        // again, so the open page has to pick up the change itself.
        game.Scene.Record.Swiped();
        game.Scene.Record.RunEnded(25, 0, 1, 50, 0);
        game.Tick();
        Assert.Equal("2", game.Scene.Shop.Stats.Board.TotalsLeft.Value.Split('\n')[0]);
    }

    [Theory]
    [InlineData(RecordState.Newer, 0, "更新版本")]
    [InlineData(RecordState.SetAside, 0, "已另存")]
    [InlineData(RecordState.Kept, 2, "2条记录数值不合理")]
    [InlineData(RecordState.Kept, 0, "")]
    public void The_page_says_what_it_cannot_show(RecordState state, int skipped, string said)
    {
        string note = StatsTexts.Note(Twirlix.Game.Language.Languages.Default, state, skipped, folded: 0);
        // Any string contains the empty one, so the case with nothing to say needs an exact
        // comparison.
        if (said.Length == 0)
        {
            Assert.Equal("", note);
        }
        else
        {
            Assert.Contains(said, note, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// 0 and 7 both give 10, so an empty chart still has a height; 1000 is round already and stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(7f, 10f)]
    [InlineData(34f, 50f)]
    [InlineData(120f, 200f)]
    [InlineData(1000f, 1000f)]
    public void Chart_tops_are_round_and_never_below_the_value(float value, float top) => Assert.Equal(top, StatsBoard.NiceTop(value));
}
