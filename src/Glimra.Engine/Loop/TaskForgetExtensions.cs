using Glimra.Engine.Logging;

namespace Glimra.Engine.Loop;

public static class TaskForgetExtensions
{
    /// <summary>
    /// Starts-and-leaves a task: nobody awaits it, so its failure is logged here instead of
    /// vanishing. Cancellation is not an error.
    /// </summary>
    public static void Forget(this Task task, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }

        task.ContinueWith(
            static (t, state) => Report(t, (string?)state),
            context,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Report(Task task, string? context)
    {
        if (!task.IsFaulted)
            return;
        foreach (var error in task.Exception!.InnerExceptions)
            Log.Exception(error, context ?? "Unhandled error in a task nobody awaited");
    }
}
