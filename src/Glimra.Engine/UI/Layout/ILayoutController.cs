using System.Numerics;

namespace Glimra.Engine.UI.Layout;

/// <summary>A component that sets sizes or positions (a layout group, a size fitter).</summary>
internal interface ILayoutController
{
    /// <summary>The node's size after its last rebuild; a different size means it must be laid out again.</summary>
    Vector2 LastSize { get; set; }
}
