using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>
/// The layout phase: finds the layout controllers that were marked or changed size and rebuilds
/// each of their roots once. A steady frame only reads a flag and a size per controller.
/// </summary>
internal sealed class LayoutPass
{
    // A rebuild can resize a nested root below a plain node; a few passes settle that in one frame.
    private const int MaxPasses = 4;

    private readonly List<Component> _controllers = [];
    private readonly List<RectTransform> _roots = [];

    /// <summary>Layout roots rebuilt so far.</summary>
    public long Rebuilds { get; private set; }

    public void Add(Component controller)
    {
        if (!_controllers.Contains(controller))
            _controllers.Add(controller);
    }

    public void Remove(Component controller) => _controllers.Remove(controller);

    public void Run()
    {
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            _roots.Clear();
            for (var i = 0; i < _controllers.Count; i++)
            {
                var controller = _controllers[i];
                if (!controller.IsActiveAndEnabled)
                    continue;
                var rect = controller.RectTransform;
                if (!rect.LayoutDirty && rect.Rect.Size == ((ILayoutController)controller).LastSize)
                    continue;
                var root = LayoutRebuilder.FindRoot(rect);
                if (!_roots.Contains(root))
                    _roots.Add(root);
            }

            if (_roots.Count == 0)
                return;
            foreach (var root in _roots)
            {
                LayoutRebuilder.Rebuild(root);
                Rebuilds++;
            }
        }
    }
}
