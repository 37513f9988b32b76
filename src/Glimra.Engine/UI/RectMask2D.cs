using Glimra.Engine.Scene;

namespace Glimra.Engine.UI;

/// <summary>Clips the node's children to its rectangle, for drawing and for the pointer.</summary>
public class RectMask2D : Component
{
    internal static RectMask2D? Of(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D { Enabled: true } mask)
                return mask;
        }

        return null;
    }
}
