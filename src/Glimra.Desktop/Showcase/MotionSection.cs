using Glimra.UI;
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Showcase;

/// <summary>
/// The self-playing component animations, looping so they are always in motion, and an image that
/// slides in each time it is enabled, replayed by a button that fires on the press.
/// </summary>
internal static class MotionSection
{
    private const float kLoopSeconds = 0.8f;

    public static void Build(Node page)
    {
        Widgets.Heading(page, "Motion");
        var row = Widgets.Row(page, "Animations row", 200);
        Widgets.Across(row, Theme.Spacing);
        Looping<ComponentFadeAnimation>(Tile(row, "Fade"), a => a.fromAlpha = 0.15f);
        Looping<ComponentOffsetAnimation>(Tile(row, "Offset"), a => a.fromOffset = new Vector2(-90, 0));
        Looping<ComponentScaleAnimation>(Tile(row, "Scale"), a => a.fromScale = 0.4f);

        var slideRow = Widgets.Row(page, "Slide-in row", 160);
        Widgets.Across(slideRow, Theme.Spacing);
        var frame = new Node("SlideInFrame", slideRow);
        Widgets.Panel(frame, Theme.Card, Theme.CardRadius);
        var image = Widgets.Panel(Widgets.Place(frame, "SlideInImage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 96)), Engine.Media.Color.White, Theme.PillRadius, Theme.AccentGradient);
        var slide = image.Node.AddComponent<SlideInAppearanceImage>();
        slide.Duration = 0.5f;
        slide.InitialOffset = new Vector2(0, -60);

        var replay = Widgets.Pill(new Node("ReplayButton", slideRow), "Replay on press", null);
        replay.Node.AddComponent<PointerDownButton>();
        replay.OnClick += () =>
        {
            image.Node.SetActive(false);
            image.Node.SetActive(true);
        };
    }

    // A card with a caption; returns the sample in its middle, the part the animation moves.
    private static Node Tile(Node row, string caption)
    {
        var tile = new Node(caption + "Tile", row);
        Widgets.Panel(tile, Theme.Card, Theme.CardRadius);
        Widgets.Label(tile, "Caption", caption, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.UpperCenter, 16);
        var sample = Widgets.Place(tile, caption + "Sample", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(72, 72));
        Widgets.Panel(sample, Theme.AccentViolet, 36);
        return sample;
    }

    private static void Looping<T>(Node sample, Action<T> from)
        where T : BaseComponentAnimation, new()
    {
        // An animation reads its settings when its object is enabled: set them while it is off.
        sample.SetActive(false);
        var animation = sample.AddComponent<T>();
        animation.duration = kLoopSeconds;
        animation.ease = Ease.InOutSine;
        animation.loops = -1;
        animation.loopType = LoopType.Yoyo;
        from(animation);
        sample.SetActive(true);
    }
}
