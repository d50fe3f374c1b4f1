namespace Varnhold.Platform.Core;

/// <summary>The engine's log: every line goes to each sink.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<double> _clock;

    internal EngineLog(Func<double> clock)
    {
        _clock = clock;
        Memory = new MemoryLogSink();
        _sinks.Add(Memory);
    }

    /// <summary>The in-memory sink every engine has.</summary>
    public MemoryLogSink Memory { get; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _clock());
        // Behaviours that update side by side may write from several threads at once.
        lock (_sinks)
        {
            foreach (ILogSink s in _sinks) s.Write(entry);
        }
    }
}
