/*
 * Checks the layout arithmetic that turns anchors, pivot, anchored position, size and scale into
 * world rectangles and positions. The constructor lays out a 1080 by 1920 canvas with its lower
 * left corner at the origin, and Child adds rectangles under it or under another parent. Expected
 * values are worked out by hand from that canvas, so changing its size or the defaults of a new
 * RectTransform changes nearly every number here.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RectTransformTests : HostTest
{
    private readonly RectTransform canvas;

    /// <summary>
    /// This runs after the HostTest constructor, so the host exists by now. A field initializer
    /// would run before it.
    /// </summary>
    public RectTransformTests()
    {
        canvas = new GameObject("Canvas").transform;
        canvas.anchorMin = canvas.anchorMax = canvas.pivot = Vector2.Zero;
        canvas.anchoredPosition = Vector2.Zero;
        canvas.sizeDelta = new Vector2(1080, 1920);
    }

    /// <summary>
    /// The tests lean on the defaults of a new child: centred anchors and pivot and a size of 100
    /// by 100, which puts its pivot at (540, 960) on the canvas.
    /// </summary>
    private RectTransform Child(RectTransform parent = null) => new GameObject("child", parent ?? canvas).transform;

    private static void AssertRect(Rect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 100, 490, 910, 100, 100)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 970, 1850, 100, 50)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40, 10, 20, 1060, 1880)]
    [InlineData(0, 1, 1, 1, .5f, 1, 0, -100, 0, 200, 0, 1620, 1080, 200)]
    [InlineData(.5f, .5f, .5f, .5f, 0, 1, 0, 0, 100, 100, 540, 860, 100, 100)]
    public void World_rect_follows_anchors_pivot_position_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sx, float sy, float x, float y, float w, float h)
    {
        var t = Child();
        t.anchorMin = new(aminX, aminY);
        t.anchorMax = new(amaxX, amaxY);
        t.pivot = new(px, py);
        t.anchoredPosition = new(posX, posY);
        t.sizeDelta = new(sx, sy);
        // Where the anchors are apart, sizeDelta is added to the span between them. In the fourth
        // row the width is 1080 - 20 = 1060, and with the pivot at x = 540 the left edge is 540 -
        // 530 = 10.
        AssertRect(t.GetWorldRect(), x, y, w, h);
    }

    [Fact]
    public void Stretch_fills_the_parent_and_rect_is_relative_to_the_pivot()
    {
        var panel = Child().Place(new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var fill = Child(panel).Stretch();
        AssertRect(fill.GetWorldRect(), 340, 860, 400, 200);
        AssertRect(fill.rect, -200, -100, 400, 200);
    }

    [Theory]
    [InlineData(0.5f, 440, 860)]
    [InlineData(0f, 540, 960)]
    public void Scale_grows_the_rect_about_its_pivot(float pivot, float x, float y)
    {
        var t = Child();
        t.pivot = new(pivot, pivot);
        t.localScale = new Vector3(2, 2, 1);
        // The pivot stays at (540, 960) while the size doubles to 200, so a central pivot gives
        // 540 - 100 = 440 and a pivot of 0 leaves the corner at 540.
        AssertRect(t.GetWorldRect(), x, y, 200, 200);
    }

    [Fact]
    public void Nested_scale_multiplies_and_moves_children_with_their_parent()
    {
        var parent = Child();
        parent.localScale = new Vector3(2, 2, 1);
        var c = Child(parent);
        c.anchoredPosition = new(50, 0);
        c.sizeDelta = new(10, 10);
        c.localScale = new Vector3(1.5f, 1.5f, 1);
        // The offset is scaled by the parent alone, 540 + 50 * 2 = 640, but the size by both, 10 *
        // 2 * 1.5 = 30, so the left edge is 640 - 15 = 625.
        AssertRect(c.GetWorldRect(), 625, 945, 30, 30);
        Assert.Equal(new Vector2(640, 960), c.position);
    }

    [Fact]
    public void Setting_position_places_the_pivot_in_canvas_units_under_a_scaled_parent()
    {
        var parent = Child();
        parent.localScale = new Vector3(2, 2, 1);
        var c = Child(parent);
        c.position = new Vector2(600, 1000);
        // The distance from the parent's pivot is divided by its scale: (600 - 540) / 2 = 30 and
        // (1000 - 960) / 2 = 20.
        Assert.Equal(new Vector2(30, 20), c.anchoredPosition);
        Assert.Equal(new Vector2(600, 1000), c.position);
    }

    [Fact]
    public void SetParent_keeping_world_position()
    {
        var a = Child().Place(new(0, 0), new(100, 100), new(50, 50));
        var b = Child().Place(new(1, 1), new(-100, -100), new(50, 50));
        var item = Child(a);
        var before = item.position;
        item.SetParent(b, worldPositionStays: true);
        Assert.Same(b, item.parent);
        Assert.Equal(before, item.position);
        // By now item is a child of b, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(item));
    }
}
