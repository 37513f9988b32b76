/*
 * Runs AccessibilityAudit over small canvases built in code and checks what it reports about text
 * contrast, the size of controls and meaningful graphics. A test places boxes through UiFixture,
 * sets the one property under study and passes the canvas node to Findings. An empty result means
 * the canvas passed; otherwise the findings are strings, which the tests search for a colour or a
 * node name.
 */
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Testing;

namespace Glimra.Engine.Tests.UI;

public class AccessibilityAuditTests
{
    [Theory]
    [InlineData("#F5F6FA", "#FF5CA8", 44, false)] // a white label on a bright pink: 2.65:1
    [InlineData("#F5F6FA", "#C8297A", 44, true)]
    [InlineData("#F5F6FA", "#FF5CA8", 80, false)] // large text still needs 3:1
    [InlineData("#7B7E90", "#242731", 44, false)] // a faint hint: 3.7:1
    [InlineData("#9598AA", "#242731", 44, true)]
    public void TextIsReadAgainstTheFillReallyBehindIt(string text, string fill, float size, bool passes)
    {
        using var ui = new UiFixture();
        var panel = UiFixture.ImageBox(ui.Canvas.Node, "panel", 540, 960, 800, 400);
        panel.Color = Color.FromHex(fill);
        var label = new Node("label", panel.Node).AddComponent<Text>();
        label.RectTransform.StretchToParent();
        label.Value = "Generate";
        label.FontSize = size;
        label.Color = Color.FromHex(text);

        var findings = AccessibilityAudit.Findings(ui.Ui, ui.Canvas.Node);

        // A finding of another kind would fail a passing row too, so the panel and label must be
        // acceptable in every respect but the colours tried.
        Assert.Equal(passes, findings.Count == 0);
    }

    [Fact]
    public void AGradientCountsWithItsWorstStop()
    {
        using var ui = new UiFixture();
        var pill = UiFixture.ImageBox(ui.Canvas.Node, "pill", 540, 960, 800, 160);
        // Two opaque RGBA pixels, #6B4CEF and #FF5CA8. The label's colour on the second is the
        // pair that fails above at both font sizes, so the finding must name that stop.
        pill.Texture = new Texture(2, 1, [0x6B, 0x4C, 0xEF, 0xFF, 0xFF, 0x5C, 0xA8, 0xFF]);
        var label = new Node("label", pill.Node).AddComponent<Text>();
        label.RectTransform.StretchToParent();
        label.Value = "Generate";
        label.Color = Color.FromHex("#F5F6FA");

        var findings = AccessibilityAudit.Findings(ui.Ui, ui.Canvas.Node);

        Assert.Contains(findings, f => f.Contains("#FF5CA8", StringComparison.Ordinal));
    }

    /// <summary>
    /// The larger of the drawn side and MinimumHitSize decides: 112 alone fails, 112 widened to 144
    /// passes, and 150 needs no widening.
    /// </summary>
    [Theory]
    [InlineData(112, 0, false)]
    [InlineData(112, 144, true)]
    [InlineData(150, 0, true)]
    public void AControlIsHitOverFortyEightDp(float side, float minimumHit, bool passes)
    {
        using var ui = new UiFixture();
        var button = UiFixture.ButtonBox(ui.Canvas.Node, "close", 540, 960, side, side);
        button.MinimumHitSize = minimumHit;
        button.GetComponent<Image>()!.Color = Color.FromHex("#2E3240");

        var findings = AccessibilityAudit.Findings(ui.Ui, ui.Canvas.Node);

        Assert.Equal(passes, findings.Count == 0);
    }

    [Fact]
    public void AShapeIsAMeaningfulGraphicAndWhatADisabledControlHoldsIsLeftOut()
    {
        using var ui = new UiFixture();
        var star = UiFixture.ImageBox(ui.Canvas.Node, "star", 300, 960, 200, 200);
        // One opaque pixel and one fully transparent one, so the image has a shape of its own and
        // is not a plain filled box.
        star.Texture = new Texture(2, 1, [0x3C, 0x41, 0x54, 0xFF, 0, 0, 0, 0]);
        var disabled = UiFixture.ButtonBox(ui.Canvas.Node, "generate", 700, 960, 300, 160);
        disabled.Interactable = false;
        var label = new Node("label", disabled.Node).AddComponent<Text>();
        label.RectTransform.StretchToParent();
        label.Value = "Generate";
        label.Color = Color.FromHex("#2A2B30");

        var findings = AccessibilityAudit.Findings(ui.Ui, ui.Canvas.Node);

        // Single also proves that neither the disabled button nor its label was reported.
        Assert.StartsWith("star: graphic ", Assert.Single(findings), StringComparison.Ordinal);
    }
}
