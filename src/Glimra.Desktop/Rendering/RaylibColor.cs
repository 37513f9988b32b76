/*
 * Converts engine colours to Raylib's forms: 8-bit channels for draw tints, a float vector for
 * shader uniforms.
 */
using System.Numerics;
using EngineColor = Glimra.Engine.Media.Color;

namespace Glimra.Desktop.Rendering;

internal static class RaylibColor
{
    public static Raylib_cs.Color ToRaylib(this EngineColor color) => new(color.R8, color.G8, color.B8, color.A8);

    public static Vector4 ToVector(this EngineColor color) => new(color.R, color.G, color.B, color.A);
}
