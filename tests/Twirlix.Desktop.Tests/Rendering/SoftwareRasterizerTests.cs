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
}
