namespace Varnhold.Platform.Services;

/// <summary>
/// The folder where the game keeps its save, log and analytics files. Resolved from
/// VARNHOLD_DATA_DIR, else the platform's convention; <c>--data-dir</c> replaces both.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    /// <summary>The lock this copy took on the folder with <see cref="Claim"/>, or null when none was asked for.</summary>
    public DataFolderLock? Lock { get; private set; }

    /// <summary>True when another copy of the game holds the folder: this one must not write progress to it.</summary>
    public bool HeldByAnotherCopy => Lock is { HeldByAnother: true };

    /// <summary>Claims the folder for this copy of the game (once; later calls return the same lock).</summary>
    public DataFolderLock Claim() => Lock ??= DataFolderLock.Acquire(Path);

    /// <summary>
    /// Why the folder could not be made the last time it was asked for (a file in its place or
    /// above it, a name too long, no permission), or null while it could.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// The path of a file in the folder (the folder is made on first use). A folder that cannot
    /// be made is noted in <see cref="Problem"/> and the path is given all the same: whatever
    /// opens the file then fails as for any file that cannot be written, and the game plays on.
    /// </summary>
    public string File(string name)
    {
        Make();
        return System.IO.Path.Combine(Path, name.TrimStart('/', '\\'));
    }

    /// <summary>Makes the folder when it is not there yet; false, with <see cref="Problem"/> saying why, when it cannot be made.</summary>
    public bool Make()
    {
        try
        {
            Directory.CreateDirectory(Path);
            Problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Problem = e.Message;
        }
        return Problem is null;
    }

    /// <summary>The folder the environment names, else the platform's default.</summary>
    public static string ResolveDefault() => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
        OperatingSystem.IsMacOS(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for a given environment; separated out so every platform's rule can be checked anywhere.</summary>
    public static string Resolve(Func<string, string?> env, bool windows, bool mac, string home)
    {
        string? explicitDir = env("VARNHOLD_DATA_DIR");
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        if (windows)
        {
            string? appData = env("APPDATA");
            return System.IO.Path.Combine(string.IsNullOrEmpty(appData) ? System.IO.Path.Combine(home, "AppData", "Roaming") : appData, "Varnhold");
        }
        if (mac) return System.IO.Path.Combine(home, "Library", "Application Support", "Varnhold");
        string? xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative path.
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "varnhold");
        return System.IO.Path.Combine(home, ".local", "share", "varnhold");
    }
}
