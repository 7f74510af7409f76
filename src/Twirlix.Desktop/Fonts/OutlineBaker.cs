namespace Twirlix.Desktop.Fonts;

/// <summary>
/// The outline of a glyph as one coverage image: what eight copies of the glyph, shifted by the radius towards
/// the four sides and the four corners and laid over each other at the outline's opacity, cover. Drawn once in
/// the outline colour under the glyph, it looks as those eight copies did, in one pass.
/// </summary>
internal static class OutlineBaker
{
    private static readonly (float X, float Y)[] Directions =
    [
        (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f),
        (0.7071f, 0.7071f), (-0.7071f, 0.7071f), (0.7071f, -0.7071f), (-0.7071f, -0.7071f),
    ];

    /// <summary>How far the outline reaches past the glyph's own pixels, in whole pixels.</summary>
    public static int Extent(float radius) => (int)MathF.Ceiling(radius) + 1;

    /// <summary>
    /// The outline's coverage over the glyph's image grown by <see cref="Extent"/> on every side: for each pixel
    /// 1 - the product over the eight copies of (1 - opacity x the copy's coverage there), the copies sampled
    /// between pixels as a linear filter would.
    /// </summary>
    public static byte[] Bake(ReadOnlySpan<byte> coverage, int width, int height, float radius, float opacity, out int outWidth, out int outHeight)
    {
        int extent = Extent(radius);
        outWidth = width + (2 * extent);
        outHeight = height + (2 * extent);
        byte[] result = new byte[outWidth * outHeight];
        Bake(coverage, width, height, radius, opacity, result);
        return result;
    }

    /// <summary>As the other <c>Bake</c>, into <paramref name="result"/>, which holds at least the grown image.</summary>
    public static void Bake(ReadOnlySpan<byte> coverage, int width, int height, float radius, float opacity, Span<byte> result)
    {
        int extent = Extent(radius);
        int outWidth = width + (2 * extent);
        int outHeight = height + (2 * extent);
        if (result.Length < outWidth * outHeight)
        {
            throw new ArgumentException($"{result.Length} bytes do not hold the {outWidth}x{outHeight} outline", nameof(result));
        }

        float a = Math.Clamp(opacity, 0f, 1f);
        for (int y = 0; y < outHeight; y++)
        {
            for (int x = 0; x < outWidth; x++)
            {
                float clear = 1f;
                foreach (var (dx, dy) in Directions)
                {
                    // The copy moved by (dx, dy) shows here what the glyph has that far back.
                    float c = Sample(coverage, width, height, x + 0.5f - extent - (dx * radius), y + 0.5f - extent - (dy * radius));
                    clear *= 1f - (a * c);
                }

                result[(y * outWidth) + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }
    }

    /// <summary>Bilinear coverage (0..1) at a point in pixel units, pixel centres at +0.5, nothing outside the image.</summary>
    internal static float Sample(ReadOnlySpan<byte> coverage, int width, int height, float x, float y)
    {
        float fx = x - 0.5f;
        float fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        float top = Lerp(At(coverage, width, height, x0, y0), At(coverage, width, height, x0 + 1, y0), tx);
        float bottom = Lerp(At(coverage, width, height, x0, y0 + 1), At(coverage, width, height, x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty);
    }

    private static float At(ReadOnlySpan<byte> coverage, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0f : coverage[(y * width) + x] / 255f;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
