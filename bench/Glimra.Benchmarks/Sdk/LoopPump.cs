using Glimra.Engine.Loop;

namespace Glimra.Benchmarks.Sdk;

/// <summary>Runs frames of a loop, without moving its clock, until the task ends.</summary>
internal static class LoopPump
{
    public static void Run(MainLoop loop, Task task)
    {
        while (!task.IsCompleted)
        {
            loop.WaitForPostedWork(TimeSpan.FromSeconds(10));
            loop.Tick();
        }

        task.GetAwaiter().GetResult();
    }

    public static T Run<T>(MainLoop loop, Task<T> task)
    {
        Run(loop, (Task)task);
        return task.Result;
    }
}
