using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests;

public class ClipTests
{
    [Theory]
    // inside: whole pixels outward (floor of the start, ceiling of the end)
    [InlineData(10.4f, 20.6f, 30.2f, 40.1f, 10, 20, 31, 41)]
    // sticking out on every side: the outer scissor
    [InlineData(-50f, -50f, 1000f, 2000f, 0, 0, 540, 960)]
    // across the right edge only
    [InlineData(500f, 100f, 100f, 50f, 500, 100, 40, 50)]
    // wholly outside: nothing is left
    [InlineData(600f, 100f, 20f, 20f, 600, 100, 0, 20)]
    [InlineData(100f, -80f, 20f, 30f, 100, 0, 20, 0)]
    public void NarrowsToThePartInsideTheOuterScissor(float x, float y, float w, float h, int cx, int cy, int cw, int ch)
    {
        var screen = new Clip(0, 0, 540, 960);
        Assert.Equal(new Clip(cx, cy, cw, ch), screen.Narrowed(new Rectangle(x, y, w, h)));
    }

    [Fact]
    public void ANestedMaskNeverWidensItsParents()
    {
        var outer = new Clip(0, 0, 540, 960).Narrowed(new Rectangle(100, 100, 200, 200));
        var inner = outer.Narrowed(new Rectangle(50, 250, 400, 400));
        Assert.Equal(new Clip(100, 250, 200, 50), inner);
    }
}
