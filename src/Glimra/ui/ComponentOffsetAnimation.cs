using System.Numerics;
using Glimra.Engine.Tweening;

namespace Glimra.UI;

/// <summary>Slides the object from an offset back to where it was made.</summary>
public sealed class ComponentOffsetAnimation : BaseComponentAnimation
{
    public Vector2 fromOffset;

    private Vector2 _createdPosition;

    protected override void Awake() => _createdPosition = RectTransform.AnchoredPosition;

    protected override void SetStartState() => RectTransform.AnchoredPosition = _createdPosition + fromOffset;

    protected override Tween CreateTween() =>
        RectTransform.DOAnchorPos(_createdPosition, duration).From(_createdPosition + fromOffset);
}
