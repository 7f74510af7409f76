using Twirlix.Pacing;

namespace Twirlix.Game.Tests.Pacing;

public class PacingPiecesTests
{
    [Theory]
    [InlineData(PlayerModel.Cheapest, 9, 10, 30, 10, -1)]
    [InlineData(PlayerModel.Cheapest, 10, 10, 30, 10, 0)]   // a tie goes to the earlier upgrade
    [InlineData(PlayerModel.Cheapest, 40, 60, 30, 60, 1)]
    [InlineData(PlayerModel.Cheapest, 40, 60, 90, 30, 2)]
    [InlineData(PlayerModel.Speed, 60, 60, 30, 60, 0)]
    [InlineData(PlayerModel.Speed, 100, 400, 100, 120, 1)]   // grease costs a quarter of speed or less
    [InlineData(PlayerModel.Speed, 500, 400, 101, 200, 0)]
    [InlineData(PlayerModel.Speed, 399, 400, 101, 200, -1)] // the others cost too much beside speed: it saves
    [InlineData(PlayerModel.Speed, 99, 400, 100, 120, -1)]  // cannot afford the cheap one either
    public void A_model_player_picks_its_next_purchase(PlayerModel model, long coins, int speed, int grease, int restless, int expected) =>
        Assert.Equal(expected, Player.NextPurchase(model, coins, speed, grease, restless));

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
