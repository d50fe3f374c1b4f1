namespace Varnhold.Managers;

/// <summary>The save's file-system calls on the real disk.</summary>
public sealed class DiskSaveFileSystem : ISaveFileSystem
{
    /// <summary>The one instance; it holds no state.</summary>
    public static readonly DiskSaveFileSystem Instance = new();

    private DiskSaveFileSystem() { }

    // Made new or not at all: an existing file (or a link) under the name is never opened.
    public Stream CreateTemporary(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public void Write(Stream file, byte[] bytes) => file.Write(bytes, 0, bytes.Length);

    public void Flush(Stream file)
    {
        if (file is FileStream fs) fs.Flush(flushToDisk: true);
        else file.Flush();
    }

    // A rename within one folder replaces the target atomically on the file systems the game runs on.
    public void Replace(string temporary, string target) => File.Move(temporary, target, overwrite: true);

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
