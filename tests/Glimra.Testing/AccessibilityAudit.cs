using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Testing;

/// <summary>
/// Reads what is on screen as a user with low vision or an unsteady hand meets it: every control's
/// hit area against 48 dp (the 1080-unit canvas is 360 dp wide, so 144 units), every text's contrast
/// against the colours really drawn behind it (4.5:1, large text 3:1), and every icon's against its
/// background (3:1). What is behind is composed in drawing order from the fills and textures under
/// the thing's centre; a texture counts with its darkest and its lightest pixel under it, so a
/// gradient's worst stop is what counts.
/// </summary>
public static class AccessibilityAudit
{
    public const float kMinimumHitSide = 144;
    public const float kTextContrast = 4.5f;
    public const float kLargeTextContrast = 3;
    public const float kGraphicContrast = 3;

    /// <summary>24 dp and more is large text.</summary>
    public const float kLargeTextSize = 72;

    private const int kSamples = 12;

    /// <summary>The problems of what is under <paramref name="root"/> as the screen shows it now, one line each, starting with the node's path.</summary>
    /// <remarks>
    /// A texture with see-through pixels around opaque ones is a shape (an icon, a star): a meaningful
    /// graphic, checked in its opaque pixels' colours. What a control that cannot be pressed shows is
    /// left out: it is meant to read as unavailable.
    /// </remarks>
    public static List<string> Findings(UISystem ui, Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(ui);
        var drawn = new List<Drawn>();
        var controls = new List<(Component Control, Rect Rect)>();
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.IsActiveAndEnabled)
                Walk(canvas.Node, 1, false, drawn, controls);
        }

        var findings = new List<string>();
        foreach (var (control, rect) in controls)
        {
            if (IsUnder(control.Node, root) && Math.Min(rect.Width, rect.Height) < kMinimumHitSide - 0.5f)
                findings.Add($"{PathOf(control.Node)}: hit area {rect.Width:0}×{rect.Height:0} units, under {kMinimumHitSide:0} (48 dp)");
        }

        for (var i = 0; i < drawn.Count; i++)
        {
            var item = drawn[i];
            if (!IsUnder(item.Graphic.Node, root) || item.Disabled || item.Color.A <= 0.05f)
                continue;
            if (item.Graphic is Text text && text.Value.Trim().Length > 0)
            {
                var needed = text.FontSize >= kLargeTextSize ? kLargeTextContrast : kTextContrast;
                Check(findings, drawn, i, ui.ClearColor, needed, $"text \"{Shorten(text.Value)}\"", [item.Color]);
            }
            else if (item.Texture is { } texture && ShapeColours(texture) is { Count: > 0 } shape)
            {
                Check(findings, drawn, i, ui.ClearColor, kGraphicContrast, "graphic", [.. shape.Select(c => item.Color * c)]);
            }
        }

        return findings;
    }

    /// <summary>WCAG's contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    public static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
    }

    private static void Check(List<string> findings, List<Drawn> drawn, int index, Color clear, float needed, string what, Color[] fronts)
    {
        var item = drawn[index];
        var (behind, top) = Behind(drawn, index, clear);
        var worst = float.MaxValue;
        Color worstBehind = default, worstFront = default;
        foreach (var back in behind)
        {
            foreach (var colour in fronts)
            {
                var front = Over(colour, back);
                var contrast = Contrast(front, back);
                if (contrast < worst)
                    (worst, worstBehind, worstFront) = (contrast, back, front);
            }
        }

        if (worst < needed - 0.005f)
            findings.Add($"{PathOf(item.Graphic.Node)}: {what} {worst:0.00}:1 ({Hex(worstFront)} on {Hex(worstBehind)} of {top}), under {needed}:1");
    }

    /// <summary>The darkest and the lightest opaque pixel of a shape with see-through pixels around it; empty for an opaque picture.</summary>
    private static List<Color> ShapeColours(Texture texture)
    {
        if (texture.Pixels is not { } pixels)
            return [];
        var opaque = new List<Color>();
        var clear = false;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] < 128)
                clear = true;
            else
                opaque.Add(Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2]));
        }

        return clear && opaque.Count > 0 ? [opaque.MinBy(Luminance), opaque.MaxBy(Luminance)] : [];
    }

    /// <summary>The darkest and the lightest colour that can be behind the graphic's centre, and the top-most layer of them.</summary>
    private static (List<Color> Colours, string Top) Behind(List<Drawn> drawn, int index, Color clear)
    {
        var target = drawn[index].Rect;
        var centre = target.Center;
        var top = "the window";
        var backs = new List<Color> { clear with { A = 1 } };
        for (var i = 0; i < index; i++)
        {
            var layer = drawn[i];
            if (layer.Graphic is Text || !layer.Rect.Contains(centre) || layer.Color.A <= 0)
                continue;
            var next = new List<Color>();
            var colours = layer.Texture is { Pixels: not null } texture ? Pixels(texture, layer.Uv, layer.Rect, target) : [Color.White];
            foreach (var back in backs)
            {
                foreach (var pixel in colours)
                    next.Add(Over(layer.Color * pixel, back));
            }

            backs = [next.MinBy(Luminance), next.MaxBy(Luminance)];
            top = layer.Graphic.Node.Name;
        }

        return (backs, top);
    }

    /// <summary>The texture's pixels under the part of the image the target covers, a grid of them.</summary>
    private static List<Color> Pixels(Texture texture, Rect uv, Rect image, Rect target)
    {
        var under = image.Intersect(target);
        var pixels = texture.Pixels!;
        var colours = new List<Color>();
        for (var sy = 0; sy < kSamples; sy++)
        {
            for (var sx = 0; sx < kSamples; sx++)
            {
                var u = (under.X + ((sx + 0.5f) / kSamples * under.Width) - image.X) / image.Width;
                var v = 1 - ((under.Y + ((sy + 0.5f) / kSamples * under.Height) - image.Y) / image.Height);
                var x = Math.Clamp((int)((uv.X + (u * uv.Width)) * texture.Width), 0, texture.Width - 1);
                var y = Math.Clamp((int)((uv.Y + (v * uv.Height)) * texture.Height), 0, texture.Height - 1);
                var at = ((y * texture.Width) + x) * 4;
                colours.Add(Color.FromBytes(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]));
            }
        }

        return colours;
    }

    private static Color Over(Color front, Color back) => new(
        (front.R * front.A) + (back.R * (1 - front.A)),
        (front.G * front.A) + (back.G * (1 - front.A)),
        (front.B * front.A) + (back.B * (1 - front.A)));

    private static void Walk(Node node, float alpha, bool disabled, List<Drawn> drawn, List<(Component, Rect)> controls)
    {
        if (!node.ActiveSelf)
            return;
        foreach (var component in node.Components)
        {
            if (component is CanvasGroup { Enabled: true } group)
                alpha *= group.Alpha;
            if (component is Button { Enabled: true } pressable && !pressable.IsInteractable())
                disabled = true;
        }

        if (alpha <= 0)
            return;
        foreach (var component in node.Components)
        {
            switch (component)
            {
                case Image { Enabled: true } image:
                    drawn.Add(new Drawn(image, node.RectTransform.WorldRect, image.Color.WithAlpha(image.Color.A * alpha), image.Texture, new Rect(0, 0, 1, 1), disabled));
                    break;
                case RawImage { Enabled: true } raw:
                    drawn.Add(new Drawn(raw, node.RectTransform.WorldRect, raw.Color.WithAlpha(raw.Color.A * alpha), raw.Texture, raw.UvRect, disabled));
                    break;
                case Text { Enabled: true } text:
                    drawn.Add(new Drawn(text, node.RectTransform.WorldRect, text.Color.WithAlpha(text.Color.A * alpha), null, default, disabled));
                    break;
                case Button button when button.IsInteractable():
                    controls.Add((button, button.HitRect));
                    break;
                case InputField field when field.IsInteractable():
                    controls.Add((field, node.RectTransform.WorldRect));
                    break;
            }
        }

        foreach (var child in node.Children)
            Walk(child, alpha, disabled, drawn, controls);
    }

    private static bool IsUnder(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == root)
                return true;
        }

        return false;
    }

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var n = node; n is not null && n.GetComponent<Canvas>() is null; n = n.Parent)
            names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Shorten(string text) => text.Length > 24 ? text[..24] + "…" : text;

    private static string Hex(Color c) => $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}";

    private readonly record struct Drawn(Graphic Graphic, Rect Rect, Color Color, Texture? Texture, Rect Uv, bool Disabled);
}
