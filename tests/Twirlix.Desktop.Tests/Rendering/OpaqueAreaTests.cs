using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class OpaqueAreaTests
{
    // A picture drawn from rows of text: '#' opaque, '+' half transparent, '.' clear; each character an 8x8 block of texels.
    private static (byte[] Rgba, int Width, int Height) Picture(params string[] rows)
    {
        const int Block = 8;
        int width = rows[0].Length * Block;
        int height = rows.Length * Block;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                rgba[(((y * width) + x) * 4) + 3] = rows[y / Block][x / Block] switch { '#' => 255, '+' => 128, _ => 0 };
            }
        }

        return (rgba, width, height);
    }

    public static TheoryData<string[], int, int, int, int> Pictures => new()
    {
        // Wholly opaque: all of it.
        { ["######", "######", "######", "######", "######"], 0, 0, 48, 40 },
        // A panel with clear corners: the larger of the two bands between them.
        { [".####.", "######", "######", "######", ".####."], 8, 0, 32, 40 },
        // A half-transparent pixel splits the picture: the larger side.
        { ["#####", "#####", "##+##", "#####", "#####", "#####"], 0, 24, 40, 24 },
        // An L: the longer leg wins over the corner block.
        { ["##....", "##....", "##....", "######", "######", "######"], 0, 24, 48, 24 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_largest_rectangle_of_fully_opaque_texels_is_found(string[] rows, int x, int y, int w, int h)
    {
        var (rgba, width, height) = Picture(rows);

        var area = OpaqueArea.Of(rgba, width, height);

        Assert.Equal((x, y, w, h), (area.x, area.y, area.w, area.h));
        for (int ty = area.y; ty < area.y + area.h; ty++)
        {
            for (int tx = area.x; tx < area.x + area.w; tx++)
            {
                Assert.Equal(255, rgba[(((ty * width) + tx) * 4) + 3]);
            }
        }
    }

    [Theory]
    // Nothing opaque, and opaque only in a strip too thin to hide anything worth the asking.
    [InlineData("..../..../....")]
    [InlineData("+.+./+#+./+.+.")]
    [InlineData("+#+#+/+#+#+/+#+#+/+#+#+/+#+#+")]
    public void A_picture_without_a_sizeable_opaque_part_has_none(string rows)
    {
        var (rgba, width, height) = Picture(rows.Split('/'));

        Assert.Equal(0, OpaqueArea.Of(rgba, width, height).w);
    }
}
