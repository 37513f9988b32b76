/*
 * Checks PerformedEventChecker.IsFit against an audience that has one event counter or none.
 */
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

public class PerformedEventCheckerTests
{
    /// <summary>
    /// A null in the tracked column means the counter does not exist, which is not the same as 0:
    /// "&lt;" 2 fails for it, and of these operators only "not_set" holds. Unknown operators give
    /// false.
    /// </summary>
    [Theory]
    [InlineData("not_set", 0, null, true)]
    [InlineData("not_set", 0, 1, false)]
    [InlineData("set", 0, 1, true)]
    [InlineData("set", 0, null, false)]
    [InlineData(">", 2, 3, true)]
    [InlineData(">", 2, 2, false)]
    [InlineData(">=", 2, 2, true)]
    [InlineData("<", 2, 1, true)]
    [InlineData("<=", 2, 3, false)]
    [InlineData("=", 3, 3, true)]
    [InlineData("!=", 3, 3, false)]
    [InlineData("<", 2, null, false)]
    [InlineData("", 2, 3, false)]
    [InlineData("contains", 2, 3, false)]
    public void TestsTheEventCounter(string condition, int count, int? tracked, bool holds)
    {
        var counters = tracked is { } times ? new Dictionary<string, int> { ["picture_generated"] = times } : [];
        var checker = new PerformedEventChecker(1, "picture_generated", count, condition);

        Assert.Equal(holds, checker.IsFit(TestAudience.Of(counters: counters)));
    }
}
