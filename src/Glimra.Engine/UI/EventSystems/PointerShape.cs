namespace Glimra.Engine.UI.EventSystems;

/// <summary>What the mouse pointer looks like over the node it hovers.</summary>
public enum PointerShape
{
    Arrow,

    /// <summary>Over something that can be pressed.</summary>
    Hand,

    /// <summary>Over a text field.</summary>
    Beam,
}
