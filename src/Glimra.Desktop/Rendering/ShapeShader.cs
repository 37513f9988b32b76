using System.Numerics;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The signed-distance shape program and its uniforms. Uniforms are per shape, so the pending batch is
/// flushed before each shape's values are set.
/// </summary>
internal sealed class ShapeShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _center;
    private readonly int _halfSize;
    private readonly int _radius;
    private readonly int _rotation;
    private readonly int _stroke;
    private readonly int _sector;
    private readonly int _overlay;

    public ShapeShader()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Shape);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The shape shader did not compile.");
        _center = Raylib.GetShaderLocation(_shader, "center");
        _halfSize = Raylib.GetShaderLocation(_shader, "halfSize");
        _radius = Raylib.GetShaderLocation(_shader, "radius");
        _rotation = Raylib.GetShaderLocation(_shader, "rotation");
        _stroke = Raylib.GetShaderLocation(_shader, "stroke");
        _sector = Raylib.GetShaderLocation(_shader, "sector");
        _overlay = Raylib.GetShaderLocation(_shader, "overlay");
    }

    public bool IsActive { get; private set; }

    /// <summary>Makes the program current with one shape's parameters; the caller then draws a quad that covers the shape plus a pixel.</summary>
    public void Begin(in ShapeParameters shape)
    {
        Rlgl.DrawRenderBatchActive();
        if (!IsActive)
        {
            Raylib.BeginShaderMode(_shader);
            IsActive = true;
        }

        var radians = shape.RotationDegrees * (MathF.PI / 180f);
        Raylib.SetShaderValue(_shader, _center, shape.Center, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _halfSize, shape.HalfSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radius, shape.CornerRadius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _rotation, new Vector2(MathF.Cos(radians), MathF.Sin(radians)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _stroke, shape.Stroke, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _sector, shape.Sector, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _overlay, shape.Overlay, ShaderUniformDataType.Vec4);
    }

    /// <summary>Back to the default program for batched plain drawing.</summary>
    public void End()
    {
        if (!IsActive)
            return;
        Raylib.EndShaderMode();
        IsActive = false;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
