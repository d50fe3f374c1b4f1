using System.Text;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Services;

/// <summary>
/// Claims a data folder for one copy of the game: the lock file in it is held open, shared with
/// nobody, for as long as this copy runs, with this process's id written in it for a person who
/// looks. The operating system lets go of the file when the process ends, however it ends, so a
/// lock left by a killed copy never blocks the next start. The file itself stays in the folder:
/// removing it while another copy opens it could let two copies hold two different files.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FILE_NAME = "varnhold.lock";

    private FileStream? _file;

    private DataFolderLock(string path, FileStream? file, bool heldByAnother, string? problem)
    {
        Path = path;
        _file = file;
        HeldByAnother = heldByAnother;
        Problem = problem;
    }

    /// <summary>The lock file's path.</summary>
    public string Path { get; }

    /// <summary>True while this copy holds the folder.</summary>
    public bool IsHeld => _file is not null;

    /// <summary>True when another copy of the game holds the folder.</summary>
    public bool HeldByAnother { get; }

    /// <summary>Why the lock could not be taken for another reason than a second copy (a read-only folder), or null.</summary>
    public string? Problem { get; }

    /// <summary>Takes the lock of <paramref name="folder"/>, or finds that another copy holds it. Never throws for the disk's failures.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = System.IO.Path.Combine(folder, FILE_NAME);
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Never through a link or into a FIFO: the lock file is only ever a regular file of this folder.
            file = SafeFile.OpenLocked(path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(path, null, heldByAnother: true, problem: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolderLock(path, null, heldByAnother: false, problem: e.Message);
        }
        try
        {
            byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.SetLength(0);
            file.Write(pid, 0, pid.Length);
            file.Flush();
        }
        catch (IOException)
        {
            // The id is for people only; the held file is the lock.
        }
        return new DataFolderLock(path, file, heldByAnother: false, problem: null);
    }

    // A file held shared-with-nobody: EWOULDBLOCK from flock on Linux (11) and macOS (35), a sharing
    // or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e)
    {
        uint code = unchecked((uint)e.HResult);
        return code is 11 or 35 or 0x80070020 or 0x80070021;
    }

    /// <summary>Lets go of the folder.</summary>
    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is left to write (the file is unbuffered); letting go cannot fail the run.
        }
        _file = null;
    }
}
