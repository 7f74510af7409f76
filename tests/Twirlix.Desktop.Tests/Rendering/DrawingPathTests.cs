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

    [Theory]
    // No device under /dev/dri on Linux: nothing but the processor can draw.
    [InlineData(true, "x11", "", true)]
    [InlineData(true, "wayland", "by-path", true)]
    // A card or render node may be a GPU: only its driver can tell.
    [InlineData(true, "x11", "card0", false)]
    [InlineData(true, "wayland", "by-path renderD128", false)]
    // Elsewhere, and on displays that are not a desktop's, the renderer is asked as before.
    [InlineData(false, "windows", "", false)]
    [InlineData(true, "offscreen", "", false)]
    [InlineData(true, null, "", false)]
    public void Without_a_GPU_device_the_software_path_is_known_before_any_renderer_is_made(bool linux, string? driver, string devices, bool noGpu)
    {
        string? reason = DrawingPath.NoGpu(linux, driver, devices.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(noGpu, reason is not null);
    }
}
