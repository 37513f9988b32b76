using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using EngineLog = Glimra.Engine.Logging.Log;
using EngineLevel = Glimra.Engine.Logging.LogLevel;

namespace Glimra.Desktop.App;

/// <summary>
/// The embedded studio services log through the app's own log, so their warnings and errors reach
/// the console and "glimra.log" like the app's. Lines are scrubbed of the bearer token and of any
/// download token before they are written.
/// </summary>
internal sealed partial class StudioServicesLog : ILoggerProvider
{
    private const string kHidden = "***";
    private readonly string _bearerToken;

    public StudioServicesLog(string bearerToken) => _bearerToken = bearerToken;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName[(categoryName.LastIndexOf('.') + 1)..]);

    public void Dispose()
    {
    }

    internal string Scrub(string line)
    {
        if (_bearerToken.Length > 0)
            line = line.Replace(_bearerToken, kHidden, StringComparison.Ordinal);
        return Secrets().Replace(line, match => match.Groups["name"].Value + kHidden);
    }

    // token=... or auth=... (an ID token) in an address, "downloadTokens": "..." in metadata, and a bearer or ID-token header.
    [GeneratedRegex("""(?<name>token=|auth=|"downloadTokens"\s*:\s*"|Bearer\s+|Firebase\s+)[^&\s"']+""", RegexOptions.IgnoreCase)]
    private static partial Regex Secrets();

    private sealed class Logger(StudioServicesLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = $"Studio services ({category}): {formatter(state, exception)}";
            if (exception is not null)
                line += Environment.NewLine + exception;
            var level = logLevel switch
            {
                >= Microsoft.Extensions.Logging.LogLevel.Error => EngineLevel.Error,
                Microsoft.Extensions.Logging.LogLevel.Warning => EngineLevel.Warning,
                _ => EngineLevel.Information,
            };
            EngineLog.Write(level, owner.Scrub(line));
        }
    }
}
