/*
 * Grades log lines; LogFormat tags any value besides Information and Warning as ERROR.
 */
namespace Glimra.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
