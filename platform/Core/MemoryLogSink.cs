namespace Varnhold.Platform.Core;

/// <summary>Keeps the lines in memory, for tests and reports; with a <see cref="Limit"/>, only the newest.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private int? _limit;

    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Lines => _entries.Select(e => e.Text);

    /// <summary>Most lines kept; null keeps all. Past it the oldest quarter goes at once, so a write stays cheap.</summary>
    public int? Limit
    {
        get => _limit;
        set
        {
            if (value is < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "The in-memory log must keep at least one line.");
            _limit = value;
            Trim();
        }
    }

    /// <summary>Lines let go because of <see cref="Limit"/>.</summary>
    public long Dropped { get; private set; }

    public void Write(in LogEntry entry)
    {
        _entries.Add(entry);
        Trim();
    }

    public int Count(string text) => _entries.Count(e => e.Text == text);
    public bool Contains(string text) => _entries.Any(e => e.Text == text);
    public void Clear() => _entries.Clear();

    private void Trim()
    {
        if (_limit is not int limit || _entries.Count <= limit) return;
        int drop = _entries.Count - limit + limit / 4;
        _entries.RemoveRange(0, drop);
        Dropped += drop;
    }
}
