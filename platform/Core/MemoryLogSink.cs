namespace Varnhold.Platform.Core;

/// <summary>Keeps every line in memory, for tests and reports.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Lines => _entries.Select(e => e.Text);
    public void Write(in LogEntry entry) => _entries.Add(entry);
    public int Count(string text) => _entries.Count(e => e.Text == text);
    public bool Contains(string text) => _entries.Any(e => e.Text == text);
    public void Clear() => _entries.Clear();
}
