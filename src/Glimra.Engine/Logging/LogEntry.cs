/*
 * Holds one logged line's level and text as an immutable value, equal when both match.
 */
namespace Glimra.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Message);
