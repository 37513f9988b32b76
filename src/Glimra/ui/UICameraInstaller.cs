/*
 * Binds one ready-made camera under an id, so that a field injected with that id, as in
 * UICameraBinder, receives this instance.
 */
using Glimra.Engine.Injection;

namespace Glimra.UI;

/// <summary>Registers the camera that draws the UI.</summary>
public sealed class UICameraInstaller(UICamera camera) : Installer
{
    public const string kCameraId = "UICamera";

    private readonly UICamera _camera = camera ?? throw new ArgumentNullException(nameof(camera));

    public override void InstallBindings() => Container.BindInstance(_camera).WithId(kCameraId);
}
