using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Services.Bootstrap;

public sealed partial class BootstrapScreen
{
    /// <summary>The mark's size and its centre from the screen's centre, in reference units, y up; the window's launch frame draws it too.</summary>
    public static readonly Vector2 LogoSize = new(360, 360);
    public static readonly Vector2 LogoPosition = new(0, 260);

    /// <summary>The progress bar's size and its centre from the screen's centre, in reference units, y up.</summary>
    public static readonly Vector2 BarSize = new(720, 28);
    public static readonly Vector2 BarPosition = new(0, -360);

    /// <summary>The app's name over a gradient mark, and the progress bar with its percentage and a status line below.</summary>
    public sealed class Template : ScreenTemplate<BootstrapScreen>
    {
        public override string Name => nameof(BootstrapScreen);

        protected override void Build(Node root, BootstrapScreen screen)
        {
            UiNodes.Fill(UiNodes.Stretched(root, "Background"), Theme.Background);

            var logo = UiNodes.Centered(root, "Logo", LogoSize, LogoPosition);
            UiNodes.Picture(logo, Theme.AccentGradient, Color.White, LogoSize.X / 2);
            UiNodes.Label(UiNodes.Centered(logo, "Glyph", LogoSize), "G", 200, Theme.TextPrimary, TextAnchor.MiddleCenter);

            UiNodes.Label(UiNodes.Centered(root, "Title", new Vector2(900, 110), new Vector2(0, 0)), "Glimra", 88, Theme.TextPrimary, TextAnchor.MiddleCenter);
            UiNodes.Label(UiNodes.Centered(root, "Tagline", new Vector2(900, 60), new Vector2(0, -80)), "Pictures from a few words", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);

            var track = UiNodes.Centered(root, "ProgressTrack", BarSize, BarPosition);
            UiNodes.Fill(track, Theme.Card, BarSize.Y / 2);
            var fill = UiNodes.Picture(UiNodes.Stretched(track, "ProgressFill"), Theme.AccentGradient, Color.White, BarSize.Y / 2);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            var text = UiNodes.Label(UiNodes.Centered(root, "ProgressText", new Vector2(400, 60), new Vector2(0, -430)), "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);

            var bar = root.AddComponent<BootstrapProgressBar>();
            bar._fillImage = fill;
            bar._progressText = text;

            var status = UiNodes.Label(UiNodes.Centered(root, "StatusText", new Vector2(900, 60), new Vector2(0, -500)), "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
            root.AddComponent<BootstrapStatusLine>()._statusText = status;
        }
    }
}
