/*
 * Checks which parts of a window are drawn again when one frame's list of layers is compared with
 * the previous frame's. The tracker tests go through Frame, which records the layers in drawing
 * order and has the tracker fill a region; a first call sets the baseline and a second gives the
 * result to check. The region tests add rectangles directly, to pin down how they are merged,
 * clipped to the window, or replaced by the whole window.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class DamageTrackerTests
{
    private static readonly Clip Window = new(0, 0, 540, 960);

    /// <summary>
    /// The instance itself is passed to the tracker as the layer's key, so a test reuses one Thing
    /// across frames and changes its box or look in between to stand for a change to the same
    /// layer.
    /// </summary>
    private sealed class Thing
    {
        public Clip box;
        public int look;
        public Thing(int x, int y, int w, int h, int look = 0) => (box, this.look) = (new Clip(x, y, w, h), look);
    }

    private readonly DamageTracker<int> tracker = new();
    /// <summary>
    /// Every Frame call resets and returns this one instance, so a result must be checked before
    /// the next frame is run.
    /// </summary>
    private readonly DamageRegion region = new();

    /// <summary>One frame's draws, in order; returns what that frame draws again.</summary>
    private DamageRegion Frame(params Thing[] things) => Frame(false, things);

    private DamageRegion Frame(bool full, params Thing[] things)
    {
        tracker.Begin();
        foreach (var t in things) tracker.Add(t, 0, t.box, t.look);
        // The region is emptied to the window's bounds before Finish fills it; otherwise damage
        // from the previous frame would still be in the result.
        region.Reset(Window);
        tracker.Finish(region, full);
        return region;
    }

    private static string Show(DamageRegion r) => r.IsFull ? "the whole window" : "[" + string.Join(", ", r.Rects) + "]";

    [Fact]
    public void TheFirstFrameDrawsEverything()
    {
        var r = Frame(new Thing(10, 10, 50, 50));
        Assert.True(r.IsFull, "with no frame before it, the first draws the whole window, got " + Show(r));
    }

    [Fact]
    public void AnUnchangedFrameDrawsNothing()
    {
        var back = new Thing(0, 0, 540, 960);
        var plot = new Thing(100, 100, 80, 60);
        // This frame only sets the baseline, since a first frame is always full.
        Frame(back, plot);
        var r = Frame(back, plot);
        Assert.True(r.IsEmpty, "nothing changed, yet the frame draws " + Show(r));
    }

    [Fact]
    public void ALayerThatChangesItsLookIsDrawnAgainAndOnlyThere()
    {
        var back = new Thing(0, 0, 540, 960);
        var plot = new Thing(100, 100, 80, 60);
        var label = new Thing(300, 700, 60, 20);
        Frame(back, plot, label);
        plot.look = 1;
        var r = Frame(back, plot, label);
        Assert.False(r.IsFull, "one small change must not draw the whole window");
        Assert.True(r.Touches(plot.box), "the plot changed but is not drawn again: " + Show(r));
        Assert.False(r.Touches(label.box), "the label did not change but is drawn again: " + Show(r));
    }

    [Fact]
    public void AMovedLayerIsDrawnAgainWhereItWasAndWhereItIs()
    {
        var back = new Thing(0, 0, 540, 960);
        var hand = new Thing(100, 800, 40, 40);
        Frame(back, hand);
        // Taken before the box is replaced, because the old place must be checked too.
        var was = hand.box;
        hand.box = new Clip(400, 100, 40, 40);
        var r = Frame(back, hand);
        Assert.True(r.Touches(was), "the place the hand left keeps its picture: " + Show(r));
        Assert.True(r.Touches(hand.box), "the hand's new place is not drawn: " + Show(r));
        // The probe lies between the old place (100, 800) and the new one (400, 100). One
        // rectangle around both would cover it, so this holds only if the two places stay
        // separate.
        Assert.False(r.Touches(new Clip(250, 450, 20, 20)), "the window between the two places is drawn again: " + Show(r));
    }

    [Theory]
    // a popup appears over the farm
    [InlineData(false)]
    // a popup goes away
    [InlineData(true)]
    public void ALayerThatComesOrGoesIsDrawnWhereItIs(bool goes)
    {
        var back = new Thing(0, 0, 540, 960);
        var popup = new Thing(60, 300, 200, 150);
        var other = new Thing(400, 850, 50, 50);
        // The same two lists serve both cases, in opposite order: the popup is in the first frame
        // when it goes away and in the second when it appears.
        Frame(goes ? new[] { back, popup, other } : new[] { back, other });
        var r = Frame(goes ? new[] { back, other } : new[] { back, popup, other });
        Assert.True(r.Touches(popup.box), "the popup's place is not drawn again: " + Show(r));
        Assert.False(r.Touches(other.box), "a layer that stayed as it was is drawn again: " + Show(r));
    }

    [Fact]
    public void LayersThatChangeTheirOrderDrawEverything()
    {
        var a = new Thing(100, 100, 100, 100);
        var b = new Thing(150, 150, 100, 100);
        Frame(a, b);
        var r = Frame(b, a);
        Assert.True(r.IsFull, "b went under a: what overlaps is unknown, so everything is drawn, got " + Show(r));
    }

    [Fact]
    public void AForgottenFrameOrAFullRequestDrawsEverything()
    {
        var a = new Thing(100, 100, 100, 100);
        Frame(a);
        tracker.Forget();
        Assert.True(Frame(a).IsFull, "after Forget the next frame must draw the whole window");
        Assert.True(Frame(true, a).IsFull, "a frame asked to be full must draw the whole window");
        // A full frame must still be recorded as the baseline, or this one would come out full as
        // well.
        Assert.True(Frame(a).IsEmpty, "the frame after a full one compares with it and finds nothing changed");
    }

    [Fact]
    public void OneNameDrawnTwiceDrawsEverythingWhenTheListChanged()
    {
        var a = new Thing(100, 100, 100, 100);
        var b = new Thing(300, 300, 50, 50);
        // The same key is added twice here, so once one is dropped the key alone cannot match the
        // remaining draw to its earlier one.
        Frame(a, a, b);
        var r = Frame(a, b);
        Assert.True(r.IsFull, "which of the two draws of a went away cannot be told, got " + Show(r));
    }
}

public class DamageRegionTests
{
    private static readonly Clip Window = new(0, 0, 540, 960);

    [Fact]
    public void PartsThatOverlapOrNearlyTouchBecomeOneAndStayInsideTheWindow()
    {
        var r = new DamageRegion();
        r.Reset(Window);
        r.Add(new Clip(10, 10, 20, 20));
        // The first part ends at x = 30 and this one starts at 32. The gap of 2 is close enough to
        // merge, giving a width of 52 - 10 = 42.
        r.Add(new Clip(32, 10, 20, 20));
        // Reaches 560 by 980, past the window's 540 by 960, so only 20 by 20 of it is kept.
        r.Add(new Clip(520, 940, 40, 40));
        Assert.Equal(new[] { new Clip(10, 10, 42, 20), new Clip(520, 940, 20, 20) }, r.Rects);
    }

    [Fact]
    public void ManySmallPartsStayFewAndCoverEveryPart()
    {
        var r = new DamageRegion();
        r.Reset(Window);
        // Five columns 100 apart and six rows 150 apart: too scattered to merge as near
        // neighbours, so the limit on the count has to force merging.
        var parts = Enumerable.Range(0, 30).Select(i => new Clip(i % 5 * 100 + 5, i / 5 * 150 + 5, 10, 10)).ToList();
        foreach (var p in parts) r.Add(p);
        Assert.True(r.Rects.Count <= DamageRegion.MaxRects, $"{r.Rects.Count} rectangles, at most {DamageRegion.MaxRects} expected");
        foreach (var p in parts) Assert.True(r.Rects.Any(c => DamageRegion.Intersect(c, p) == p), $"{p} is not wholly inside the region");
        // Rectangles may share an edge: the product of width and height is zero as soon as either
        // is.
        for (var i = 0; i < r.Rects.Count; i++)
            for (var j = i + 1; j < r.Rects.Count; j++)
                Assert.True(DamageRegion.Intersect(r.Rects[i], r.Rects[j]).W * DamageRegion.Intersect(r.Rects[i], r.Rects[j]).H == 0,
                    $"{r.Rects[i]} and {r.Rects[j]} overlap: their pixels would be drawn twice");
    }

    [Fact]
    public void MostOfTheWindowIsTheWholeWindow()
    {
        var r = new DamageRegion();
        r.Reset(Window);
        // 700 of 960 rows is about 73% of the window, enough for the region to turn full, and
        // Rects then holds the window as its one rectangle.
        r.Add(new Clip(0, 0, 540, 700));
        Assert.True(r.IsFull, "three quarters of the window changed: it is drawn whole");
        Assert.Equal(new[] { Window }, r.Rects);
    }
}
