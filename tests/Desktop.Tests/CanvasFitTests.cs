/*
 * Checks how a 1080 by 1920 canvas, with y pointing up, is fitted into a window whose y points
 * down. The tests cover the scale and centring bars, then points and rectangles converted between
 * the two systems.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;

namespace Desktop.Tests;

public class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]       // same shape: no bars
    [InlineData(1280, 960, 0.5f, 370, 0)]    // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]    // tall window: bars above and below
    public void ScalesUniformlyAndCentres(float w, float h, float scale, float offX, float offY)
    {
        var fit = new CanvasFit(w, h);
        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(offX, fit.OffsetX, 3);
        Assert.Equal(offY, fit.OffsetY, 3);
    }

    [Fact]
    public void CanvasBottomLeftIsTheWindowsLowerLeftCornerOfTheCanvasArea()
    {
        // The height limits the scale: 960 / 1920 = 0.5, so the canvas is 540 wide and each side
        // bar is (1280 - 540) / 2 = 370.
        var fit = new CanvasFit(1280, 960);
        Assert.Equal(new Vector2(370, 960), fit.ToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(910, 0), fit.ToScreen(new Vector2(1080, 1920)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(540, 960)]
    [InlineData(1079, 3)]
    public void PointerPositionsMapBackToCanvasUnits(float x, float y)
    {
        var fit = new CanvasFit(800, 600);
        var back = fit.ToCanvas(fit.ToScreen(new Vector2(x, y)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void RectanglesFlipToTopLeftWindowCoordinates()
    {
        var fit = new CanvasFit(540, 960);
        // The rectangle's top edge is at 1720 + 100 = 1820, which is 100 units below the canvas
        // top, hence y = 50 at scale 0.5.
        var (x, y, w, h) = fit.ToScreen(new Rect(100, 1720, 200, 100));
        Assert.Equal((50f, 50f, 100f, 50f), (x, y, w, h));
    }
}
