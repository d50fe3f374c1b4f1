namespace Varnhold.Platform.Core;

/// <summary>One line of the log, with the game time it was written at.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, double Time);
