/*
 * Keeps a panel clear of the banner by moving its top or bottom edge. Awake subscribes to the
 * banner signals and picks up the current state, and Start reads the canvas scale. While the
 * banner is on, LateUpdate polls its height and applies a changed one as an offset; the hide
 * signal sets the offset back to zero.
 */
using System.Numerics;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;

namespace Glimra.Ads;

/// <summary>Pushes a stretched panel's edge inward by the banner's height while the banner shows.</summary>
public sealed class BannerOffsetProvider : Component
{
    [Inject]
    private readonly IAdsService _adsService = null!;

    [Inject]
    private readonly SignalBus _signalBus = null!;

    [Inject]
    private readonly IDeviceInfo _deviceInfo = null!;

    private Position _position = Position.Bottom;
    private RectTransform _rect = null!;
    private bool _bannerEnabled;
    /// <summary>
    /// Holds the raw banner height last applied, before scaling, so it compares directly with the
    /// next layout reading.
    /// </summary>
    private float _lastOffset;
    private float _parentCanvasScaleFactor = 1;
    private float _screenPhysicalScaleFactor = 1;

    public enum Position
    {
        Top = 0,
        Bottom = 1,
    }

    /// <summary>Which edge moves; the bottom one unless the panel says otherwise.</summary>
    public Position Edge
    {
        get => _position;
        set => _position = value;
    }

    protected override void Awake()
    {
        _signalBus.Subscribe<BannerShowSignal>(OnBannerShow);
        _signalBus.Subscribe<BannerHideSignal>(OnBannerHide);
        _rect = RectTransform;
        _screenPhysicalScaleFactor = _deviceInfo.ScaledDensity;
        // A banner shown before this panel woke has already sent its signal, so the state is asked
        // for once here.
        _bannerEnabled = _adsService.IsBannerActive;
    }

    /// <summary>
    /// A missing canvas or a scale that is not above zero falls back to 1, which keeps the division
    /// in LateUpdate valid.
    /// </summary>
    protected override void Start() =>
        _parentCanvasScaleFactor = GetComponentInParent<Canvas>()?.ScaleFactor is > 0 and var scale ? scale : 1;

    protected override void LateUpdate()
    {
        if (!_bannerEnabled)
            return;
        var height = _adsService.GetBannerLayout().Height;
        if (height == _lastOffset)
            return;
        _lastOffset = height;
        // Height times density, divided by canvas scale: a height of 50 at density 3 and scale 2
        // gives an offset of 75.
        ApplyOffset(height * _screenPhysicalScaleFactor / _parentCanvasScaleFactor);
    }

    protected override void OnDestroy()
    {
        _signalBus.TryUnsubscribe<BannerShowSignal>(OnBannerShow);
        _signalBus.TryUnsubscribe<BannerHideSignal>(OnBannerHide);
    }

    private void OnBannerShow() => _bannerEnabled = true;

    private void OnBannerHide()
    {
        _bannerEnabled = false;
        // Without this reset, a banner shown again at the same height would look unchanged and the
        // panel would stay at zero.
        _lastOffset = 0;
        ApplyOffset(0);
    }

    /// <summary>
    /// Replaces the edge's Y rather than adding to it, so repeated calls do not accumulate and any
    /// offset set beforehand is lost.
    /// </summary>
    private void ApplyOffset(float offset)
    {
        // Only a panel stretched over its whole parent has edges that mean "the screen's edge".
        if (_rect.AnchorMin != Vector2.Zero || _rect.AnchorMax != Vector2.One)
            return;
        // The signs differ because inward means up from the bottom edge and down from the top one;
        // X is kept.
        if (_position == Position.Bottom)
            _rect.OffsetMin = _rect.OffsetMin with { Y = offset };
        else
            _rect.OffsetMax = _rect.OffsetMax with { Y = -offset };
    }
}
