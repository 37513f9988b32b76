/*
 * Hands the canvas on its own node to the injected UI camera when it awakes, and throws if the
 * node has no canvas.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>Binds the canvas on its node to the UI camera.</summary>
public sealed class UICameraBinder : Component
{
    [Inject(Id = UICameraInstaller.kCameraId)]
    private readonly UICamera _camera = null!;

    private float _planeDistance = 100;

    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>() ?? throw new InvalidOperationException($"{nameof(UICameraBinder)} on \"{Name}\" needs a Canvas.");
        // The distance is passed on once, here; a later change to PlaneDistance does not reach the
        // camera.
        _camera.Render(canvas, _planeDistance);
    }
}
