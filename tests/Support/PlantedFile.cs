using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Varnhold.Tests.Files;

/// <summary>
/// Puts something other than a regular file where the game keeps one, as a hostile user or a
/// broken disk might: a link to a file outside the game's folders, a link to nowhere, a FIFO, a
/// folder, and (as root, who may make one) a character device. Every kind keeps a file outside,
/// <see cref="Outside"/>, whose bytes must never change, and <see cref="Nowhere"/>, which must never
/// come to exist.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedFile : IDisposable
{
    public const string LINK_OUT = "link to a file outside";
    public const string LINK_NOWHERE = "link to nowhere";
    public const string FIFO = "FIFO";
    public const string FOLDER = "folder";
    public const string DEVICE = "character device";

    /// <summary>What the outside file holds; it must still hold it afterwards.</summary>
    public const string OUTSIDE_TEXT = "a file that is not the game's\n";

    private readonly string _outsideDir;

    private PlantedFile(string path, string kind)
    {
        Path = path;
        Kind = kind;
        _outsideDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varnhold-outside", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_outsideDir);
        Outside = System.IO.Path.Combine(_outsideDir, "precious.txt");
        Nowhere = System.IO.Path.Combine(_outsideDir, "nowhere.txt");
        File.WriteAllText(Outside, OUTSIDE_TEXT);
    }

    public string Path { get; }
    public string Kind { get; }
    public string Outside { get; }
    public string Nowhere { get; }

    /// <summary>The kinds this machine can make (a device needs root).</summary>
    public static IEnumerable<string> Kinds()
    {
        yield return LINK_OUT;
        yield return LINK_NOWHERE;
        yield return FIFO;
        yield return FOLDER;
        if (CanMakeDevice.Value) yield return DEVICE;
    }

    // Root in a container may lack the capability to make devices: tried once.
    private static readonly Lazy<bool> CanMakeDevice = new(() =>
    {
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux()) return false;
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varnhold-mknod-" + Guid.NewGuid().ToString("N"));
        bool made = mknod(probe, 0x2000 | 0x1B6, 0x103) == 0;
        if (made) File.Delete(probe);
        return made;
    });

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>, whose folder must exist.</summary>
    public static PlantedFile Make(string path, string kind)
    {
        var p = new PlantedFile(path, kind);
        switch (kind)
        {
            case LINK_OUT: File.CreateSymbolicLink(path, p.Outside); break;
            case LINK_NOWHERE: File.CreateSymbolicLink(path, p.Nowhere); break;
            case FIFO:
                if (mkfifo(path, 0x1B6) != 0) throw new IOException("mkfifo " + path + ": errno " + Marshal.GetLastPInvokeError());
                break;
            case FOLDER: Directory.CreateDirectory(path); break;
            case DEVICE:
                // The same device as /dev/null (1, 3).
                if (mknod(path, 0x2000 | 0x1B6, 0x103) != 0) throw new IOException("mknod " + path + ": errno " + Marshal.GetLastPInvokeError());
                break;
            default: throw new ArgumentException(kind);
        }
        return p;
    }

    /// <summary>Checks that nothing outside was written: the outside file is as it was and nowhere is still nowhere.</summary>
    public void AssertOutsideUntouched()
    {
        Assert.Equal(OUTSIDE_TEXT, File.ReadAllText(Outside));
        Assert.False(File.Exists(Nowhere), Nowhere + " was made through a link");
    }

    /// <summary>Runs <paramref name="body"/> with a time limit: what hangs on a FIFO fails the test instead of the run.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> body)
    {
        var task = Task.Factory.StartNew(body, TaskCreationOptions.LongRunning);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("still running after " + seconds + " s: it hangs");
        return task.Result;
    }

    public static void WithinSeconds(double seconds, Action body) => WithinSeconds(seconds, () => { body(); return 0; });

    public void Dispose()
    {
        try { Directory.Delete(_outsideDir, true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int mknod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode, ulong dev);

    /// <summary>Runs a command and fails the test when it does not succeed.</summary>
    public static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(file + " " + string.Join(" ", args) + ": " + err);
    }
}

/// <summary>
/// A small file system of its own mounted over a folder (root on Linux: tmpfs with a size), so
/// that a disk really fills up under the game.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SmallDisk : IDisposable
{
    private readonly string _path;

    private SmallDisk(string path) => _path = path;

    /// <summary>True where a tmpfs can be mounted (root on Linux with the capability to mount, tried once).</summary>
    public static bool CanMount => Mountable.Value;

    private static readonly Lazy<bool> Mountable = new(() =>
    {
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux()) return false;
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varnhold-mount-" + Guid.NewGuid().ToString("N"));
        try
        {
            Mount(probe, 16).Dispose();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    });

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> over <paramref name="path"/> (which it empties for as long as it is mounted).</summary>
    public static SmallDisk Mount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        PlantedFile.Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", path);
        return new SmallDisk(path);
    }

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        string filler = System.IO.Path.Combine(_path, "filler");
        using var fs = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
        }
        try
        {
            while (true) fs.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        try
        {
            PlantedFile.Run("umount", "-l", _path);
        }
        catch (InvalidOperationException)
        {
        }
    }
}
