using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.Navigation;

/// <summary>
/// Runs screen transitions so that their completion always comes, once. A transition that throws
/// is logged and counts as finished: the navigator's release and the screen beneath's activation
/// still run, so a broken tween or hook never leaves a stack or queue half-changed.
/// </summary>
public static class TransitionRunner
{
    /// <summary>
    /// Calls a screen's transition operation (<c>OnAppear</c>, <c>OnDisappear</c>) with a completion
    /// that runs at most once, also when the operation throws before completing.
    /// </summary>
    public static void Run(Action<Action?> transition, Action onComplete, string context)
    {
        ArgumentNullException.ThrowIfNull(transition);
        ArgumentNullException.ThrowIfNull(onComplete);
        var done = false;
        void CompleteOnce()
        {
            if (done)
                return;
            done = true;
            onComplete();
        }

        try
        {
            transition(CompleteOnce);
        }
#pragma warning disable CA1031 // whatever the screen threw, the navigator must finish its change
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, context);
            CompleteOnce();
        }
    }

    /// <summary>
    /// Plays an awaitable transition body and completes in a <c>finally</c>, after logging what it
    /// threw. A cancelled body (a killed tween) completes too, without an error.
    /// </summary>
    public static void Play(Func<Task> body, Action onComplete, string context)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(onComplete);
        PlayAsync(body, onComplete, context).Forget(context);
    }

    private static async Task PlayAsync(Func<Task> body, Action onComplete, string context)
    {
        try
        {
            await body();
        }
#pragma warning disable CA1031 // logged here; the completion below is what the navigator waits for
        catch (Exception ex) when (ex is not OperationCanceledException)
#pragma warning restore CA1031
        {
            Log.Exception(ex, context);
        }
        finally
        {
            onComplete();
        }
    }
}
