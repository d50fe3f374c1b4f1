namespace Varnhold.Platform.Core;

/// <summary>Somewhere log lines go.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
