/*
 * Hands the configured texture to the injected UI camera once, in Awake, so RenderTexture must be
 * set before Awake runs; a later assignment changes only the field.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.UI;

/// <summary>Points the UI camera at a render texture when created.</summary>
public sealed class CameraRenderTextureAdjuster : Component
{
    [Inject(Id = UICameraInstaller.kCameraId)]
    private readonly UICamera _camera = null!;

    private Texture? _renderTexture;

    public Texture? RenderTexture
    {
        get => _renderTexture;
        set => _renderTexture = value;
    }

    protected override void Awake() => _camera.TargetTexture = _renderTexture;
}
