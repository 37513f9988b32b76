/*
 * Runs the DO... shortcuts against real nodes, graphics and materials, and reads the properties
 * back after a set stretch of virtual time. Each test makes its own TweenHost, starts tweens, then
 * steps frames of 20 ms with Seconds or RunUntil; nothing moves between those calls. Durations are
 * therefore best read as frame counts: 0.5 s is 25 frames and 0.2 s is 10.
 */
using System.Globalization;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;

namespace Glimra.Engine.Tests.Tweening;

public class TweenShortcutTests
{
    [Fact]
    public void UiPropertiesReachTheirTargets()
    {
        using var t = new TweenHost();
        var node = new Node("panel", t.Host.Scene.Root);
        var rect = node.RectTransform;
        var group = node.AddComponent<CanvasGroup>();
        var image = node.AddComponent<Image>();
        var material = Material.TintedBlur(Color.White, 0);
        var other = new Node("other", t.Host.Scene.Root).RectTransform;

        rect.DOAnchorPos(new Vector2(30, 40), 0.5f);
        // X and Y run as two tweens on one position, so each must write its own axis and leave the
        // other as it finds it.
        other.DOAnchorPosX(-20, 0.5f);
        other.DOAnchorPosY(-136, 0.5f);
        rect.DOSizeDelta(new Vector2(300, 200), 0.5f);
        rect.DOScale(1.05f, 0.5f);
        rect.DORotate(-90, 0.5f);
        group.DOFade(0, 0.5f);
        image.DOColor(new Color(1, 0, 0), 0.5f);
        image.DOFillAmount(0.3f, 0.5f);
        material.DOFloat(8, Material.SizeProperty, 0.5f);
        material.DOColor(new Color(0, 0, 0, 0.5f), Material.ColorProperty, 0.5f);
        // Exactly as long as the tweens, so they have to land in their 25th frame, not one later.
        t.Seconds(0.5);

        // Compared without tolerance: a finished tween must hold the exact end value, not a sum of
        // steps.
        Assert.Equal(new Vector2(30, 40), rect.AnchoredPosition);
        Assert.Equal(new Vector2(-20, -136), other.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), rect.SizeDelta);
        Assert.Equal(new Vector2(1.05f, 1.05f), rect.LocalScale);
        Assert.Equal(-90, rect.Rotation);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(new Color(1, 0, 0), image.Color);
        Assert.Equal(0.3f, image.FillAmount);
        Assert.Equal(8, material.GetFloat(Material.SizeProperty));
        Assert.Equal(new Color(0, 0, 0, 0.5f), material.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void AFadeChangesOnlyTheAlphaOfAGraphic()
    {
        using var t = new TweenHost();
        var image = new Node("icon", t.Host.Scene.Root).AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0);

        image.DOFade(1, 0.2f).SetEase(Ease.Linear);
        // Five of the ten frames, so the linear fade from 0 to 1 stands at 0.5.
        t.Seconds(0.1);

        // Only alpha is rounded, since it is the one channel that is computed; the others must be
        // untouched bit for bit.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color with { A = MathF.Round(image.Color.A, 4) });
    }

    [Fact]
    public void ACounterCountsOnTheTextAndLetsTheCallerAddASuffix()
    {
        using var t = new TweenHost();
        var text = new Node("progress", t.Host.Scene.Root).AddComponent<Text>();
        text.Value = "10%";
        var shown = new List<string>();

        // Ten frames add 3 each. The counter rewrites the whole text before OnUpdate runs, so the
        // added suffix does not pile up as "3%%".
        text.DOCounter(0, 30, 0.2f)
            .SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                text.Value += "%";
                shown.Add(text.Value);
            });
        // Twice the duration, which also shows that no update follows the one that reaches 30.
        t.Seconds(0.4);

        Assert.Equal(["3%", "6%", "9%", "12%", "15%", "18%", "21%", "24%", "27%", "30%"], shown);
        Assert.Equal("30%", text.Value);
    }

    [Theory]
    [InlineData(true, "12,345")]
    [InlineData(false, "12345")]
    public void ACounterCanSeparateThousands(bool separator, string expected)
    {
        using var t = new TweenHost();
        var text = new Node("score", t.Host.Scene.Root).AddComponent<Text>();

        // The invariant culture fixes the separator as a comma whatever the machine's settings.
        text.DOCounter(0, 12345, 0.1f, separator, CultureInfo.InvariantCulture);
        t.Seconds(0.2);

        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void TweensStartedTogetherCanBeAwaitedTogether()
    {
        using var t = new TweenHost();
        var node = new Node("screen", t.Host.Scene.Root);
        var group = node.AddComponent<CanvasGroup>();
        var backdrop = Material.TintedBlur(new Color(0, 0, 0, 0.6f), 6);
        // Animating a copy leaves the backdrop as the source of the target values; the last
        // assertion relies on the two being separate.
        var hidden = new Material(backdrop);
        hidden.SetColor(Material.ColorProperty, Color.White);
        hidden.SetFloat(Material.SizeProperty, 0);
        var done = new List<string>();
        async Task Show()
        {
            // Show runs synchronously up to its await, so these start values are in place before
            // the first frame.
            group.Alpha = 0;
            node.RectTransform.AnchoredPosition = new Vector2(0, -50);
            await Tween.WhenAll(
                group.DOFade(1, 0.3f),
                node.RectTransform.DOAnchorPosY(0, 0.3f),
                hidden.DOColor(backdrop.GetColor(Material.ColorProperty), Material.ColorProperty, 0.3f),
                hidden.DOFloat(backdrop.GetFloat(Material.SizeProperty), Material.SizeProperty, 0.3f));
            done.Add($"shown {group.Alpha} {node.RectTransform.AnchoredPosition.Y} {hidden.GetFloat(Material.SizeProperty)}");
        }

        var showing = Show();
        // 14 of the 15 frames that 0.3 s takes, so the await must still be pending.
        t.Seconds(0.28);
        Assert.Empty(done);
        t.Host.RunUntil(showing);

        Assert.Equal(["shown 1 0 6"], done);
        Assert.Equal(new Color(0, 0, 0, 0.6f), hidden.GetColor(Material.ColorProperty));
        Assert.Equal((new Color(0, 0, 0, 0.6f), 6f), (backdrop.GetColor(Material.ColorProperty), backdrop.GetFloat(Material.SizeProperty))); // the copy animates alone
    }
}
