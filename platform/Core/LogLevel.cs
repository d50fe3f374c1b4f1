namespace Varnhold.Platform.Core;

public enum LogLevel
{
    /// <summary>Notes of the engine's own bookkeeping, too many to be worth a line each in the log file; kept in memory, and written with --verbose.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}
