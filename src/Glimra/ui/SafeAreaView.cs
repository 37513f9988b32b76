using System.Numerics;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>
/// Keeps its rectangle inside the device's safe area by anchoring it to the area's edges; an ignored
/// side reaches the canvas edge, a multiplier scales that side's inset. Reapplied only when the
/// safe area changes.
/// </summary>
public sealed class SafeAreaView : Component
{
    [Inject]
    private readonly IDeviceInfo _deviceInfo = null!;

    private readonly List<Side> _ignoredSides = [];
    private readonly List<SideSizeMultiplier> _sideSizeMultipliers = [];
    private Canvas? _canvas;
    private RectTransform _targetArea = null!;
    private Rect _lastSafeArea;
    private Vector2 _minScaler;
    private Vector2 _maxScaler;

    public List<Side> IgnoredSides => _ignoredSides;

    /// <summary>Applied in order; a later entry for the same side wins.</summary>
    public List<SideSizeMultiplier> SideSizeMultipliers => _sideSizeMultipliers;

    protected override void Awake()
    {
        _canvas = GetComponentInParent<Canvas>();
        _targetArea = RectTransform;
        var multipliers = new Dictionary<Side, float>
        {
            [Side.Top] = 1,
            [Side.Left] = 1,
            [Side.Right] = 1,
            [Side.Bottom] = 1,
        };
        foreach (var entry in _sideSizeMultipliers)
            multipliers[entry.side] = entry.multiplier;
        foreach (var side in _ignoredSides)
            multipliers[side] = 0;
        _minScaler = new Vector2(multipliers[Side.Left], multipliers[Side.Bottom]);
        _maxScaler = new Vector2(multipliers[Side.Right], multipliers[Side.Top]);
    }

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_canvas is null)
            return;
        var screen = _canvas.PixelSize;
        if (screen.X <= 0 || screen.Y <= 0)
            return;
        // The device reports the area from the top-left of its screen; the anchors count from the bottom-left.
        var topDown = _deviceInfo.SafeArea;
        var area = new Rect(topDown.X, _deviceInfo.ScreenHeight - topDown.YMax, topDown.Width, topDown.Height);
        if (area == _lastSafeArea)
            return;
        _targetArea.AnchorMin = new Vector2(area.X * _minScaler.X / screen.X, area.Y * _minScaler.Y / screen.Y);
        _targetArea.AnchorMax = new Vector2(
            1 - ((screen.X - area.XMax) * _maxScaler.X / screen.X),
            1 - ((screen.Y - area.YMax) * _maxScaler.Y / screen.Y));
        _lastSafeArea = area;
    }
}
