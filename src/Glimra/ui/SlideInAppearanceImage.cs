/*
 * Plays an entrance on every enable: a fade from transparent together with a slide to the rest
 * position, both over the same duration. Awake fixes the rest position once, so an entrance cut
 * short cannot shift it.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Each time enabled, fades its image in while sliding it from an offset to its rest position.</summary>
public sealed class SlideInAppearanceImage : Component
{
    private float _duration = 0.3f;
    private Vector2 _initialOffset;
    private Image _image = null!;
    private Vector2 _restPosition;

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public Vector2 InitialOffset
    {
        get => _initialOffset;
        set => _initialOffset = value;
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>() ?? throw new InvalidOperationException($"{nameof(SlideInAppearanceImage)} on \"{Name}\" needs an Image.");
        _restPosition = RectTransform.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        // Ends tweens left from an earlier enable, which would otherwise compete with the new ones
        // for the same alpha and position.
        Tweens.Kill(_image);
        Tweens.Kill(RectTransform);
        _image.DOFade(1, _duration).From(0);
        RectTransform.DOAnchorPos(_restPosition, _duration).From(_restPosition + _initialOffset);
    }
}
