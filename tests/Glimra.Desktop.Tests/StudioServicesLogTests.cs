/*
 * Checks how StudioServicesLog passes lines from the services' logger on to the app's log. Lines
 * are written through an ordinary ILogger while Log.Capture collects what arrives, and then
 * levels, prefix and masking are compared.
 */
using Glimra.Desktop.App;
using Glimra.Engine.Logging;
using Microsoft.Extensions.Logging;
using LogLevel = Glimra.Engine.Logging.LogLevel;

namespace Glimra.Desktop.Tests;

public sealed class StudioServicesLogTests
{
    [Fact]
    public void ServiceLinesReachTheAppLogAtTheirLevelWithoutTokens()
    {
        using var provider = new StudioServicesLog("secret-bearer");
        // The category is a full dotted name, but the expected prefix holds only its last part,
        // AvatarBackend.
        var logger = provider.CreateLogger("Glimra.Services.Avatars.AvatarBackend");
        using var capture = Log.Capture();

        // One line carries two secrets of different kinds: a token in a query string and the
        // bearer given to the provider.
        logger.LogWarning("Order failed: http://127.0.0.1:5/v0/b/x/o/a.png?alt=media&token=5f0c-download with Bearer secret-bearer");
        logger.LogError(new InvalidOperationException("boom"), "Unhandled error on {Method}", "PUT");
        logger.LogInformation("Stored {Metadata}", "{\"downloadTokens\": \"abc-def\"}");
        logger.LogDebug("not this one");

        var lines = capture.Lines.Entries;
        // Four lines went in and three are expected: the debug line is not passed on.
        Assert.Equal([LogLevel.Warning, LogLevel.Error, LogLevel.Information], lines.Select(l => l.Level));
        Assert.All(lines, l => Assert.StartsWith("Studio services (AvatarBackend): ", l.Message, StringComparison.Ordinal));
        Assert.Contains("token=*** with Bearer ***", lines[0].Message, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: boom", lines[1].Message, StringComparison.Ordinal);
        Assert.Contains("\"downloadTokens\": \"***\"", lines[2].Message, StringComparison.Ordinal);
        Assert.All(lines, l => Assert.DoesNotContain("5f0c-download", l.Message, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain("secret-bearer", l.Message, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain("abc-def", l.Message, StringComparison.Ordinal));
    }
}
