/*
 * Builds ready-made tweens from static read and write lambdas, which get the animated object
 * through a state argument. The shortcuts end in On, which makes the tweener, sets its target and
 * hands it to a loop's runner, so it is already playing when returned. The start value is read
 * only when the tween begins, after any delay, so changes made before then count. The counter
 * differs: its start is given, and its state is a small object that formats the number.
 */
using System.Globalization;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Engine.Tweening;

/// <summary>
/// Tweens of UI properties, started from the current value. The animated object is the tween's
/// target (for <see cref="Tweens.Kill"/>); a destroyed component stops its tweens.
/// </summary>
public static class TweenShortcuts
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        On(rect, rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration, Lerps.Vector);

    /// <summary>
    /// Only X is replaced, in the position as it stands at each write, so an X and a Y tween can
    /// run on one rect together.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float end, float duration) =>
        On(rect, rect, static r => r.AnchoredPosition.X, static (r, x) => r.AnchoredPosition = r.AnchoredPosition with { X = x }, end, duration, Lerps.Float);

    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float end, float duration) =>
        On(rect, rect, static r => r.AnchoredPosition.Y, static (r, y) => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, end, duration, Lerps.Float);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        On(rect, rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration, Lerps.Vector);

    public static Tweener<Vector2> DOScale(this RectTransform rect, Vector2 end, float duration) =>
        On(rect, rect, static r => r.LocalScale, static (r, v) => r.LocalScale = v, end, duration, Lerps.Vector);

    /// <summary>
    /// Both axes share the end but keep their own starts: from (1, 2) to 3, half the eased progress
    /// gives (2, 2.5).
    /// </summary>
    public static Tweener<Vector2> DOScale(this RectTransform rect, float end, float duration) => rect.DOScale(new Vector2(end, end), duration);

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public static Tweener<float> DORotate(this RectTransform rect, float end, float duration) =>
        On(rect, rect, static r => r.Rotation, static (r, v) => r.Rotation = v, end, duration, Lerps.Float);

    public static Tweener<float> DOFade(this CanvasGroup group, float end, float duration) =>
        On(group, group, static g => g.Alpha, static (g, a) => g.Alpha = a, end, duration, Lerps.Float);

    /// <summary>The alpha of an image's, text's or other graphic's colour.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float end, float duration) =>
        On(graphic, graphic, static g => g.Color.A, static (g, a) => g.Color = g.Color.WithAlpha(a), end, duration, Lerps.Float);

    /// <summary>
    /// Replaces the whole colour, alpha included, so with a DOFade on the same graphic the one that
    /// runs later in the frame decides the alpha.
    /// </summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color end, float duration) =>
        On(graphic, graphic, static g => g.Color, static (g, c) => g.Color = c, end, duration, Lerps.Color);

    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        On(image, image, static i => i.FillAmount, static (i, f) => i.FillAmount = f, end, duration, Lerps.Float);

    public static Tweener<float> DOFloat(this Material material, float end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        // The property name travels in the state tuple, so the lambdas capture nothing. The target
        // is the material alone, so a kill by material doesn't tell properties apart.
        return On(material, (material, property), static s => s.material.GetFloat(s.property), static (s, v) => s.material.SetFloat(s.property, v), end, duration, Lerps.Float);
    }

    public static Tweener<Color> DOColor(this Material material, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return On(material, (material, property), static s => s.material.GetColor(s.property), static (s, v) => s.material.SetColor(s.property, v), end, duration, Lerps.Color);
    }

    /// <summary>
    /// Counts whole numbers on a text, written every frame it plays (so an <see cref="TweenSettings.OnUpdate{T}"/>
    /// hook can add a suffix such as "%"), with the culture's thousands separators unless turned off.
    /// </summary>
    public static Tweener<int> DOCounter(this Text text, int from, int to, float duration, bool thousandsSeparator = true, CultureInfo? culture = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The culture is fixed here, when the counter is made. In US English 1234567 shows as
        // 1,234,567 with N0 and as 1234567 with D.
        var counter = new CounterText(text, thousandsSeparator ? "N0" : "D", culture ?? CultureInfo.CurrentCulture);
        // The start must be given, since a new counter's Value is 0 whatever the text shows.
        return On(text, counter, static c => c.Value, static (c, v) => c.Show(v), to, duration, Lerps.Int).From(from);
    }

    private static Tweener<T> On<TState, T>(object target, TState state, Func<TState, T> read, Action<TState, T> write, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new StateTweener<TState, T>(state, read, write, end, duration, lerp) { Target = target };
        // A component's tween runs on the component's own loop, other targets on the current one.
        var loop = target is Component component ? component.Loop : Loop.MainLoop.Current;
        return Tween.Play(tween, loop);
    }

    private sealed class CounterText(Text text, string format, CultureInfo culture)
    {
        private string? _shown;

        public int Value { get; private set; }

        public void Show(int value)
        {
            // The null check makes the first call format even 0, which equals the initial Value;
            // after that a string is made only when the number changes.
            if (_shown is null || value != Value)
                _shown = value.ToString(format, culture);
            Value = value;
            // Written even when the number is unchanged, so a suffix that a hook added last frame
            // is replaced: 42% doesn't become 42%%.
            text.Value = _shown;
        }
    }
}
