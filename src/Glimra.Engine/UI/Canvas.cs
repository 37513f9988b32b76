using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI;

/// <summary>
/// A top-level drawing surface. Its rectangle is the screen in canvas units: the reference
/// resolution scaled to the screen by matching width and height half-and-half (in log space), so
/// the layout keeps its proportions on any window. Canvases draw by <see cref="SortOrder"/>,
/// lowest first, and the pointer hits the highest first. Place canvases directly under the scene root.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public static Vector2 DefaultReferenceResolution { get; } = new(1080, 1920);

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            System?.CanvasOrderChanged();
        }
    }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales by width alone, 1 by height alone; 0.5 weighs them evenly.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// On a screen wider than the reference's proportions, scale by height alone, so the whole
    /// reference height is on screen and the extra room is to the sides.
    /// </summary>
    public bool FitHeightWhenWide { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The screen size in pixels this canvas was last fitted to.</summary>
    public Vector2 PixelSize { get; private set; }

    public UISystem? System { get; private set; }

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
            return 1;
        var logWidth = MathF.Log(screen.X / reference.X);
        var logHeight = MathF.Log(screen.Y / reference.Y);
        return MathF.Exp(logWidth + ((logHeight - logWidth) * match));
    }

    /// <summary>Screen pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (PixelSize.Y - screen.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, PixelSize.Y - (canvas.Y * ScaleFactor));

    public Rect CanvasToScreen(Rect canvas) => new(
        canvas.X * ScaleFactor,
        PixelSize.Y - (canvas.YMax * ScaleFactor),
        canvas.Width * ScaleFactor,
        canvas.Height * ScaleFactor);

    internal void Fit(Vector2 screen)
    {
        PixelSize = screen;
        var wide = screen.X * ReferenceResolution.Y > screen.Y * ReferenceResolution.X;
        ScaleFactor = ComputeScaleFactor(screen, ReferenceResolution, FitHeightWhenWide && wide ? 1 : MatchWidthOrHeight);
        var rt = RectTransform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector2.One;
        rt.SizeDelta = screen / ScaleFactor;
    }

    protected override void OnEnable()
    {
        System = UISystem.Of(Loop);
        System?.Register(this);
    }

    protected override void OnDisable()
    {
        System?.Unregister(this);
        System = null;
    }
}
