using Glimra.Engine.Scene;
using Glimra.Engine.UI.EventSystems;

namespace Glimra.Navigation;

/// <summary>
/// Builds a <typeparamref name="TScreen"/> on a root that fills the navigator's layer and is the
/// keyboard's scope while the screen is on top, then the screen's own nodes. The screen's poolable
/// flag is the template's.
/// </summary>
public abstract class ScreenTemplate<TScreen> : ScreenTemplate
    where TScreen : BaseScreen, new()
{
    public override Type ScreenType => typeof(TScreen);

    protected sealed override void Build(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.RectTransform.StretchToParent();
        root.AddComponent<FocusScope>();
        var screen = root.AddComponent<TScreen>();
        screen.SetPoolable(Poolable);
        Build(root, screen);
    }

    /// <summary>Makes the screen's nodes under <paramref name="root"/> and fills the screen's fields.</summary>
    protected abstract void Build(Node root, TScreen screen);
}
