/*
 * Fades the node's CanvasGroup from fromAlpha to toAlpha over the inherited duration, adding a
 * group when the node has none.
 */
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.UI;

public sealed class ComponentFadeAnimation : BaseComponentAnimation
{
    public float fromAlpha;
    public float toAlpha = 1;

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    protected override void SetStartState() => Group.Alpha = fromAlpha;

    protected override Tween CreateTween() => Group.DOFade(toAlpha, duration).From(fromAlpha);
}
