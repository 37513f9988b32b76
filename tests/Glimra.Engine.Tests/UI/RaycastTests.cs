/*
 * Checks which UI element a pointer press reaches when several lie at the same point. Buttons
 * record their name in a click list, and the tests change one factor at a time: sibling order,
 * canvas sort order, canvas groups, raycast targets or a mask. The list then shows who reacted,
 * and in the canvas group test the event system's hovered node also shows who caught the pointer.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Engine.Tests.UI;

public class RaycastTests
{
    // Screen point inside the shared area of the overlapping boxes below (canvas scale 1, y flipped).
    private static readonly Vector2 Overlap = new(500, 1920 - 500);

    /// <summary>
    /// The boxes span 350..650 and 400..700 on both axes, so (500, 500) lies in both. The caller
    /// takes over the fixture and must dispose it, which a tuple cannot do for it.
    /// </summary>
    private static (UiFixture Ui, Button Below, Button Above, List<string> Clicks) TwoButtons()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var below = UiFixture.ButtonBox(ui.Canvas.Node, "below", 500, 500, 300, 300);
        var above = UiFixture.ButtonBox(ui.Canvas.Node, "above", 550, 550, 300, 300);
        below.OnClick += () => clicks.Add("below");
        above.OnClick += () => clicks.Add("above");
        return (ui, below, above, clicks);
    }

    [Fact]
    public void TheLastDrawnSiblingIsHitFirst()
    {
        var (ui, below, above, clicks) = TwoButtons();
        using var _ = ui;

        ui.Driver.ClickAt(Overlap);
        // Sibling order is also drawing order, so moving the lower button last puts it on top for
        // the next click.
        below.Node.SetAsLastSibling();
        ui.Driver.ClickAt(Overlap);

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void AHigherCanvasIsHitBeforeALowerOneWhateverTheirOrderOfCreation()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // The top canvas is created before the middle one, and the fixture's own canvas gets its
        // button last, so neither order of creation can explain the result. Dropping the top
        // canvas to -1 leaves the middle one, at 5, as the highest.
        var top = ui.Ui.CreateCanvas("top", sortOrder: 10);
        var middle = ui.Ui.CreateCanvas("middle", sortOrder: 5);
        UiFixture.ButtonBox(middle.Node, "m", 500, 500, 300, 300).OnClick += () => clicks.Add("middle");
        UiFixture.ButtonBox(top.Node, "t", 500, 500, 300, 300).OnClick += () => clicks.Add("top");
        UiFixture.ButtonBox(ui.Canvas.Node, "c", 500, 500, 300, 300).OnClick += () => clicks.Add("bottom");

        ui.Driver.ClickAt(Overlap);
        top.SortOrder = -1;
        ui.Driver.ClickAt(Overlap);

        Assert.Equal(["top", "middle"], clicks);
    }

    [Theory]
    [InlineData(1f, true, true, "above")]
    [InlineData(0f, true, true, "above")] // invisible still catches the pointer
    [InlineData(1f, false, true, "below")] // passes through to what lies beneath
    [InlineData(1f, true, false, "")] // caught, but nothing is interactable: no click, and none below
    public void CanvasGroupsDecideWhatThePointerReachesAndWhatReacts(float alpha, bool blocksRaycasts, bool interactable, string expected)
    {
        var (ui, _, above, clicks) = TwoButtons();
        using var _ = ui;
        var group = above.Node.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;

        ui.Driver.ClickAt(Overlap);

        Assert.Equal(expected, string.Join(",", clicks));
        // Hovering separates the two kinds of silence: a group that is not interactable still
        // catches the pointer, while one that does not block raycasts leaves it to the button
        // beneath.
        Assert.Equal(blocksRaycasts ? above.Node : ui.Canvas.Node.Find("below"), ui.Ui.EventSystem.Hovered);
    }

    [Fact]
    public void AGraphicThatIsNotARaycastTargetLetsThePointerThrough()
    {
        var (ui, _, above, clicks) = TwoButtons();
        using var _ = ui;
        above.GetComponent<Image>()!.RaycastTarget = false;

        ui.Driver.ClickAt(Overlap);

        Assert.Equal(["below"], clicks);
    }

    [Fact]
    public void AMaskHidesItsChildrenFromThePointerOutsideItsRectangle()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonBox(ui.Canvas.Node, "underneath", 900, 450, 100, 100).OnClick += () => clicks.Add("underneath");
        // The mask covers 400..600 on both axes. The wide button is re-anchored to the middle of
        // the viewport's bottom edge, so it spans x 0..1000 and y 450..550 and reaches over the
        // first button, which was created earlier and lies below it. The second click gets through
        // only because the mask cuts the wide button off at 600.
        var viewport = UiFixture.Box(ui.Canvas.Node, "viewport", 500, 500, 200, 200);
        viewport.AddComponent<RectMask2D>();
        var wide = UiFixture.ButtonBox(viewport, "wide", 0, 100, 1000, 100);
        wide.RectTransform.AnchorMin = wide.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        wide.OnClick += () => clicks.Add("wide");

        ui.Driver.ClickAt(new Vector2(500, 1920 - 480)); // inside the mask
        ui.Driver.ClickAt(new Vector2(900, 1920 - 480)); // on the wide button, but outside the mask

        Assert.Equal(["wide", "underneath"], clicks);
    }
}
