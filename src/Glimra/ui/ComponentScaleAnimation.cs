/*
 * Scales the object equally on both axes from fromScale, zero unless set, to toScale over the
 * inherited duration.
 */
using Glimra.Engine.Tweening;

namespace Glimra.UI;

public sealed class ComponentScaleAnimation : BaseComponentAnimation
{
    public float fromScale;
    public float toScale = 1;

    protected override void SetStartState() => RectTransform.LocalScale = new(fromScale, fromScale);

    protected override Tween CreateTween() => RectTransform.DOScale(toScale, duration).From(new(fromScale, fromScale));
}
