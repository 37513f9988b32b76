using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

/// <summary>A spinner over a picture while it downloads.</summary>
public sealed class ImageLoaderAlert : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -360;

    public Image spinnerImage = null!;

    private bool _allowLoadingSpinner;

    public void ShowLoader()
    {
        _allowLoadingSpinner = true;
        Node.SetActive(true);
    }

    public void HideLoader()
    {
        _allowLoadingSpinner = false;
        Node.SetActive(false);
    }

    protected override void Update()
    {
        if (_allowLoadingSpinner)
            LoaderSpinner.Spin(spinnerImage, speed, Loop.DeltaTime);
    }
}
