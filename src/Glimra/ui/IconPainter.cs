using System.Numerics;
using Glimra.Engine.Media;

namespace Glimra.UI;

/// <summary>
/// Paints an anti-aliased icon into a square texture from strokes, arcs, discs and filled polygons
/// given in unit coordinates (0..1, y down), each laid over the ones before. Shapes are white unless
/// <see cref="In"/> gave another colour; a white icon takes the image's colour as its tint.
/// </summary>
public sealed class IconPainter
{
    private readonly List<(Func<Vector2, float, float> Coverage, Color Color)> _shapes = [];
    private Color _color = Color.White;

    /// <summary>The colour of the shapes added next.</summary>
    public IconPainter In(Color color)
    {
        _color = color;
        return this;
    }

    /// <summary>A stroke with round caps.</summary>
    public IconPainter Line(float x1, float y1, float x2, float y2, float thickness)
    {
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        var half = thickness / 2;
        Add((p, px) => Coverage(DistanceToSegment(p, a, b) - half, px));
        return this;
    }

    public IconPainter Disc(float x, float y, float radius)
    {
        var center = new Vector2(x, y);
        Add((p, px) => Coverage(Vector2.Distance(p, center) - radius, px));
        return this;
    }

    /// <summary>
    /// A round-capped arc, angles in degrees clockwise from 12 o'clock. With <paramref name="fadeIn"/>
    /// the stroke goes from transparent at the start to opaque at the end (a spinner's tail).
    /// </summary>
    public IconPainter Arc(float x, float y, float radius, float thickness, float startAngle, float sweep, bool fadeIn = false)
    {
        var center = new Vector2(x, y);
        var half = thickness / 2;
        var startPoint = center + (Direction(startAngle) * radius);
        var endPoint = center + (Direction(startAngle + sweep) * radius);
        Add((p, px) =>
        {
            var along = Normalize(AngleOf(p - center) - startAngle);
            if (along <= sweep)
            {
                var opacity = fadeIn ? along / sweep : 1;
                return Coverage(MathF.Abs(Vector2.Distance(p, center) - radius) - half, px) * opacity;
            }

            var toStart = Vector2.Distance(p, startPoint);
            var toEnd = Vector2.Distance(p, endPoint);
            if (toStart < toEnd)
                return fadeIn ? 0 : Coverage(toStart - half, px);
            return Coverage(toEnd - half, px);
        });
        return this;
    }

    public IconPainter Polygon(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = points.ToArray();
        Add((p, px) =>
        {
            var distance = float.MaxValue;
            var inside = false;
            for (int i = 0, j = copy.Length - 1; i < copy.Length; j = i++)
            {
                distance = MathF.Min(distance, DistanceToSegment(p, copy[j], copy[i]));
                if ((copy[i].Y > p.Y) != (copy[j].Y > p.Y)
                    && p.X < ((copy[j].X - copy[i].X) * (p.Y - copy[i].Y) / (copy[j].Y - copy[i].Y)) + copy[i].X)
                    inside = !inside;
            }

            return Coverage(inside ? -distance : distance, px);
        });
        return this;
    }

    public Texture Paint(int size = 128)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var color = Color.Clear;
                foreach (var (coverage, shapeColor) in _shapes)
                    color = Over(shapeColor.WithAlpha(shapeColor.A * coverage(p, pixel)), color);
                var i = ((y * size) + x) * 4;
                pixels[i] = color.R8;
                pixels[i + 1] = color.G8;
                pixels[i + 2] = color.B8;
                pixels[i + 3] = color.A8;
            }
        }

        return new Texture(size, size, pixels);
    }

    // Straight-alpha "over": what the shape leaves uncovered shows the shapes beneath.
    private static Color Over(Color top, Color below)
    {
        var alpha = top.A + (below.A * (1 - top.A));
        if (alpha <= 0)
            return Color.Clear;
        Vector3 Mix(Color c) => new Vector3(c.R, c.G, c.B) * c.A;
        var rgb = (Mix(top) + (Mix(below) * (1 - top.A))) / alpha;
        return new Color(rgb.X, rgb.Y, rgb.Z, alpha);
    }

    private void Add(Func<Vector2, float, float> coverage) => _shapes.Add((coverage, _color));

    // Signed distance to coverage over one pixel: a half-pixel ramp each side of the edge.
    private static float Coverage(float signedDistance, float pixel) => Math.Clamp(0.5f - (signedDistance / pixel), 0, 1);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static Vector2 Direction(float degrees)
    {
        var radians = degrees * MathF.PI / 180;
        return new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
    }

    private static float AngleOf(Vector2 v) => MathF.Atan2(v.X, -v.Y) * 180 / MathF.PI;

    private static float Normalize(float degrees) => ((degrees % 360) + 360) % 360;
}
