using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>
/// The blurred, tinted backdrop behind sheets and modals: an image whose material draws a tinted
/// blur. Shown, it has the tint and blur size its material came with; hidden, no blur and a tint
/// that leaves the screen as it is.
/// </summary>
public sealed partial class BlurredBackground : Component
{
    private bool _isInitiallyShown = true;
    private Image _image = null!;
    private Color _targetColor;
    private float _targetSize;

    public bool IsInitiallyShown
    {
        get => _isInitiallyShown;
        set => _isInitiallyShown = value;
    }

    public Material Material => _image.Material!;

    // The blur mixes its tint over the backdrop by the tint's alpha: the tint that changes nothing
    // has none. Fading only the alpha keeps the colour, so hiding never washes the screen out.
    private Color HiddenColor => _targetColor.WithAlpha(0);

    public Task Show(float duration) => AnimateTo(_targetColor, _targetSize, duration);

    public Task Hide(float duration) => AnimateTo(HiddenColor, 0, duration);

    protected override void Awake()
    {
        _image = GetComponent<Image>() ?? throw new InvalidOperationException($"{nameof(BlurredBackground)} on \"{Name}\" needs an Image.");
        var shared = _image.Material ?? throw new InvalidOperationException($"{nameof(BlurredBackground)} on \"{Name}\" needs a tinted blur material.");
        // Its own copy, so that animating one backdrop leaves the others alone.
        var material = new Material(shared);
        _image.Material = material;
        _targetColor = material.GetColor(Material.ColorProperty);
        _targetSize = material.GetFloat(Material.SizeProperty);
        if (!_isInitiallyShown)
        {
            material.SetColor(Material.ColorProperty, HiddenColor);
            material.SetFloat(Material.SizeProperty, 0);
        }
    }

    private Task AnimateTo(Color color, float size, float duration)
    {
        var material = Material;
        return Tween.WhenAll(
            material.DOColor(color, Material.ColorProperty, duration),
            material.DOFloat(size, Material.SizeProperty, duration));
    }
}
