using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class DrawingPathTests
{
    [Theory]
    [InlineData(null, "opengl", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(null, "opengl", "softpipe", true)]
    [InlineData(null, "opengles2", "Software Rasterizer", true)]
    [InlineData(null, "software", null, true)]
    [InlineData(null, "opengl", "AMD Radeon RX 6600 (radeonsi, navi23)", false)]
    [InlineData(null, "vulkan", null, false)]
    [InlineData("gpu", "opengl", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("software", "opengl", "NVIDIA GeForce RTX 3060", true)]
    public void Software_rasterizers_draw_what_changed_unless_forced(string? forced, string renderer, string? gl, bool software)
    {
        var (chosen, reason) = DrawingPath.Choose(forced, renderer, gl);

        Assert.Equal(software, chosen);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }
}
