namespace Varnhold.Platform.Core;

/// <summary>
/// Writes lines to standard error (or a given writer) so that reports on standard output stay
/// clean. By default only warnings and errors: the game's own notes of ordinary play (a refused
/// order, a missing record) belong in the log file, not in the player's terminal.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _writer;

    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        string prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        (_writer ?? Console.Error).WriteLine(prefix + entry.Text);
    }
}
