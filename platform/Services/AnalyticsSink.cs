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
        try
        {
            string line = Json.ToJson(e, PlatformJsonContext.Shared.AnalyticsEvent) + "\n";
            string path = _folder.File(FILE_NAME);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // A line cut off by an earlier kill is closed first, so this one stays whole.
            if (fs.Length > 0)
            {
                using var check = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                check.Seek(-1, SeekOrigin.End);
                if (check.ReadByte() != '\n') fs.WriteByte((byte)'\n');
            }
            byte[] bytes = Encoding.UTF8.GetBytes(line);
            fs.Write(bytes, 0, bytes.Length);
        }
        catch (IOException ex)
        {
            _engine.Log.Warning("Analytics event not written: " + ex.Message);
        }
        catch (UnauthorizedAccessException ex)
        {
            _engine.Log.Warning("Analytics event not written: " + ex.Message);
        }
    }

    public void Dispose() { }
}
