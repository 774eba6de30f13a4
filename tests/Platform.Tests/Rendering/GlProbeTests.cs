using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests.Rendering;

public class GlProbeTests
{
    // The driver's own words decide whether the window is multisampled: a GPU driver built with
    // LLVM is still a GPU.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void A_rasterizer_on_the_cpu_is_told_from_a_gpu_by_its_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, GlProbe.IsSoftware(renderer));
}
