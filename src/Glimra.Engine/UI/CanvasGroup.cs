using Glimra.Engine.Scene;

namespace Glimra.Engine.UI;

/// <summary>
/// Opacity and input for a subtree: alpha multiplies down through nested groups; a group that is
/// not interactable disables the buttons and fields below it (they still catch the pointer); one
/// that does not block raycasts lets the pointer through to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0, 1);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from this node up to the root is interactable.</summary>
    internal static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false })
                    return false;
            }
        }

        return true;
    }
}
