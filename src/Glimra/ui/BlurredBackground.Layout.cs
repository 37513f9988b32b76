using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

public sealed partial class BlurredBackground
{
    // Shared by every backdrop template; each backdrop animates a copy of its own.
    private static readonly Material _themeMaterial = Material.TintedBlur(Theme.BackdropTint, Theme.BackdropBlurSize);

    /// <summary>A backdrop covering <paramref name="parent"/> that also keeps taps from what lies beneath.</summary>
    public static BlurredBackground Create(Node parent, bool initiallyShown = true)
    {
        var node = UiNodes.Stretched(parent, "Backdrop");
        var image = node.AddComponent<Image>();
        image.Material = _themeMaterial;
        var backdrop = node.AddComponent<BlurredBackground>();
        backdrop.IsInitiallyShown = initiallyShown;
        return backdrop;
    }
}
