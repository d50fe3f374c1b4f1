using System.Globalization;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;

namespace Varnhold.App;

/// <summary>
/// Starts the recording of a run in the data folder's replays folder: one file per run, named by
/// its start time so that names sort by age, and only the newest <see cref="KEEP"/> kept.
/// </summary>
public static class ReplayRecording
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".replay";

    /// <summary>How many replays are kept; older ones are deleted when a run starts.</summary>
    public const int KEEP = 20;

    /// <summary>
    /// Opens a new replay for a run about to start on <paramref name="engine"/> (made, the save
    /// not yet read). Null, with a warning in the log, when the file cannot be made: the game is
    /// played all the same.
    /// </summary>
    public static ReplayRecorder? Start(Engine engine, int? level, string? scene, DateTime startedUtc)
    {
        string path = PathFor(engine, startedUtc);
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            MakeFolder(folder);
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var recorder = new ReplayRecorder(engine, HeaderFor(engine, level, scene, startedUtc), stream);
            if (recorder.StoppedBecause is not null)
            {
                // Not even the header could be written (a full disk): no recording, and no empty file left.
                recorder.Dispose();
                TryDelete(path);
                return null;
            }
            Prune(folder, KEEP);
            engine.Log.Info("Recording this run's input to " + path);
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning("This run is not recorded: " + path + " could not be made (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The file a run started at <paramref name="startedUtc"/> is recorded to.</summary>
    public static string PathFor(Engine engine, DateTime startedUtc) =>
        Path.Combine(engine.DataFolder.File(FOLDER), startedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + EXTENSION);

    /// <summary>Makes a folder of recordings in the data folder, refusing a link or a file in its place.</summary>
    /// <exception cref="IOException">It cannot be made, or something other than a folder is there.</exception>
    public static void MakeFolder(string folder)
    {
        // The recordings stay in the data folder: a link in place of the folder would have them
        // made, and older files pruned, wherever it points.
        if (new DirectoryInfo(folder).LinkTarget is not null || (File.Exists(folder) && !Directory.Exists(folder)))
            throw new UnsafeFileException(folder, "is a link or a file, not a folder of the data folder");
        Directory.CreateDirectory(folder);
    }

    /// <summary>The launch facts of a run about to start, read from the engine and its data folder.</summary>
    public static ReplayHeader HeaderFor(Engine engine, int? level, string? scene, DateTime startedUtc)
    {
        string save = engine.DataFolder.File(SimulationReport.SAVE_FILE);
        return new ReplayHeader
        {
            Started = startedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            Level = level,
            Scene = scene,
            Seed = engine.Random.Seed,
            Analytics = engine.Options.AnalyticsEnabled,
            ScreenWidth = engine.Options.ScreenWidth,
            ScreenHeight = engine.Options.ScreenHeight,
            Difficulty = engine.Settings.Difficulty.ToString(),
            UiScale = engine.Settings.UiScale,
            PauseOnFocusLoss = engine.Settings.PauseOnFocusLoss,
            Palette = engine.Settings.Palette.ToString(),
            Save = SaveText(save),
            OfferRelaxed = engine.Settings.OfferRelaxed,
            Streaks = SaveText(engine.DataFolder.File(LevelStreaks.FILE_NAME)),
            // What was bought decides what a press in the armoury does, and so the coins after it.
            Armoury = SaveText(engine.DataFolder.File(Varnhold.Looks.Armoury.FILE_NAME)),
        };
    }

    // The save as the launch will read it: a file it cannot read at all (a link, a FIFO, too
    // large) is none, as the run then starts from the defaults; damaged text is kept, so that the
    // replay sets it aside as the run did.
    private static string? SaveText(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return SafeFile.ReadAllText(path, GameDataFile.MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // yyyyMMdd-HHmmss-fff.replay, as Start names them.
    private static bool IsRecordingName(string name) =>
        System.Text.RegularExpressions.Regex.IsMatch(name, @"^[0-9]{8}-[0-9]{6}-[0-9]{3}" + System.Text.RegularExpressions.Regex.Escape(EXTENSION) + "$");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Deletes all but the newest <paramref name="keep"/> replays in <paramref name="folder"/>;
    /// their names sort by start time. Only regular files named as the game names its recordings
    /// count: anything else put there (a link, a FIFO, a file of another name) is left alone.
    /// </summary>
    public static void Prune(string folder, int keep)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + EXTENSION)
                .Where(f => IsRecordingName(Path.GetFileName(f)) && SafeFile.IsRegularFile(f)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old replay that cannot go now goes at a later start.
            }
        }
    }
}
