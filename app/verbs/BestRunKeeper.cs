using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Scenes;

namespace Varnhold.App;

/// <summary>
/// Keeps each level's best run for a recorded run in the window: when a win sets a level's best
/// time, the run's recording up to a few seconds after the win (the finale and the card) is
/// copied to <c>bests/level-N.replay</c> in the data folder, marked to be watched from the frame
/// the level began. The recording must hold the whole run from its launch to come out the same,
/// so the copy does. One file a level, written as the save is, and outside the pruning of
/// <c>replays/</c>. Watch opens it with <c>varnhold watch</c> in a window of its own.
/// </summary>
public sealed class BestRunKeeper : IBestRuns
{
    public const string FOLDER = "bests";

    /// <summary>Frames kept after the win, so the best ends on its finale and card: four seconds at 60 a second.</summary>
    public const int FRAMES_AFTER_WIN = 240;

    private readonly Engine _engine;
    private readonly ReplayRecorder _recorder;
    private readonly string _recording;
    private readonly Dictionary<int, (long Length, DateTime Written, bool Readable)> _looked = new();
    private int _levelFrom;
    private (int Level, int From, int Until)? _pending;
    private Process? _watching;

    /// <param name="recording">The file <paramref name="recorder"/> writes the run to.</param>
    public BestRunKeeper(Engine engine, ReplayRecorder recorder, string recording)
    {
        _engine = engine;
        _recorder = recorder;
        _recording = recording;
        engine.Scenes.SceneLoaded += SceneLoaded;
    }

    /// <summary>The window's size for the watch window, in pixels; the engine's screen unless set.</summary>
    public Func<(int Width, int Height)>? WindowSize { get; set; }

    /// <summary>What starts the watch window; by default this program's <c>watch</c>. A test puts its own here.</summary>
    public Action<string, (int Width, int Height)>? OpenWatch { get; set; }

    /// <summary>Where level <paramref name="level"/>'s best run is kept.</summary>
    public static string PathFor(Engine engine, int level) =>
        Path.Combine(engine.DataFolder.File(FOLDER), "level-" + level.ToString(CultureInfo.InvariantCulture) + ReplayRecording.EXTENSION);

    private void SceneLoaded(Scene scene)
    {
        // A best waiting for its last frames is kept at once when its level is left.
        WriteAnyPending();
        if (scene.BuildIndex >= 1) _levelFrom = _recorder.FramesRecorded;
    }

    public bool Keep(int level)
    {
        // A second copy on the same data folder saves nothing, its bests included.
        if (_recorder.StoppedBecause is not null || _engine.DataFolder.HeldByAnotherCopy) return false;
        if (_pending is { } earlier && earlier.Level != level) WriteAnyPending();
        _pending = (level, _levelFrom, _recorder.FramesRecorded + FRAMES_AFTER_WIN);
        return true;
    }

    /// <summary>After each frame: keeps a waiting best once its last frames are recorded.</summary>
    public void AfterFrame()
    {
        if (_pending is { } p && _recorder.FramesRecorded >= p.Until) WriteAnyPending();
    }

    /// <summary>Keeps a best still waiting for its last frames with what is recorded so far (the level is left, the window closes).</summary>
    public void WriteAnyPending()
    {
        if (_pending is not { } p) return;
        _pending = null;
        string path = PathFor(_engine, p.Level);
        try
        {
            _recorder.Flush();
            if (_recorder.StoppedBecause is not null) throw new IOException("the run's recording stopped: " + _recorder.StoppedBecause);
            string text = BestText(SafeFile.ReadAllText(_recording, ReplayFile.MAX_BYTES), p.From, _recording);
            ReplayRecording.MakeFolder(Path.GetDirectoryName(path)!);
            GameDataFile.Write(path, text);
            GameDataFile.RemoveLeftTemporaries(path);
            _looked.Remove(p.Level);
            _engine.Log.Info("Level " + p.Level + "'s best run is kept in " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFileException or SaveWriteException)
        {
            _engine.Log.Warning("Level " + p.Level + "'s best run could not be kept in " + path + " (" + e.Message + "); the one before, if any, stays");
        }
    }

    /// <summary>
    /// The recording's text made a best run: its header marked to be watched from frame
    /// <paramref name="from"/>, and read back whole, so that a damaged copy is never kept.
    /// </summary>
    /// <exception cref="ReplayFileException">The recording does not read as one.</exception>
    public static string BestText(string recording, int from, string name)
    {
        int end = recording.IndexOf('\n');
        if (end < 0) throw new ReplayFileException(name, 1, 1, "the recording has no frames yet");
        JsonNode? header;
        try
        {
            header = JsonNode.Parse(recording[..end]);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ReplayFileException(name, 1, 1, "the header is not JSON (" + e.Message + ")");
        }
        if (header is not JsonObject o) throw new ReplayFileException(name, 1, 1, "the header is not a JSON object");
        o["watchFrom"] = from;
        // A crash may leave a last line half written: only whole lines are kept.
        int last = recording.LastIndexOf('\n');
        string text = new StringBuilder(o.ToJsonString()).Append(recording, end, last + 1 - end).ToString();
        ReplayFile.Parse(text, name);
        return text;
    }

    public bool CanWatch(int level)
    {
        string path = PathFor(_engine, level);
        var file = new FileInfo(path);
        if (SafeFile.IsMissing(path) || file.LinkTarget is not null) return false;
        // Read once for each version of the file: the page asks every time it is filled.
        if (_looked.TryGetValue(level, out var seen) && seen.Length == file.Length && seen.Written == file.LastWriteTimeUtc) return seen.Readable;
        bool readable;
        try
        {
            readable = ReplayFile.Load(path).Frames.Count > 0;
        }
        catch (ReplayFileException e)
        {
            _engine.Log.Info("Level " + level + "'s best run cannot be watched: " + e.Message);
            readable = false;
        }
        _looked[level] = (file.Length, file.LastWriteTimeUtc, readable);
        return readable;
    }

    public void Watch(int level)
    {
        if (_pending is { } p && p.Level == level) WriteAnyPending();
        if (!CanWatch(level))
        {
            _engine.Log.Info("Level " + level + " has no best run to watch");
            return;
        }
        if (_watching is { HasExited: false })
        {
            _engine.Log.Info("A best run is being watched already");
            return;
        }
        string path = PathFor(_engine, level);
        (int, int) size = WindowSize?.Invoke() ?? (_engine.Screen.Width, _engine.Screen.Height);
        if (OpenWatch is { } open)
        {
            open(path, size);
            return;
        }
        _watching = StartWatch(path, size, _engine.Log);
    }

    /// <summary>Starts this program's <c>watch</c> on <paramref name="path"/> in a window of <paramref name="size"/>; null, with the reason in the log, when it cannot.</summary>
    private static Process? StartWatch(string path, (int Width, int Height) size, EngineLog log)
    {
        string? program = Environment.ProcessPath;
        if (program is null)
        {
            log.Warning("The best run cannot be shown: this program's path is not known");
            return null;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run as "dotnet varnhold.dll", the program is the library after the host.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "varnhold.dll"));
        foreach (string a in new[] { "watch", path, "--window", Math.Max(Platform.Desktop.WindowSize.MIN_SIDE, size.Width) + "x" + Math.Max(Platform.Desktop.WindowSize.MIN_SIDE, size.Height) })
            start.ArgumentList.Add(a);
        try
        {
            Process? p = Process.Start(start);
            log.Info("Watching " + path);
            return p;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log.Warning("The best run cannot be shown: " + program + " could not be started (" + e.Message + ")");
            return null;
        }
    }
}
