using System.Text;
using System.Text.Json;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Services;

/// <summary>
/// Stands in for the publisher's analytics SDK: every event is appended as one JSON line to
/// analytics.jsonl in the data folder and kept in memory. Switched off, it reports that it is not
/// initialised and records nothing.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly Engine _engine;
    private readonly DataFolder _folder;
    private readonly List<AnalyticsEvent> _events = new();

    internal AnalyticsSink(Engine engine, DataFolder folder, bool enabled)
    {
        _engine = engine;
        _folder = folder;
        IsInitialized = enabled;
    }

    /// <summary>What the SDK answers when asked whether it is initialised.</summary>
    public bool IsInitialized { get; set; }

    /// <summary>False keeps events in memory only (tests that need no file).</summary>
    public bool WriteToFile { get; set; } = true;

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>A progression event: status "start", "fail" or "complete".</summary>
    public void ProgressionEvent(string status, string name) => Add(new AnalyticsEvent("progression", status, name, null, _engine.Time.TimeAsDouble));

    /// <summary>A design event with a value.</summary>
    public void DesignEvent(string name, double value) => Add(new AnalyticsEvent("design", "", name, value, _engine.Time.TimeAsDouble));

    private void Add(AnalyticsEvent e)
    {
        if (!IsInitialized) return;
        _events.Add(e);
        if (!WriteToFile) return;
        if (_refused) return;
        try
        {
            string line = Json.ToJson(e, PlatformJsonContext.Shared.AnalyticsEvent) + "\n";
            string path = _folder.File(FILE_NAME);
            // Never through a link or into a FIFO (which would hang the game), only the folder's own regular file.
            using FileStream fs = SafeFile.OpenAppend(path);
            // A line cut off by an earlier kill is closed first, so this one stays whole.
            if (fs.Length > 0)
            {
                fs.Seek(-1, SeekOrigin.End);
                bool closed = fs.ReadByte() == '\n';
                fs.Seek(0, SeekOrigin.End);
                if (!closed) fs.WriteByte((byte)'\n');
            }
            byte[] bytes = Encoding.UTF8.GetBytes(line);
            fs.Write(bytes, 0, bytes.Length);
            _failing = false;
        }
        catch (UnsafeFileException ex)
        {
            // A file put in the way stays refused for the run; the events are kept in memory.
            _refused = true;
            _engine.Log.Warning("Analytics are not written to a file in this run: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once per stretch of failures (a full disk would otherwise warn at every event).
            if (!_failing) _engine.Log.Warning("Analytics event not written: " + ex.Message);
            _failing = true;
        }
    }

    private bool _refused;
    private bool _failing;

    public void Dispose() { }
}
