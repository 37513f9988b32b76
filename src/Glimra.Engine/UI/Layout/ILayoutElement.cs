namespace Glimra.Engine.UI.Layout;

/// <summary>
/// What a node asks of the layout groups around it. A negative value has no say; among the
/// components of a node, the highest <see cref="LayoutPriority"/> with a say wins, ties take the
/// larger value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
