using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class TileCoverTests
{
    private static byte[] Clear(int width, int height) => new byte[width * height * 4];

    private static void Texel(byte[] rgba, int width, int x, int y) => rgba[(((y * width) + x) * 4) + 3] = 1;

    [Theory]
    // A texel well inside a tile holds only that tile; one on a tile's edge also holds the neighbour that linear
    // filtering reads it from, across a side or a corner.
    // The texel sits at (column * tile + dx, row * tile + dy).
    [InlineData(1, 8, 1, 8, new[] { 1, 1 })]
    [InlineData(1, -1, 1, 8, new[] { 0, 1, 1, 1 })]
    [InlineData(1, 0, 2, 8, new[] { 0, 2, 1, 2 })]
    [InlineData(2, -1, 2, -1, new[] { 1, 1, 2, 1, 1, 2, 2, 2 })]
    public void A_tile_is_held_by_a_visible_texel_in_it_or_just_beside_it(int column, int dx, int row, int dy, int[] held)
    {
        const int Side = TileCover.Tile * 4;
        var rgba = Clear(Side, Side);
        Texel(rgba, Side, (column * TileCover.Tile) + dx, (row * TileCover.Tile) + dy);

        var cover = TileCover.Of(rgba, Side, Side)!;

        var expected = held.Chunk(2).Select(c => (c[0], c[1])).OrderBy(t => t).ToList();
        var actual = new List<(int, int)>();
        for (int r = 0; r < cover.Rows; r++)
        {
            for (int c = 0; c < cover.Columns; c++)
            {
                if (cover.Holds(c, r))
                {
                    actual.Add((c, r));
                }
            }
        }

        Assert.Equal(expected, actual.OrderBy(t => t).ToList());
        Assert.Equal(expected.Count, cover.Count);
    }

    [Fact]
    public void Small_or_nearly_full_pictures_are_drawn_whole()
    {
        Assert.Null(TileCover.Of(Clear(32, 200), 32, 200));
        const int Side = TileCover.Tile * 4;
        var full = Clear(Side, Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 8; x < Side; x++)
            {
                Texel(full, Side, x, y);
            }
        }

        Assert.Null(TileCover.Of(full, Side, Side));
        Assert.NotNull(TileCover.Of(Clear(Side, Side), Side, Side));
    }
}
