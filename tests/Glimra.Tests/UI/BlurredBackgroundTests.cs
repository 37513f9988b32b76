/*
 * Checks how BlurredBackground fades the tint and blur size of its material in and out. The
 * Backdrop helper builds a node with an Image and the background, and the tests then call Show or
 * Hide, sampling the material's colour and size midway or once the operation has ended. Colours
 * are mostly compared through AssertColor, in 8-bit channels, so differences too small to display
 * don't fail a test.
 */
using Glimra.Testing;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class BlurredBackgroundTests
{
    [Fact]
    public void EachBackdropAnimatesAMaterialOfItsOwn()
    {
        using var fixture = new ScreenRig().Build();
        var shared = Material.TintedBlur(Theme.BackdropTint, 12);
        var first = Backdrop(fixture, shared, initiallyShown: true);
        var second = Backdrop(fixture, shared, initiallyShown: true);

        // Only the first backdrop is hidden. The second and the shared source must keep their
        // tint, which fails if the fade writes to the material that was passed in.
        var hiding = first.Hide(0.3f);
        fixture.Host.RunUntil(hiding);

        Assert.NotSame(shared, first.Material);
        AssertColor.Equal(Theme.BackdropTint.WithAlpha(0), first.Material.GetColor(Material.ColorProperty));
        AssertColor.Equal(Theme.BackdropTint, second.Material.GetColor(Material.ColorProperty));
        AssertColor.Equal(Theme.BackdropTint, shared.GetColor(Material.ColorProperty));
        Assert.Equal(12, shared.GetFloat(Material.SizeProperty));
    }

    [Fact]
    public void OneMadeHiddenStartsWhiteAndUnblurredAndShowsItsMaterialsOwnLook()
    {
        using var fixture = new ScreenRig().Build();
        var backdrop = Backdrop(fixture, Material.TintedBlur(Theme.BackdropTint, 12), initiallyShown: false);
        // Hidden means the tint's own red, green and blue at zero alpha, with a blur size of 0.
        var hidden = (backdrop.Material.GetColor(Material.ColorProperty), backdrop.Material.GetFloat(Material.SizeProperty));

        var showing = backdrop.Show(0.3f);
        fixture.Advance(0.15);
        var midway = backdrop.Material.GetFloat(Material.SizeProperty);
        fixture.Host.RunUntil(showing);

        AssertColor.Equal(Theme.BackdropTint.WithAlpha(0), hidden.Item1);
        Assert.Equal(0, hidden.Item2);
        // Half of the 0.3 s has passed, so the size must be clearly between 0 and 12. The wide
        // range leaves the easing curve free.
        Assert.InRange(midway, 1, 11);
        AssertColor.Equal(Theme.BackdropTint, backdrop.Material.GetColor(Material.ColorProperty));
        Assert.Equal(12, backdrop.Material.GetFloat(Material.SizeProperty));
    }

    [Fact]
    public void HidingFadesTheTintAwayWithoutWashingTheScreenOut()
    {
        using var fixture = new ScreenRig().Build();
        var backdrop = Backdrop(fixture, Material.TintedBlur(Theme.BackdropTint, 12), initiallyShown: true);

        var hiding = backdrop.Hide(0.3f);
        fixture.Advance(0.15);
        var midway = backdrop.Material.GetColor(Material.ColorProperty);
        fixture.Host.RunUntil(hiding);

        // Copying the sampled alpha into the expected colour makes this a check of red, green and
        // blue alone; alpha gets its own range on the next line.
        AssertColor.Equal(Theme.BackdropTint with { A = midway.A }, midway);
        Assert.InRange(midway.A, 0.1f, 0.6f);
        Assert.Equal(0, backdrop.Material.GetColor(Material.ColorProperty).A);
    }

    private static BlurredBackground Backdrop(ScreenRig fixture, Material material, bool initiallyShown)
    {
        // The node stays detached until the material and IsInitiallyShown are set, so it enters
        // the canvas fully configured.
        var node = new Node("Backdrop");
        node.AddComponent<Image>().Material = material;
        var backdrop = node.AddComponent(new BlurredBackground { IsInitiallyShown = initiallyShown });
        node.SetParent(fixture.Canvas.Node);
        return backdrop;
    }
}
