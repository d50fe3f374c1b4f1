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

    /// <summary>Lines below this level are left out; debug lines only go in when asked for.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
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
                if (_refused) return;
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                RotateIfNeeded();
                // Never through a link or into a FIFO: only the data folder's own regular file.
                FileStream stream = SafeFile.OpenAppend(_path);
                // A line cut off by a kill is closed first, so that this run's first line stays whole.
                bool cut = stream.Length > 0 && !EndsWithNewline(stream);
                // "\n" on every system, so a log reads the same wherever it was written.
                _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
                if (cut) _writer.WriteLine();
            }
            _writer.WriteLine(line);
            _failing = false;
        }
        catch (UnsafeFileException e)
        {
            // A file put in the way stays refused for the run; the console still has every line.
            _refused = true;
            _writer = null;
            Console.Error.WriteLine("varnhold: no log file is kept in this run: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must never stop the game; said once per stretch of failures.
            DropWriter();
            if (!_failing) Console.Error.WriteLine("varnhold: the log file " + _path + " cannot be written (" + e.Message + ")");
            _failing = true;
        }
    }

    private bool _refused;
    private bool _failing;

    /// <summary>True once a link or special file was found where the log belongs: nothing is written to it for the rest of the run.</summary>
    public bool Refused => _refused;

    private void DropWriter()
    {
        Stream? stream = _writer?.BaseStream;
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost with the disk; the file itself is closed below.
            stream?.Dispose();
        }
        _writer = null;
    }

    private static bool EndsWithNewline(FileStream stream)
    {
        stream.Seek(-1, SeekOrigin.End);
        bool newline = stream.ReadByte() == '\n';
        stream.Seek(0, SeekOrigin.End);
        return newline;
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
        DropWriter();
    }
}
