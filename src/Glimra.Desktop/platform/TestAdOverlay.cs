/*
 * Draws a test banner and a full-screen test ad on a canvas of its own. The constructor builds all
 * nodes once and leaves both hidden; later calls only switch them on or off, change texts and
 * refit the banner. Interstitials, rewarded ads and the debugger share one full-screen node with
 * its title, countdown line and close button, so each Show method sets these anew. The course of a
 * full-screen ad belongs to the TestAdClock, which receives the callbacks and a reference to this
 * overlay; the internal methods let the display be changed from outside.
 */
using System.Globalization;
using System.Numerics;
using Glimra.Engine.Device;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.EventSystems;
using Glimra.Platform;
using Glimra.UI;

namespace Glimra.Desktop.Platform;

/// <summary>What the test-ad network draws: its own canvas over the app with the banner and the full-screen ads.</summary>
public sealed class TestAdOverlay
{
    /// <summary>
    /// BannerLayout reports this size and FitBanner draws it, so both must keep using the same
    /// constants.
    /// </summary>
    private const float kBannerWidthDp = 320;
    private const float kBannerHeightDp = 50;

    // Of the banner's height, at most: a line of the caption, not a wrapped pair, fits the banner.
    private const float kCaptionSize = 0.4f;

    private readonly IDeviceInfo _device;
    private readonly Canvas _canvas;
    private readonly Node _banner;
    private readonly RectTransform _bannerMark;
    private readonly RectTransform _bannerCaption;
    private readonly Text _bannerCaptionText;
    private readonly Image _bannerBackground;
    private readonly Node _fullScreen;
    private readonly Text _title;
    private readonly Text _countdown;
    private readonly Node _close;
    private readonly TestAdClock _clock;

    public TestAdOverlay(UISystem ui, IDeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(ui);
        _device = device;
        _canvas = ui.CreateCanvas("TestAds", sortOrder: 1000);
        var root = _canvas.Node;
        // Sits on the canvas root and not on the ad's node, so hiding the banner or the ad does
        // not deactivate the clock's node.
        _clock = root.AddComponent<TestAdClock>();
        _clock.Overlay = this;

        // The size given here does not last: FitBanner sets the real one whenever the banner is
        // shown.
        _banner = UiNodes.Anchored(root, "TestBanner", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.One);
        _bannerBackground = UiNodes.Fill(_banner, Theme.Panel);
        // The 12 is the mark's left margin, which FitBanner counts again when it places the
        // caption.
        var mark = UiNodes.Anchored(_banner, "TestBannerMark", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(0, 0));
        _bannerMark = mark.RectTransform;
        UiNodes.Picture(mark, Theme.AccentGradient, Color.White, 8);
        var bannerText = UiNodes.Stretched(_banner, "TestBannerText");
        _bannerCaption = bannerText.RectTransform;
        _bannerCaptionText = UiNodes.Label(bannerText, "Test ad · Glimra test network", Theme.CaptionSize * 0.8f, Theme.TextSecondary, TextAnchor.MiddleCenter);
        // FitBanner scales the font by the width of a single line, which wrapping would make
        // meaningless.
        _bannerCaptionText.WordWrap = false;
        _bannerCaptionText.Overflow = TextOverflow.Ellipsis;
        _banner.SetActive(false);

        _fullScreen = UiNodes.Stretched(root, "TestFullScreenAd");
        UiNodes.Fill(_fullScreen, Theme.Background); // also swallows clicks meant for the app below
        var art = UiNodes.Centered(_fullScreen, "TestAdArt", new Vector2(720, 720), new Vector2(0, 180));
        UiNodes.Picture(art, Theme.AccentGradient, Color.White, Theme.CardRadius);
        UiNodes.Label(UiNodes.Centered(art, "TestAdArtText", new Vector2(700, 200)), "Your ad here", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
        _title = UiNodes.Label(UiNodes.Centered(_fullScreen, "TestAdTitle", new Vector2(960, 90), new Vector2(0, -300)), "", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleCenter);
        _countdown = UiNodes.Label(UiNodes.Centered(_fullScreen, "TestAdCountdown", new Vector2(960, 70), new Vector2(0, -390)), "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        _close = UiNodes.Anchored(_fullScreen, "TestAdClose", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48, -96), new Vector2(112, 112));
        UiNodes.Fill(_close, Theme.Card, 56);
        UiNodes.Picture(UiNodes.Centered(_close, "TestAdCloseIcon", new Vector2(56, 56)), Icons.Close, Theme.TextPrimary);
        var close = _close.AddComponent<Button>();
        close.MinimumHitSize = Theme.MinimumHitSize;
        // Closing goes through the clock instead of hiding the node here, because the clock was
        // given the ad's callbacks.
        close.OnClick += () => _clock.Close();
        // While it shows, the ad has the keyboard; Esc closes it once its close button is there.
        _fullScreen.AddComponent<FocusScope>().CancelButton = close;
        _fullScreen.SetActive(false);
    }

    public bool BannerVisible => _banner.ActiveSelf;

    public Color BannerColor
    {
        get => _bannerBackground.Color;
        set => _bannerBackground.Color = value;
    }

    /// <summary>The screen in density-independent units.</summary>
    public Vector2 ScreenDp => new(_device.ScreenWidth / Density, _device.ScreenHeight / Density);

    /// <summary>
    /// Falls back to 1 when the device reports zero or less, which keeps the divisions in ScreenDp
    /// valid. At density 3, 1080 pixels are 360 dp.
    /// </summary>
    private float Density => _device.ScaledDensity > 0 ? _device.ScaledDensity : 1;

    /// <summary>
    /// Centred on the lower edge, with y growing downwards: a 360×640 dp screen gives x 20, y 590.
    /// On a screen narrower than 320 dp, x turns negative.
    /// </summary>
    public static AdRect BannerLayout(Vector2 screenDp) =>
        new((screenDp.X - kBannerWidthDp) / 2, screenDp.Y - kBannerHeightDp, kBannerWidthDp, kBannerHeightDp);

    public void ShowBanner()
    {
        // Must come first, since FitBanner does nothing while the banner is hidden.
        _banner.SetActive(true);
        FitBanner();
    }

    public void HideBanner() => _banner.SetActive(false);

    public void ShowFullScreen(bool rewarded, int countdownSeconds, Action onRewardEarned, Action onClosed)
    {
        _title.Value = rewarded ? "Test rewarded ad" : "Test interstitial";
        _fullScreen.SetActive(true);
        // A rewarded ad can be closed from the start; an interstitial has no close button until
        // ShowClose. Setting it each time also clears what the previous ad left.
        _close.SetActive(rewarded);
        // Comes last, so that nothing the clock changes at once is overwritten by the setup above.
        _clock.Begin(rewarded, countdownSeconds, onRewardEarned, onClosed);
    }

    public void ShowDebugger(IReadOnlyCollection<string> loaded, TestAdNetworkOptions options)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        ArgumentNullException.ThrowIfNull(options);
        _title.Value = "Test network: " + (loaded.Count == 0 ? "nothing loaded" : string.Join(", ", loaded));
        // Uses the countdown line for the rates, as the debugger counts nothing down; a fill rate
        // of 0.25 reads as 25 percent.
        _countdown.Value = string.Create(CultureInfo.InvariantCulture, $"fill {options.FillRate:P0} · display failures {options.DisplayFailureRate:P0}");
        _fullScreen.SetActive(true);
        _close.SetActive(true);
        _clock.BeginDebugger();
    }

    internal void Countdown(string text) => _countdown.Value = text;

    internal void ShowClose() => _close.SetActive(true);

    internal void HideFullScreen() => _fullScreen.SetActive(false);

    /// <summary>Keeps the banner 320×50 dp whatever the window's size.</summary>
    internal void FitBanner()
    {
        // A resize while the banner is hidden is not lost, because ShowBanner fits it again.
        if (!BannerVisible)
            return;
        // Dp times density gives pixels, and dividing by the canvas scale gives canvas units. At
        // density 3 and scale 1.5 the banner is 640×100 units, its mark 70, and the caption starts
        // at 12 + 70 + 12 = 94.
        var scale = _canvas.ScaleFactor > 0 ? _canvas.ScaleFactor : 1;
        var size = new Vector2(kBannerWidthDp, kBannerHeightDp) * Density / scale;
        _banner.RectTransform.SizeDelta = size;
        _bannerMark.SizeDelta = new Vector2(size.Y * 0.7f, size.Y * 0.7f);
        // The caption starts after the mark, so a narrow banner never draws one over the other.
        _bannerCaption.OffsetMin = new Vector2(12 + (size.Y * 0.7f) + 12, 0);
        _bannerCaption.OffsetMax = new Vector2(-12, 0);
        // As large as fits beside the mark on one line; text width grows with the font size.
        var fontSize = size.Y * kCaptionSize;
        // Dividing by the current font size gives the width per unit of size, so the result does
        // not depend on the size left by an earlier call.
        var width = _bannerCaptionText.PreferredWidth / _bannerCaptionText.FontSize * fontSize;
        var room = size.X - (12 + (size.Y * 0.7f) + 12) - 12;
        // In a 640×100 banner the room is 640 - 94 - 12 = 534 and the wanted size 40. A caption
        // 600 wide at that size shrinks to 40 × 534 / 600 = 35.6; a shorter one keeps 40.
        _bannerCaptionText.FontSize = width > room ? fontSize * room / width : fontSize;
    }
}
