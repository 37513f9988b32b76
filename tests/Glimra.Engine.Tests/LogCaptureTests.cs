/*
 * Checks that a log capture sees only lines from its own execution flow, and that a capture opened
 * after another has ended starts empty.
 */
using Glimra.Engine.Logging;

namespace Glimra.Engine.Tests;

public class LogCaptureTests
{
    [Fact]
    public async Task CaptureSeesOnlyItsOwnFlowAndEndsOnDispose()
    {
        using (var outer = Log.Capture())
        {
            Log.Warning("outer line");
            Task<IReadOnlyList<LogEntry>> other;
            // Task.Run would otherwise carry the outer capture's execution context into the task.
            // The await stays outside the block because the flow must be restored on the thread
            // that suppressed it.
            using (ExecutionContext.SuppressFlow())
            {
                other = Task.Run(() =>
                {
                    using var inner = Log.Capture();
                    Log.Error("inner line");
                    return inner.Lines.Entries;
                });
            }

            Assert.Equal([new LogEntry(LogLevel.Error, "inner line")], await other);
            Assert.True(outer.Contains(LogLevel.Warning, "outer"));
            Assert.False(outer.Contains(LogLevel.Error, "inner"));
        }

        using var after = Log.Capture();
        Assert.Empty(after.Lines.Entries);
    }
}
