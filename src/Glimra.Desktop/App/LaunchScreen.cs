using System.Numerics;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.UI;
using Raylib_cs;
using Services.Bootstrap;
using EngineColor = Glimra.Engine.Media.Color;

namespace Glimra.Desktop.App;

/// <summary>
/// The window's first frame, drawn before the app is composed: the start-up screen's background,
/// mark and empty bar where that screen puts them, so that when it comes up it takes over the same
/// pixels. Only shapes, so it needs no fonts, no renderer and no scene.
/// </summary>
internal static class LaunchScreen
{
    /// <summary>Draws into the window's current frame, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static void Draw(int width, int height)
    {
        var screen = new Vector2(width, height);
        var reference = Canvas.DefaultReferenceResolution;
        // As the app's canvas fits: by height when wider than the reference, else halfway between.
        var wide = screen.X * reference.Y > screen.Y * reference.X;
        var scale = Canvas.ComputeScaleFactor(screen, reference, wide ? 1 : 0.5f);
        var centre = screen / 2;

        Raylib.ClearBackground(Theme.Background.ToRaylib());
        DrawMark(Place(centre, BootstrapScreen.LogoPosition, scale), BootstrapScreen.LogoSize.X / 2 * scale);
        var bar = BootstrapScreen.BarSize * scale;
        var barCentre = Place(centre, BootstrapScreen.BarPosition, scale);
        Raylib.DrawRectangleRounded(new Rectangle(barCentre - (bar / 2), bar), 1, 16, Theme.Card.ToRaylib());
    }

    /// <summary>A reference offset from the centre, y up, in window pixels, y down.</summary>
    private static Vector2 Place(Vector2 centre, Vector2 offset, float scale) => centre + (new Vector2(offset.X, -offset.Y) * scale);

    /// <summary>The mark's disc in the accent gradient, left to right, one column of pixels at a time.</summary>
    private static void DrawMark(Vector2 centre, float radius)
    {
        var left = (int)MathF.Floor(centre.X - radius);
        var right = (int)MathF.Ceiling(centre.X + radius);
        for (var x = left; x < right; x++)
        {
            var dx = x + 0.5f - centre.X;
            var half = MathF.Sqrt(MathF.Max(0, (radius * radius) - (dx * dx)));
            if (half <= 0)
                continue;
            var along = Math.Clamp((dx + radius) / (2 * radius), 0, 1);
            var color = EngineColor.Lerp(Theme.AccentGradientStart, Theme.AccentGradientEnd, along);
            Raylib.DrawRectangleV(new Vector2(x, centre.Y - half), new Vector2(1, 2 * half), color.ToRaylib());
        }
    }
}
