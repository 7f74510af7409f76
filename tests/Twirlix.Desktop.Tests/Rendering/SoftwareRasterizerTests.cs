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
    // Larger: a worker for each 1.6 million pixels, as many as there are processors.
    [InlineData(1080 * 1920, 15, 2)]
    [InlineData(2160 * 3840, 15, 6)]
    [InlineData(2160 * 3840, 4, 4)]
    [InlineData(2160 * 3840, 1, 1)]
    public void Rasterizer_threads_follow_the_pixels_to_fill(long pixels, int processors, int threads)
    {
        Assert.Equal(threads, SoftwareRasterizer.ThreadsFor(pixels, processors));
    }
}
