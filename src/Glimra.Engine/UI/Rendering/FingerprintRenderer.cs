using System.Runtime.CompilerServices;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Rendering;

/// <summary>
/// Folds every call of a frame into one 64-bit fingerprint, and passes the calls on to a renderer
/// when it has one. Two frames with the same fingerprint issue the same calls with the same
/// arguments (a texture counts by identity and pixel version), so they show the same pixels and the
/// second need not be drawn.
/// </summary>
public sealed class FingerprintRenderer : IRenderer
{
    private const ulong Prime = 0x100000001B3;
    private ulong _value;

    /// <summary>Where the calls go on to; null only fingerprints them.</summary>
    public IRenderer? Inner { get; set; }

    /// <summary>The fingerprint of the calls since <see cref="BeginFrame"/>.</summary>
    public ulong Value => _value;

    public void BeginFrame(int width, int height, Color clear)
    {
        _value = 0xCBF29CE484222325;
        Add(HashCode.Combine(width, height, clear));
        Inner?.BeginFrame(width, height, clear);
    }

    public void PushClip(Rect rect)
    {
        Add(HashCode.Combine(1, rect));
        Inner?.PushClip(rect);
    }

    public void PopClip()
    {
        Add(2);
        Inner?.PopClip();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius, float rotationDegrees = 0)
    {
        Add(HashCode.Combine(3, rect, color, cornerRadius, rotationDegrees));
        Inner?.FillRect(rect, color, cornerRadius, rotationDegrees);
    }

    public void StrokeRect(Rect rect, Color color, float cornerRadius, float thickness)
    {
        Add(HashCode.Combine(4, rect, color, cornerRadius, thickness));
        Inner?.StrokeRect(rect, color, cornerRadius, thickness);
    }

    public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint, float cornerRadius, float rotationDegrees = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(HashCode.Combine(5, RuntimeHelpers.GetHashCode(texture), texture.Version, texture.Width, texture.Height, texture.IsDisposed));
        Add(HashCode.Combine(rect, uv, tint, cornerRadius, rotationDegrees));
        Inner?.DrawTexture(texture, rect, uv, tint, cornerRadius, rotationDegrees);
    }

    public void DrawText(string text, float x, float y, float fontSize, Color color, bool rightToLeft = false)
    {
        Add(HashCode.Combine(6, text, x, y, fontSize, color, rightToLeft));
        Inner?.DrawText(text, x, y, fontSize, color, rightToLeft);
    }

    public void DrawBlur(Rect rect, Color tint, float size, float cornerRadius)
    {
        Add(HashCode.Combine(7, rect, tint, size, cornerRadius));
        Inner?.DrawBlur(rect, tint, size, cornerRadius);
    }

    public void DrawLine(float x1, float y1, float x2, float y2, float thickness, Color color)
    {
        Add(HashCode.Combine(8, x1, y1, x2, y2, thickness, color));
        Inner?.DrawLine(x1, y1, x2, y2, thickness, color);
    }

    public void FillCircle(float centerX, float centerY, float radius, Color color, float startAngle = 0, float endAngle = 360)
    {
        Add(HashCode.Combine(9, centerX, centerY, radius, color, startAngle, endAngle));
        Inner?.FillCircle(centerX, centerY, radius, color, startAngle, endAngle);
    }

    public void EndFrame() => Inner?.EndFrame();

    private void Add(int hash) => _value = (_value ^ (uint)hash) * Prime;
}
