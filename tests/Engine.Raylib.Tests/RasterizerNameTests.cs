/*
 * Pins down how `RaylibRenderer.IsSoftware` judges renderer names.
 */
namespace Engine.Raylib.Tests;

public sealed class RasterizerNameTests
{
    /// <summary>
    /// The Radeon name contains "LLVM" as llvmpipe's does, so that word alone must not decide; an
    /// empty name counts as no software rasterizer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("", false)]
    public void TheSoftwareRasterizersAreToldFromGraphicsCards(string name, bool software) =>
        Assert.Equal(software, RaylibRenderer.IsSoftware(name));
}
