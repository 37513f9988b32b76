using Glimra.Engine.Loop;

namespace Glimra.Engine.Tweening;

/// <summary>Operations over the current loop's tweens.</summary>
public static class Tweens
{
    /// <summary>The ease of a tweener unless set otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Multiplies the frame time for tweens that do not ignore it.</summary>
    public static float TimeScale
    {
        get => TweenRunner.For(MainLoop.Current).TimeScale;
        set => TweenRunner.For(MainLoop.Current).TimeScale = value;
    }

    /// <summary>Tweens playing or paused (those inside sequences count with their sequence).</summary>
    public static int ActiveCount => TweenRunner.For(MainLoop.Current).ActiveCount;

    /// <summary>Kills the target's tweens where they are (or at their ends with <paramref name="complete"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var found = Find(target);
        foreach (var tween in found)
            tween.Kill(complete);
        return found.Count;
    }

    public static int Complete(object target) => Kill(target, complete: true);

    public static bool IsTweening(object target) => Find(target).Count > 0;

    private static List<Tween> Find(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var found = new List<Tween>();
        TweenRunner.For(MainLoop.Current).Collect(target, found);
        return found;
    }
}
