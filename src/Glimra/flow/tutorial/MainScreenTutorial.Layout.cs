using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class MainScreenTutorial
{
    /// <summary>
    /// Adds the tutorial to a main screen: an overlay over <paramref name="content"/>, the parent of
    /// the three controls, holding the popovers. Call it after the controls are placed, so the
    /// overlay draws over them.
    /// </summary>
    /// <summary>The main screen template's add-on: the tutorial over its page, on its three controls.</summary>
    public static void AttachTo(Node content, MainScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Build(content, screen.KeyPhraseInput, screen.CategoryWidget, screen.GenerateButton);
    }

    public static MainScreenTutorial Build(Node content, InputFieldWithPhoto inputField, CategoryWidget categoryWidget, GenerateButton generateButton)
    {
        ArgumentNullException.ThrowIfNull(inputField);
        ArgumentNullException.ThrowIfNull(categoryWidget);
        ArgumentNullException.ThrowIfNull(generateButton);
        foreach (var control in new Component[] { inputField, categoryWidget, generateButton })
            PulseAboutCentre(control.RectTransform);
        OpacityGroup(categoryWidget.Node);
        OpacityGroup(generateButton.Node);

        var overlay = UiNodes.Stretched(content, "Tutorial");
        var tutorial = overlay.AddComponent<MainScreenTutorial>();
        tutorial._inputField = inputField;
        tutorial._categoryWidget = categoryWidget;
        tutorial._generateButton = generateButton;
        tutorial._popoverPresenter = MainScreenTutorialPopoverPresenter.Build(overlay, inputField.RectTransform, categoryWidget.RectTransform, generateButton.RectTransform);
        return tutorial;
    }

    private static void OpacityGroup(Node node)
    {
        if (node.GetComponent<CanvasGroup>() is null)
            node.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Moves the pivot to the middle without moving the rectangle, on each axis whose size is fixed,
    /// so a pulse grows the control evenly instead of from one edge.
    /// </summary>
    private static void PulseAboutCentre(RectTransform rect)
    {
        var pivot = rect.Pivot;
        var position = rect.AnchoredPosition;
        if (rect.AnchorMin.X == rect.AnchorMax.X)
        {
            position.X += (0.5f - pivot.X) * rect.SizeDelta.X;
            pivot.X = 0.5f;
        }

        if (rect.AnchorMin.Y == rect.AnchorMax.Y)
        {
            position.Y += (0.5f - pivot.Y) * rect.SizeDelta.Y;
            pivot.Y = 0.5f;
        }

        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
    }
}
