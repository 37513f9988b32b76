/*
 * Checks how layout groups, layout elements and size fitters place and size nodes. The helper
 * Group makes a layout group in the canvas corner, Child adds elements with chosen sizes, and
 * FromTop turns world rectangles into distances from the top. Setting a property only marks the
 * layout as out of date: positions are valid after a frame has run its layout phase, or after a
 * forced rebuild. Each test therefore builds its tree, runs frames and then compares rectangles
 * worked out by hand.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Anchors and pivot at zero put the group's lower left corner on the canvas origin, so the
    /// children's world coordinates can be read as offsets within the group.
    /// </summary>
    private static T Group<T>(UiFixture ui, float width, float height) where T : LayoutGroup, new()
    {
        var node = new Node("group", ui.Canvas.Node);
        node.RectTransform.AnchorMin = node.RectTransform.AnchorMax = Vector2.Zero;
        node.RectTransform.Pivot = Vector2.Zero;
        node.RectTransform.SizeDelta = new Vector2(width, height);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// A caller names only the sizes its case is about; the others stay at -1.
    /// </summary>
    private static LayoutElement Child(Node parent, string name, float minWidth = -1, float preferredWidth = -1, float flexibleWidth = -1, float preferredHeight = -1)
    {
        var element = new Node(name, parent).AddComponent<LayoutElement>();
        element.MinWidth = minWidth;
        element.PreferredWidth = preferredWidth;
        element.FlexibleWidth = flexibleWidth;
        element.PreferredHeight = preferredHeight;
        return element;
    }

    /// <summary>Distance of a child's top edge from its group's top edge, and its height.</summary>
    private static (float Top, float Height) FromTop(RectTransform group, RectTransform child) =>
        (group.WorldRect.YMax - child.WorldRect.YMax, child.WorldRect.Height);

    /// <summary>
    /// Padding is left 10, right 20, top 30, bottom 40. The inner height is 930 and the children
    /// need 100 + 10 + 200 = 310, which leaves 620. The first child starts at 30, at 30 + 310 when
    /// centred, or at 30 + 620 at the bottom. When expanding, each child gains 310, so the second
    /// starts at 30 + 410 + 10 = 450.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 30, 100, 140, 200)]
    [InlineData(TextAnchor.MiddleCenter, false, 340, 100, 450, 200)]
    [InlineData(TextAnchor.LowerLeft, false, 650, 100, 760, 200)]
    [InlineData(TextAnchor.UpperLeft, true, 30, 410, 450, 510)] // the 620 spare units are shared out
    public void AColumnStacksChildrenWithPaddingSpacingAlignmentAndExpansion(TextAnchor alignment, bool expandHeight, float firstTop, float firstHeight, float secondTop, float secondHeight)
    {
        using var ui = new UiFixture();
        var group = Group<VerticalLayoutGroup>(ui, 500, 1000);
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildForceExpandHeight = expandHeight;
        var first = Child(group.Node, "first", preferredHeight: 100).RectTransform;
        var second = Child(group.Node, "second", preferredHeight: 200).RectTransform;

        ui.Host.RunFrames(1);

        Assert.Equal((firstTop, firstHeight), FromTop(group.RectTransform, first));
        Assert.Equal((secondTop, secondHeight), FromTop(group.RectTransform, second));
        // Checks the horizontal side: x is the left padding and the width is 500 - 10 - 20 = 470.
        // The y is taken from the child itself, so it is not tested here.
        Assert.Equal(new Rect(10, first.WorldRect.Y, 470, firstHeight), first.WorldRect);
    }

    /// <summary>
    /// The minimums add up to 100 and the preferred widths to 300. At 200 the row is (200 - 100) /
    /// (300 - 100) = half of the way, so the widths are 75 and 125. At 50 both keep their minimum
    /// and run past the group. At 400 the surplus of 100 goes to the second child.
    /// </summary>
    [Theory]
    [InlineData(300, -1, 100, 200)] // room for both preferred widths
    [InlineData(200, -1, 75, 125)] // halfway between minimum and preferred
    [InlineData(50, -1, 50, 50)] // never below the minimum
    [InlineData(400, 1, 100, 300)] // the flexible child takes the surplus
    public void ARowGivesMinimumThenPreferredThenFlexibleWidths(float width, float secondFlexible, float firstWidth, float secondWidth)
    {
        using var ui = new UiFixture();
        var group = Group<HorizontalLayoutGroup>(ui, width, 100);
        // Left on, expansion would give the first child a share of the surplus too.
        group.ChildForceExpandWidth = false;
        var first = Child(group.Node, "a", minWidth: 50, preferredWidth: 100).RectTransform;
        var second = Child(group.Node, "b", minWidth: 50, preferredWidth: 200, flexibleWidth: secondFlexible).RectTransform;

        ui.Host.RunFrames(1);

        Assert.Equal(firstWidth, first.WorldRect.Width, 3);
        Assert.Equal(secondWidth, second.WorldRect.Width, 3);
        Assert.Equal(first.WorldRect.XMax, second.WorldRect.X, 3);
    }

    [Fact]
    public void ChildrenKeepTheirOwnSizeWhereTheGroupDoesNotControlIt()
    {
        using var ui = new UiFixture();
        var group = Group<HorizontalLayoutGroup>(ui, 600, 300);
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 20;
        // The positions given here are overwritten by the group; only the sizes survive. The row
        // is 100 + 20 + 200 = 320 wide, so it starts at (600 - 320) / 2 = 140, and each child is
        // centred on its own height.
        var small = UiFixture.Box(group.Node, "small", 0, 0, 100, 50).RectTransform;
        var large = UiFixture.Box(group.Node, "large", 0, 0, 200, 100).RectTransform;

        ui.Host.RunFrames(1);

        Assert.Equal(new Rect(140, 125, 100, 50), small.WorldRect);
        Assert.Equal(new Rect(260, 100, 200, 100), large.WorldRect);
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoPlace()
    {
        using var ui = new UiFixture();
        var group = Group<VerticalLayoutGroup>(ui, 100, 1000);
        group.ChildForceExpandHeight = false;
        // Both skipped children come before the shown one, so if either took a place, the shown
        // child would start 100 or more below the top.
        Child(group.Node, "hidden", preferredHeight: 100).Node.SetActive(false);
        Child(group.Node, "ignored", preferredHeight: 100).IgnoreLayout = true;
        var shown = Child(group.Node, "shown", preferredHeight: 100).RectTransform;

        ui.Host.RunFrames(1);

        Assert.Equal((0f, 100f), FromTop(group.RectTransform, shown));
    }

    [Fact]
    public void AGridFillsRowsOfFittingCellsAndAFitterTakesItsHeight()
    {
        using var ui = new UiFixture();
        // Three cells and two gaps take 320 of the 330 units, and a fourth would need 430. Five
        // cells make two rows, 100 + 10 + 100 = 210 high, which the fitter puts in place of the
        // initial 10.
        var grid = Group<GridLayoutGroup>(ui, 330, 10);
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => new Node($"cell{i}", grid.Node).RectTransform).ToList();

        ui.Host.RunFrames(1);

        Assert.Equal(210, grid.RectTransform.Rect.Height);
        Assert.Equal((0f, 100f), FromTop(grid.RectTransform, cells[0]));
        Assert.Equal(220, cells[2].WorldRect.X);
        // The fifth cell is second in the second row, so both its x and its distance from the top
        // are 110.
        Assert.Equal(110, cells[4].WorldRect.X);
        Assert.Equal((110f, 100f), FromTop(grid.RectTransform, cells[4]));
    }

    [Fact]
    public void AFitterSizesATextToItsWrappedLines()
    {
        using var ui = new UiFixture();
        var text = UiFixture.Box(ui.Canvas.Node, "label", 0, 0, 275, 10).AddComponent<Text>();
        text.FontSize = 50; // 27.5 units a character, 60 a line: ten characters to a line
        // "aaaa bbbb" takes nine characters and "cccc" wraps, giving two lines or 120 units. The
        // longer text below needs three lines, 180, and shows that a new value alone triggers a
        // new layout.
        text.Value = "aaaa bbbb cccc";
        text.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        ui.Host.RunFrames(1);
        Assert.Equal(120, text.RectTransform.Rect.Height, 3);

        text.Value = "aaaa bbbb cccc dddd eeee";
        ui.Host.RunFrames(1);
        Assert.Equal(180, text.RectTransform.Rect.Height, 3);
    }

    /// <summary>
    /// The cell sits in a row inside a fitted list, so its new height has to travel up two levels.
    /// The counter must still rise by just one, and not at all while nothing changes.
    /// </summary>
    [Fact]
    public void AChangeIsLaidOutOnceInTheNextLayoutPhaseAndASteadyFrameRebuildsNothing()
    {
        using var ui = new UiFixture();
        var list = Group<VerticalLayoutGroup>(ui, 400, 0);
        list.ChildForceExpandHeight = false;
        list.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = new Node("row", list.Node).AddComponent<HorizontalLayoutGroup>();
        var cell = Child(row.Node, "cell", preferredHeight: 50);
        Child(list.Node, "footer", preferredHeight: 30);
        // Lets the first layout finish so that the count taken next is a stable baseline.
        ui.Host.RunFrames(2);
        var settled = ui.Ui.LayoutPass.Rebuilds;

        ui.Host.RunFrames(5);
        Assert.Equal(settled, ui.Ui.LayoutPass.Rebuilds);

        cell.PreferredHeight = 80;
        Assert.Equal(50, cell.RectTransform.Rect.Height); // nothing moves before the layout phase
        ui.Host.RunFrames(3);

        Assert.Equal(settled + 1, ui.Ui.LayoutPass.Rebuilds);
        Assert.Equal(80, cell.RectTransform.Rect.Height);
        // The list follows its content: 80 for the row plus 30 for the footer.
        Assert.Equal(110, list.RectTransform.Rect.Height);
    }

    [Fact]
    public void AForcedRebuildPlacesChildrenAtOnce()
    {
        using var ui = new UiFixture();
        var group = Group<VerticalLayoutGroup>(ui, 100, 300);
        group.ChildForceExpandHeight = false;
        Child(group.Node, "a", preferredHeight: 40);
        var b = Child(group.Node, "b", preferredHeight: 60).RectTransform;

        // No frame is run in this test, so the positions can come only from this call. The second
        // child starts below the 40 units of the first.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        Assert.Equal((40f, 60f), FromTop(group.RectTransform, b));
    }
}
