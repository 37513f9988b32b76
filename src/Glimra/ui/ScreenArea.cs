using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Where the app's screens go on its canvas: inside the device's safe area, in a column of phone proportions, on the app's background.</summary>
public static class ScreenArea
{
    /// <param name="container">Injects the safe area's device information; it must have it bound.</param>
    public static RectTransform Create(Canvas canvas, DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(container);
        canvas.FitHeightWhenWide = true;
        // What shows beside the column, and before any screen is up.
        if (canvas.System is { } ui)
            ui.ClearColor = Theme.Background;
        var safeArea = UiNodes.Stretched(canvas.Node, "SafeArea");
        container.Inject(safeArea.AddComponent<SafeAreaView>());
        return ReferenceColumn.Create(safeArea);
    }
}
