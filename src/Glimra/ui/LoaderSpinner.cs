using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Turns an image at a steady speed, for as long as it is shown.</summary>
public sealed class LoaderSpinner : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -360;

    public Image spinnerImage = null!;

    /// <summary>One frame of spinning; positive rotation is counter-clockwise on screen.</summary>
    internal static void Spin(Image image, float speed, float deltaTime) =>
        image.RectTransform.Rotation = (image.RectTransform.Rotation + (speed * deltaTime)) % 360;

    protected override void Update() => Spin(spinnerImage, speed, Loop.DeltaTime);
}
