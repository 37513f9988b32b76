using Glimra.Engine.Media;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>
/// The camera that draws the UI. The engine has no cameras of its own: its UI system draws every
/// canvas straight to the window, so this wraps that system and keeps what the scene binds to the
/// camera (its canvases with their plane distances, and an optional target texture).
/// </summary>
public sealed class UICamera
{
    private readonly Dictionary<Canvas, float> _planeDistances = [];

    public UICamera(UISystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        UI = ui;
    }

    public UISystem UI { get; }

    /// <summary>Where the camera renders; null for the window.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>Makes this camera the canvas's render camera, at the given distance in front of it.</summary>
    public void Render(Canvas canvas, float planeDistance)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        _planeDistances[canvas] = planeDistance;
    }

    /// <summary>The plane distance the canvas was bound with, or null when this camera does not render it.</summary>
    public float? PlaneDistanceOf(Canvas canvas) => _planeDistances.TryGetValue(canvas, out var distance) ? distance : null;
}
