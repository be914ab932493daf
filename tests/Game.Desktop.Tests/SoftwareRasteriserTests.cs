/*
 * Feeds renderer names to RaylibRenderer.IsSoftwareRasteriser and compares its answer with the
 * flag beside each; the llvmpipe and radeonsi rows both contain "LLVM 15.0.6" but expect opposite
 * answers, so that text alone cannot decide the match.
 */
using Engine.Raylib.Rendering;

namespace Game.Desktop.Tests;

public sealed class SoftwareRasteriserTests
{
    // GPU drivers built on LLVM name it too: only the CPU rasterisers drop multisampling
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-13-amd64)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Only_a_rasteriser_on_the_CPU_counts_as_software(string name, bool software) =>
        Assert.Equal(software, RaylibRenderer.IsSoftwareRasteriser(name));
}
