using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class DrawingPathTests
{
    [Theory]
    [InlineData(null, "opengl", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "opengl", "softpipe", false)]
    [InlineData(null, "software", null, true)]
    [InlineData(null, "opengl", "AMD Radeon RX 6600 (radeonsi, navi23)", false)]
    [InlineData(null, "vulkan", null, false)]
    [InlineData("gpu", "opengl", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("software", "opengl", "NVIDIA GeForce RTX 3060", true)]
    public void Only_sdl_software_or_the_option_draws_what_changed(string? forced, string renderer, string? gl, bool software)
    {
        var (chosen, reason) = DrawingPath.Choose(forced, renderer, gl);

        Assert.Equal(software, chosen);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }
}
