/*
 * Checks the world rectangles that a RectTransform derives from its anchors, pivot, position, size
 * and ancestors. Each test opens a HeadlessHost, hangs nodes under a 1080 by 1920 canvas and
 * compares exact rectangles. In these rectangles y grows upwards, so an anchor with y = 1 lies on
 * the parent's top edge at 1920.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Scene;

public class RectTransformTests
{
    /// <summary>
    /// The zero pivot puts the canvas's lower left corner at the world origin, so expected
    /// rectangles can be read as plain canvas coordinates.
    /// </summary>
    private static Node Canvas(HeadlessHost host)
    {
        var canvas = new Node("canvas", host.Scene.Root);
        canvas.RectTransform.Pivot = Vector2.Zero;
        canvas.RectTransform.SizeDelta = new Vector2(1080, 1920);
        return canvas;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at the anchor point plus
    /// anchoredPosition. In the fourth row the width is 1080 + 0 and the top edge is 1920 - 40 =
    /// 1880, so a height of 200 starts at y = 1680.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(490, 935, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1080, 1920) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-96, -96), new Rect(48, 48, 984, 1824) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -40), new(0, 200), new Rect(0, 1680, 1080, 200) },
        { new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, -136), new(1080, 400), new Rect(0, -136, 1080, 400) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40), new Rect(10, 20, 30, 40) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldRectFollowsAnchorsPivotAndOffsets(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var host = new HeadlessHost();
        var rt = new Node("child", Canvas(host)).RectTransform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        Assert.Equal(expected, rt.WorldRect);
    }

    [Fact]
    public void OffsetsRoundTripThroughSizeDeltaAndPosition()
    {
        using var host = new HeadlessHost();
        var rt = new Node("child", Canvas(host)).RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // An off-centre pivot, different on each axis, exposes any mix-up of pivot shares that a
        // centred one would hide.
        rt.Pivot = new Vector2(0.25f, 0.75f);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // The offsets are insets from the stretched anchors: 1080 - 10 - 30 = 1040 wide and 1920 -
        // 20 - 40 = 1860 high.
        Assert.Equal(new Rect(10, 20, 1040, 1860), rt.WorldRect);
    }

    [Fact]
    public void ParentChangesReachCachedChildrenAndScaleMultipliesDown()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(host);
        var panel = new Node("panel", canvas).RectTransform;
        panel.SizeDelta = new Vector2(200, 200);
        var leaf = new Node("leaf", panel.Node).RectTransform;
        leaf.SizeDelta = new Vector2(50, 50);
        leaf.AnchoredPosition = new Vector2(10, 0);
        // This read must come before the panel changes, because it gives the leaf a computed
        // rectangle that could go stale. The leaf's centre is 540 + 10 = 550, less half its width
        // gives 525.
        Assert.Equal(new Rect(525, 935, 50, 50), leaf.WorldRect);

        panel.AnchoredPosition = new Vector2(100, 0);
        panel.LocalScale = new Vector2(2, 2);
        Assert.Equal(new Vector2(2, 2), leaf.WorldScale);
        // panel pivot at (640, 960); the leaf's 10-unit offset and its size are doubled
        Assert.Equal(new Rect(610, 910, 100, 100), leaf.WorldRect);
        // The leaf's pivot is at x = 640 + 2 * 10 = 660, so the world distance of -40 is divided
        // by the scale 2.
        Assert.Equal(new Vector2(-20, 0), leaf.WorldToLocal(new Vector2(620, 960)));
    }
}
