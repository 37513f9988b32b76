using System.Numerics;

namespace Glimra.Desktop.Rendering;

/// <summary>One shape for <see cref="ShapeShader"/>: a rounded box about a centre, optionally an outline or a circle sector, with an optional colour laid over it.</summary>
internal readonly record struct ShapeParameters(
    Vector2 Center,
    Vector2 HalfSize,
    float CornerRadius,
    float RotationDegrees = 0,
    float Stroke = 0,
    Vector2 Sector = default,
    Vector4 Overlay = default)
{
    /// <summary>A start angle and a span of a full turn: no sector cut.</summary>
    public static readonly Vector2 FullTurn = new(0, MathF.Tau);

    public static ShapeParameters Box(Vector2 center, Vector2 halfSize, float cornerRadius, float rotationDegrees = 0) =>
        new(center, halfSize, cornerRadius, rotationDegrees, 0, FullTurn);
}
