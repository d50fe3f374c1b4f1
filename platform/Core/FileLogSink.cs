using System.Text;

namespace Varnhold.Platform.Core;

/// <summary>
/// Appends lines to a log file, rotating it when it grows past a size. A run of identical lines
/// is written once, followed by a line with the repeat count.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private StreamWriter? _writer;
    private string? _lastText;
    private LogLevel _lastLevel;
    private int _repeats;

    public FileLogSink(string path, long maxBytes = 1_000_000, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string Path => _path;

    public void Write(in LogEntry entry)
    {
        if (entry.Text == _lastText && entry.Level == _lastLevel)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        _lastText = entry.Text;
        _lastLevel = entry.Level;
        WriteLine(Format(entry.Level, entry.Text));
    }

    private static string Format(LogLevel level, string text) =>
        DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ") + " " + level.ToString().ToUpperInvariant() + " " +
        text.Replace("\n", "\n    ");

    private void FlushRepeats()
    {
        if (_repeats > 0)
        {
            WriteLine(Format(_lastLevel, "(last line repeated " + _repeats + " more times)"));
            _repeats = 0;
        }
    }

    private void WriteLine(string line)
    {
        try
        {
            if (_writer is not null && _writer.BaseStream.Length > _maxBytes)
            {
                _writer.Dispose();
                _writer = null;
            }
            if (_writer is null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                RotateIfNeeded();
                var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                // A line cut off by a kill is closed first, so that this run's first line stays whole.
                if (stream.Length > 0 && !EndsWithNewline(_path)) _writer.WriteLine();
            }
            _writer.WriteLine(line);
        }
        catch (IOException)
        {
            // A log that cannot be written must never stop the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static bool EndsWithNewline(string path)
    {
        using var check = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (check.Length == 0) return true;
        check.Seek(-1, SeekOrigin.End);
        return check.ReadByte() == '\n';
    }

    private void RotateIfNeeded()
    {
        var info = new FileInfo(_path);
        if (!info.Exists || info.Length <= _maxBytes) return;
        for (int i = _keep - 1; i >= 1; i--)
        {
            string from = _path + "." + i;
            if (File.Exists(from)) File.Move(from, _path + "." + (i + 1), overwrite: true);
        }
        File.Move(_path, _path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        FlushRepeats();
        _writer?.Dispose();
        _writer = null;
    }
}
