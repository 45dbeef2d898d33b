/*
 * Checks that ShelfPacker places rectangles inside a square page without overlap, refuses what
 * cannot fit, and starts afresh after a reset.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class ShelfPackerTests
{
    [Fact]
    public void PlacesRectanglesInsideThePageWithoutOverlap()
    {
        var packer = new ShelfPacker(256);
        var placed = new List<(int x, int y, int w, int h)>();
        // The fixed seed gives the same sizes on every run of a given runtime, so a failure can be
        // repeated.
        var random = new Random(7);
        while (true)
        {
            int w = random.Next(1, 90), h = random.Next(1, 60);
            // The first refusal ends the filling, even if a smaller rectangle might still have
            // fitted.
            if (!packer.TryPack(w, h, out var x, out var y)) break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 10, $"only {placed.Count} fitted");
        foreach (var r in placed) Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.w <= 256 && r.y + r.h <= 256, $"{r} leaves the page");
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Two rectangles are apart when one ends at or before the other's start on either
                // axis; equal edges count as apart, so neighbours may touch.
                var apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    /// <summary>
    /// Empty sides are refused, as is a side one unit longer than the 128 page.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(129, 10)]
    [InlineData(10, 129)]
    public void RefusesWhatCannotFit(int w, int h)
    {
        Assert.False(new ShelfPacker(128).TryPack(w, h, out _, out _));
    }

    [Fact]
    public void AFullPageTakesRectanglesAgainAfterAReset()
    {
        var packer = new ShelfPacker(64);
        Assert.True(packer.TryPack(64, 64, out _, out _));
        Assert.False(packer.TryPack(1, 1, out _, out _));
        packer.Reset();
        Assert.True(packer.TryPack(64, 64, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
    }
}
