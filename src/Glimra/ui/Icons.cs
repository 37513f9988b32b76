/*
 * Each icon is a recipe of shapes in a Lazy field, which runs through IconPainter on the first
 * read of the matching property and hands out the same Texture from then on. A recipe that throws
 * is not retried: Lazy keeps the exception and rethrows it on later reads. Coordinates are
 * fractions of the texture's side with y growing downwards, so a shape must stay inside 0..1, half
 * its stroke included, or its edge is cut off. StarPoints serves both the plain star and the app
 * mark, and PaintGear builds its teeth in a loop.
 */
using System.Numerics;
using Glimra.Engine.Media;

namespace Glimra.UI;

/// <summary>The app's icons, painted in code once and shared; white, to be tinted by the image.</summary>
public static class Icons
{
    /// <summary>
    /// Stroke thickness as a fraction of the side: 0.1 is 12.8 pixels at the default 128. Many
    /// recipes scale it, so a change here also moves the gaps and overlaps between their shapes.
    /// </summary>
    private const float kStroke = 0.1f;

    private static readonly Lazy<Texture> _close = new(() => new IconPainter()
        .Line(0.28f, 0.28f, 0.72f, 0.72f, kStroke)
        .Line(0.72f, 0.28f, 0.28f, 0.72f, kStroke)
        .Paint());

    private static readonly Lazy<Texture> _check = new(() => new IconPainter()
        .Line(0.24f, 0.53f, 0.42f, 0.71f, kStroke)
        .Line(0.42f, 0.71f, 0.77f, 0.31f, kStroke)
        .Paint());

    /// <summary>
    /// The stroke's round cap ends at 0.56 + 0.06 = 0.62 and the dot starts at 0.76 - 0.07 = 0.69,
    /// which keeps them apart.
    /// </summary>
    private static readonly Lazy<Texture> _error = new(() => new IconPainter()
        .Line(0.5f, 0.24f, 0.5f, 0.56f, kStroke * 1.2f)
        .Disc(0.5f, 0.76f, kStroke * 0.7f)
        .Paint());

    /// <summary>
    /// Opacity grows with the angle, reaching one half at 150 degrees, and the last 60 degrees stay
    /// open. Centring on 0.5 keeps the ring from wobbling as it turns.
    /// </summary>
    private static readonly Lazy<Texture> _spinner = new(() => new IconPainter()
        .Arc(0.5f, 0.5f, 0.38f, kStroke, 0, 300, fadeIn: true)
        .Paint());

    private static readonly Lazy<Texture> _plus = new(() => new IconPainter()
        .Line(0.5f, 0.24f, 0.5f, 0.76f, kStroke)
        .Line(0.24f, 0.5f, 0.76f, 0.5f, kStroke)
        .Paint());

    /// <summary>
    /// A sweep of 360 takes in every angle, so the ring closes without end caps.
    /// </summary>
    private static readonly Lazy<Texture> _clear = new(() => new IconPainter()
        .Arc(0.5f, 0.5f, 0.4f, kStroke * 0.8f, 0, 360)
        .Line(0.36f, 0.36f, 0.64f, 0.64f, kStroke * 0.8f)
        .Line(0.64f, 0.36f, 0.36f, 0.64f, kStroke * 0.8f)
        .Paint());

    private static readonly Lazy<Texture> _star = new(() => new IconPainter().Polygon(StarPoints()).Paint());

    private static readonly Lazy<Texture> _share = new(() => new IconPainter()
        .Disc(0.72f, 0.26f, 0.1f)
        .Disc(0.28f, 0.5f, 0.1f)
        .Disc(0.72f, 0.74f, 0.1f)
        .Line(0.28f, 0.5f, 0.72f, 0.26f, kStroke * 0.7f)
        .Line(0.28f, 0.5f, 0.72f, 0.74f, kStroke * 0.7f)
        .Paint());

    private static readonly Lazy<Texture> _save = new(() => new IconPainter()
        .Line(0.5f, 0.2f, 0.5f, 0.6f, kStroke)
        .Line(0.32f, 0.44f, 0.5f, 0.62f, kStroke)
        .Line(0.68f, 0.44f, 0.5f, 0.62f, kStroke)
        .Line(0.22f, 0.62f, 0.22f, 0.8f, kStroke)
        .Line(0.22f, 0.8f, 0.78f, 0.8f, kStroke)
        .Line(0.78f, 0.8f, 0.78f, 0.62f, kStroke)
        .Paint());

    /// <summary>
    /// Frame sides share their end points, so the round caps fill the corners.
    /// </summary>
    private static readonly Lazy<Texture> _photo = new(() => new IconPainter()
        .Line(0.18f, 0.24f, 0.82f, 0.24f, kStroke * 0.8f)
        .Line(0.82f, 0.24f, 0.82f, 0.76f, kStroke * 0.8f)
        .Line(0.82f, 0.76f, 0.18f, 0.76f, kStroke * 0.8f)
        .Line(0.18f, 0.76f, 0.18f, 0.24f, kStroke * 0.8f)
        .Disc(0.36f, 0.4f, 0.07f)
        .Polygon(new Vector2(0.24f, 0.72f), new Vector2(0.46f, 0.48f), new Vector2(0.58f, 0.6f), new Vector2(0.66f, 0.52f), new Vector2(0.78f, 0.72f))
        .Paint());

    private static readonly Lazy<Texture> _gear = new(PaintGear);

    /// <summary>
    /// Later shapes cover earlier ones, so the disc comes first, and In must switch back to white
    /// or the check would vanish into it.
    /// </summary>
    private static readonly Lazy<Texture> _successBadge = new(() => new IconPainter()
        .In(Theme.Success).Disc(0.5f, 0.5f, 0.48f)
        .In(Color.White)
        .Line(0.3f, 0.52f, 0.45f, 0.67f, kStroke)
        .Line(0.45f, 0.67f, 0.72f, 0.36f, kStroke)
        .Paint());

    private static readonly Lazy<Texture> _app = new(() => new IconPainter()
        .In(Theme.AccentViolet).Disc(0.5f, 0.5f, 0.48f)
        .In(Color.White).Polygon(StarPoints())
        .Paint(64));

    private static readonly Lazy<Texture> _errorBadge = new(() => new IconPainter()
        .In(Theme.Error).Disc(0.5f, 0.5f, 0.48f)
        .In(Color.White)
        .Line(0.5f, 0.27f, 0.5f, 0.55f, kStroke * 1.1f)
        .Disc(0.5f, 0.72f, kStroke * 0.65f)
        .Paint());

    /// <summary>The app's own mark for the window: a white star on an accent disc; drawn as it is.</summary>
    public static Texture App => _app.Value;

    public static Texture Close => _close.Value;

    public static Texture Check => _check.Value;

    public static Texture Error => _error.Value;

    /// <summary>An open ring with a fading tail; spin it about its centre.</summary>
    public static Texture Spinner => _spinner.Value;

    public static Texture Plus => _plus.Value;

    /// <summary>A cross in a ring: empties a field.</summary>
    public static Texture Clear => _clear.Value;

    public static Texture Star => _star.Value;

    public static Texture Share => _share.Value;

    public static Texture Save => _save.Value;

    public static Texture Photo => _photo.Value;

    /// <summary>A cog: opens the settings.</summary>
    public static Texture Gear => _gear.Value;

    /// <summary>A white check on a success-green disc; drawn as it is, untinted.</summary>
    public static Texture SuccessBadge => _successBadge.Value;

    /// <summary>A white exclamation mark on an error-red disc; drawn as it is, untinted.</summary>
    public static Texture ErrorBadge => _errorBadge.Value;

    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Even points are tips and odd ones notches, 36 degrees apart: point 0 is (0.5, 0.13),
            // point 1 about (0.6, 0.39). The centre sits at 0.53 because the lowest tips reach
            // only about 0.85, which roughly evens the margins.
            var radius = i % 2 == 0 ? 0.4f : 0.17f;
            var angle = i * MathF.PI / 5;
            points[i] = new Vector2(0.5f + (radius * MathF.Sin(angle)), 0.53f - (radius * MathF.Cos(angle)));
        }

        return points;
    }

    // A ring with eight teeth around it.
    private static Texture PaintGear()
    {
        var painter = new IconPainter().Arc(0.5f, 0.5f, 0.21f, kStroke * 1.2f, 0, 360);
        for (var tooth = 0; tooth < 8; tooth++)
        {
            var angle = tooth * MathF.PI / 4;
            var (x, y) = (MathF.Sin(angle), -MathF.Cos(angle));
            // Caps stretch a tooth from 0.235 to 0.425 from the centre, so it overlaps the ring,
            // whose outer edge is at 0.27.
            painter.Line(0.5f + (0.3f * x), 0.5f + (0.3f * y), 0.5f + (0.36f * x), 0.5f + (0.36f * y), kStroke * 1.3f);
        }

        return painter.Paint();
    }
}
