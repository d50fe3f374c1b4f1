namespace Varnhold.Managers;

/// <summary>
/// The file-system calls a save makes, one per <see cref="SaveStep"/>, so that each can be made to
/// fail on purpose. <see cref="DiskSaveFileSystem"/> is the real one. A failing call throws
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, as the disk would.
/// </summary>
public interface ISaveFileSystem
{
    /// <summary>Makes the temporary file, which must not exist yet, and opens it for writing, shared with nobody.</summary>
    Stream CreateTemporary(string path);

    /// <summary>Writes <paramref name="bytes"/> to the temporary file.</summary>
    void Write(Stream file, byte[] bytes);

    /// <summary>Flushes the temporary file through the operating system's caches onto the disk.</summary>
    void Flush(Stream file);

    /// <summary>Moves <paramref name="temporary"/> over <paramref name="target"/> in one step.</summary>
    void Replace(string temporary, string target);

    /// <summary>Removes a temporary file left by a save that failed; a failure here is ignored by the caller.</summary>
    void Delete(string path);
}
