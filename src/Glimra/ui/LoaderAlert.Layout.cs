/*
 * Builds the loader's node tree: a stretched veil, a centred card above it, then the spinner and
 * the dots inside the card. The build hands the spinner's image to the screen, whose update turns
 * it each frame.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Navigation;

namespace Glimra.UI;

public sealed partial class LoaderAlert
{
    private static readonly Vector2 kCardSize = new(280, 280);
    private static readonly Vector2 kSpinnerSize = new(150, 150);
    private const float kDotSize = 18;

    /// <summary>A dimmed, input-blocking veil with a card in the middle: a spinner over bouncing dots.</summary>
    public sealed class Template : ScreenTemplate<LoaderAlert>
    {
        public override string Name => nameof(LoaderAlert);

        protected override void Build(Node root, LoaderAlert screen)
        {
            UiNodes.Fill(UiNodes.Stretched(root, "Veil"), Theme.Background.WithAlpha(0.6f));
            var card = UiNodes.Centered(root, "Card", kCardSize);
            UiNodes.Fill(card, Theme.Card, Theme.PillRadius);
            var spinner = UiNodes.Centered(card, "Spinner", kSpinnerSize, new Vector2(0, 28));
            screen.spinnerImage = UiNodes.Picture(spinner, Icons.Spinner, Theme.AccentViolet);
            // The dots run on their own component, so the screen keeps no reference to them.
            LoadingDotAnimation.Create(card, new Vector2(0, -84), kDotSize, Theme.AccentPink);
        }
    }
}
