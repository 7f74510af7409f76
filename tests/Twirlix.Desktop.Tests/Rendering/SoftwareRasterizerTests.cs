using static SDL.SDL3;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public sealed class SoftwareRasterizerTests
{
    [Theory]
    [InlineData(null, "0")]
    [InlineData("6", "6")]
    [InlineData("", "")]
    public void A_setting_reaches_the_native_environment_and_a_value_already_set_is_kept(string? before, string expected)
    {
        string name = $"TWIRLIX_TEST_{Guid.NewGuid():N}";
        try
        {
            if (before is not null)
            {
                SDL_setenv_unsafe(name, before, 1);
            }

            SoftwareRasterizer.SetUnlessSet(name, "0");

            Assert.Equal(expected, SDL_getenv_unsafe(name));
        }
        finally
        {
            SDL_unsetenv_unsafe(name);
        }
    }

    [Theory]
    // The game's window on a common screen, and up to the largest one drawn on the calling thread alone.
    [InlineData(540 * 960, 15, 0)]
    [InlineData(1_500_000, 15, 0)]
    // Larger: a worker for each 350,000 pixels, as many as there are processors.
    [InlineData(1_500_001, 15, 5)]
    [InlineData(1080 * 1920, 15, 6)]
    [InlineData(2160 * 3840, 15, 15)]
    [InlineData(2160 * 3840, 4, 4)]
    [InlineData(2160 * 3840, 1, 1)]
    public void Rasterizer_threads_follow_the_pixels_to_fill(long pixels, int processors, int threads)
    {
        Assert.Equal(threads, SoftwareRasterizer.ThreadsFor(pixels, processors));
    }

    [Theory]
    // A frame one thread paints in time, up to 2 million pixels: 1080 x 1920 spinning paints 1.7 million.
    [InlineData(0, 15, 1)]
    [InlineData(2_000_000, 15, 1)]
    // 2160 x 3840 at rest (3.6 million) and spinning (6.9 million): a band for each 1.15 million pixels, at most
    // half the processors and six.
    [InlineData(3_600_000, 15, 4)]
    [InlineData(6_900_000, 15, 6)]
    [InlineData(60_000_000, 15, 6)]
    [InlineData(6_900_000, 4, 2)]
    [InlineData(6_900_000, 1, 1)]
    public void Surface_bands_follow_the_pixels_a_frame_paints(long pixels, int processors, int bands)
    {
        Assert.Equal(bands, SurfaceBands.For(pixels, processors));
    }
}
