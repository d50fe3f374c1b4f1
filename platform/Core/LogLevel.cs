/*
 * Grades a LogEntry; Info is 0, so a default entry carries it.
 */
namespace Varnhold.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
