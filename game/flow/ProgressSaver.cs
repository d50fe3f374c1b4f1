using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>
/// Writes the save file for the level manager and keeps what the player must be told about it:
/// a save that failed, or a run that saves nothing at all (another copy of the game holds the
/// data folder, or a save file that could not be read could not be set aside either). A failed
/// save is never counted as a success, and the one line in <see cref="Notice"/> stays on screen
/// until a later save succeeds (or, for a run that saves nothing, for the whole run).
/// </summary>
public sealed class ProgressSaver
{
    private string? _notice;
    private string? _blocked;

    /// <summary>The file-system calls of saving; tests put in one that fails on purpose.</summary>
    public ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    /// <summary>The one line the player is shown about saving, or null while all is well.</summary>
    public string? Notice => _notice;

    /// <summary>Why this run saves nothing, or null while it saves.</summary>
    public string? BlockedReason => _blocked;

    /// <summary>True after a save that reached the disk, false after one that did not, null before any.</summary>
    public bool? LastSaveSucceeded { get; private set; }

    /// <summary>Saves that did not reach the disk in this run.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Raised after every save, with whether it reached the disk.</summary>
    public event Action<bool>? Saved;

    /// <summary>From now on this run saves nothing; <paramref name="notice"/> is shown to the player for the rest of it.</summary>
    public void Block(string notice)
    {
        _blocked = notice;
        _notice = notice;
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> and returns whether it reached
    /// the disk. A record the reader would refuse (a coin total that is NaN, infinite or below 0)
    /// is refused before any file is touched; a disk that fails leaves the old save as it was.
    /// Each failure is logged at warning level and becomes the player's notice.
    /// </summary>
    public bool Save(string path, GameData data, EngineLog log)
    {
        if (_blocked is not null)
        {
            log.Warning("Save file " + path + " not written: " + _blocked);
            return Finish(false, _blocked);
        }
        string? problem = GameDataFile.Problem(data);
        if (problem is not null)
        {
            log.Warning("Save file " + path + " not written: the record cannot be saved (" + problem + "); the earlier save is kept.");
            return Finish(false, SaveProblem.BAD_STATE);
        }
        try
        {
            GameDataFile.Write(path, GameDataFile.ToJson(data), FileSystem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Save file " + path + " could not be written (" + e.Message + "); the earlier save is kept.");
            return Finish(false, SaveProblem.PlayerText(e));
        }
        GameDataFile.RemoveLeftTemporaries(path);
        return Finish(true, null);
    }

    /// <summary>
    /// Shows <paramref name="notice"/> to the player until the next save (which replaces it with
    /// its own outcome), unless a line about progress is already shown, which matters more;
    /// nothing about saving changes. For what the launch found (a damaged save set aside) and for
    /// what else the game cannot keep (its settings, the run's recording).
    /// </summary>
    public void Tell(string notice)
    {
        _notice ??= notice;
    }

    private bool Finish(bool ok, string? notice)
    {
        LastSaveSucceeded = ok;
        if (!ok) FailedSaves++;
        _notice = notice;
        Saved?.Invoke(ok);
        return ok;
    }
}
