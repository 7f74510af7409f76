using System.Buffers;
using SDL;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// The largest upright rectangle of a picture whose every texel is fully opaque: whatever lies under it on screen
/// cannot show, so it need be neither drawn nor drawn again when it changes.
/// </summary>
internal static class OpaqueArea
{
    // Smaller than this on either side hides too little to be worth asking about.
    private const int SmallestSide = 16;

    /// <summary>The rectangle in texels of tightly packed RGBA rows, or an empty one (w 0) when there is none worth having.</summary>
    public static SDL_Rect Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Row by row, each column's run of opaque texels ending in this row; the largest rectangle under that
        // skyline, found with a stack of rising heights, is the largest ending in this row.
        var heights = ArrayPool<int>.Shared.Rent(width + 1);
        var stack = ArrayPool<int>.Shared.Rent(width + 1);
        Array.Clear(heights, 0, width + 1);
        var best = default(SDL_Rect);
        long bestArea = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                heights[x] = rgba[(((y * width) + x) * 4) + 3] == 255 ? heights[x] + 1 : 0;
            }

            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    int tall = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new SDL_Rect { x = left, y = y - tall + 1, w = x - left, h = tall };
                    }
                }

                stack[top++] = x;
            }
        }

        ArrayPool<int>.Shared.Return(heights);
        ArrayPool<int>.Shared.Return(stack);
        return best.w >= SmallestSide && best.h >= SmallestSide ? best : default;
    }
}
