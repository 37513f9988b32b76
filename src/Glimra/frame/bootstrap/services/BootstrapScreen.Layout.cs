using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Services.Bootstrap;

public sealed partial class BootstrapScreen
{
    private static readonly Vector2 kLogoSize = new(360, 360);
    private static readonly Vector2 kBarSize = new(720, 28);

    /// <summary>The app's name over a gradient mark, and the progress bar with its percentage and a status line below.</summary>
    public sealed class Template : ScreenTemplate<BootstrapScreen>
    {
        public override string Name => nameof(BootstrapScreen);

        protected override void Build(Node root, BootstrapScreen screen)
        {
            UiNodes.Fill(UiNodes.Stretched(root, "Background"), Theme.Background);

            var logo = UiNodes.Centered(root, "Logo", kLogoSize, new Vector2(0, 260));
            UiNodes.Picture(logo, Theme.AccentGradient, Color.White, kLogoSize.X / 2);
            UiNodes.Label(UiNodes.Centered(logo, "Glyph", kLogoSize), "G", 200, Theme.TextPrimary, TextAnchor.MiddleCenter);

            UiNodes.Label(UiNodes.Centered(root, "Title", new Vector2(900, 110), new Vector2(0, 0)), "Glimra", 88, Theme.TextPrimary, TextAnchor.MiddleCenter);
            UiNodes.Label(UiNodes.Centered(root, "Tagline", new Vector2(900, 60), new Vector2(0, -80)), "Pictures from a few words", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);

            var track = UiNodes.Centered(root, "ProgressTrack", kBarSize, new Vector2(0, -360));
            UiNodes.Fill(track, Theme.Card, kBarSize.Y / 2);
            var fill = UiNodes.Picture(UiNodes.Stretched(track, "ProgressFill"), Theme.AccentGradient, Color.White, kBarSize.Y / 2);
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
