using Twirlix.Game.Presentation.Stats;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Tests.Presentation;

/// <summary>The statistics tab, through the pointer, over a record made by the test.</summary>
public sealed class StatsPageTests
{
    private static GameFixture WithRuns(params (int Spins, int Paid, int Seconds)[] runs)
    {
        var game = new GameFixture();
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
        Assert.Equal(("20", "30", "3秒"), (board.Averages[1].Value, board.Averages[2].Value, board.Averages[3].Value));

        game.Click(game.Scene.Shop.Stats.ChartsButton);
        game.Tick();
        Assert.Equal(3, board.SpinsChart.Count);
        Assert.Equal("50", board.SpinsTop.Value);
        Assert.Equal("", board.ChartsEmpty.Value);
    }

    [Fact]
    public void A_run_ended_while_the_page_is_open_shows_at_once()
    {
        var game = WithRuns((10, 10, 1));
        game.Click(game.Scene.Tabs.Stats);
        game.TickSeconds(1f);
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
        if (said.Length == 0)
        {
            Assert.Equal("", note);
        }
        else
        {
            Assert.Contains(said, note, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(7f, 10f)]
    [InlineData(34f, 50f)]
    [InlineData(120f, 200f)]
    [InlineData(1000f, 1000f)]
    public void Chart_tops_are_round_and_never_below_the_value(float value, float top) => Assert.Equal(top, StatsBoard.NiceTop(value));
}
