using System.Diagnostics;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Makes a folder really read-only for a while. Root may write into a folder whatever its mode,
/// so as root the folder is marked immutable (<c>chattr +i</c>) or mounted read-only over itself
/// (a bind mount); any other user takes away its write permission.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    public const string IMMUTABLE = "immutable (chattr +i)";
    public const string READ_ONLY_MOUNT = "read-only bind mount";
    public const string NO_WRITE_PERMISSION = "no write permission (chmod a-w)";

    private readonly string _path;
    private readonly string _kind;

    private ReadOnlyFolder(string path, string kind)
    {
        _path = path;
        _kind = kind;
    }

    /// <summary>The ways this machine can make a folder read-only for the user the tests run as.</summary>
    public static IEnumerable<object[]> Kinds()
    {
        if (Environment.IsPrivilegedProcess)
        {
            yield return new object[] { IMMUTABLE };
            if (OperatingSystem.IsLinux()) yield return new object[] { READ_ONLY_MOUNT };
        }
        else yield return new object[] { NO_WRITE_PERMISSION };
    }

    /// <summary>Makes <paramref name="path"/> read-only in the given way until disposed.</summary>
    public static ReadOnlyFolder Make(string path, string kind)
    {
        switch (kind)
        {
            case IMMUTABLE:
                Run("chattr", "+i", path);
                break;
            case READ_ONLY_MOUNT:
                Run("mount", "--bind", path, path);
                try
                {
                    Run("mount", "-o", "remount,bind,ro", path);
                }
                catch
                {
                    Run("umount", path);
                    throw;
                }
                break;
            case NO_WRITE_PERMISSION:
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            default:
                throw new ArgumentException("no way " + kind);
        }
        return new ReadOnlyFolder(path, kind);
    }

    public void Dispose()
    {
        switch (_kind)
        {
            case IMMUTABLE: Run("chattr", "-i", _path); break;
            case READ_ONLY_MOUNT: Run("umount", _path); break;
            default: File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); break;
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " " + string.Join(' ', args) + " failed (" + p.ExitCode + "): " + err.Trim());
    }
}
