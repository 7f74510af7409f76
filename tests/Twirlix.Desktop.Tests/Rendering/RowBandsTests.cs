using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class RowBandsTests
{
    [Theory]
    // One band, as many as there are threads, more than there are threads, more than there are rows.
    [InlineData(3, 1, 100)]
    [InlineData(3, 4, 100)]
    [InlineData(3, 11, 100)]
    [InlineData(2, 9, 5)]
    public void Every_row_is_filled_once_by_some_band(int workers, int bands, int rows)
    {
        using var pool = new RowBands(workers);
        var filled = new int[rows];

        // Twice over: the workers wait for the second picture and take it up.
        for (int picture = 1; picture <= 2; picture++)
        {
            pool.Run(0, rows, bands, (from, to) =>
            {
                for (int y = from; y < to; y++)
                {
                    Interlocked.Increment(ref filled[y]);
                }
            });

            Assert.All(filled, count => Assert.Equal(picture, count));
        }
    }
}
