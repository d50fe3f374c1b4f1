using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Varnhold.Platform.Core;

/// <summary>
/// Opens the game's files so that a file put in their place cannot turn a read or a write into
/// something else: only a regular file is opened, never through a symbolic link, and never a FIFO,
/// device, socket or folder (a FIFO would hang the game in the open call, a device would feed it
/// without end). Reads are capped at a size checked before a byte is read. Every refusal is an
/// <see cref="UnsafeFileException"/>, an <see cref="IOException"/>, so that the callers' handling
/// of an unreadable or unwritable file covers it.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The whole of the file at <paramref name="path"/> as UTF-8 text (a byte-order mark dropped),
    /// refused unless it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// True when nothing at all is at <paramref name="path"/>: no file, no folder, not even a link
    /// that points nowhere (which <see cref="File.Exists"/> reports as missing). Never throws; a
    /// path that cannot be looked at counts as missing, and opening it then fails as it should.
    /// </summary>
    public static bool IsMissing(string path)
    {
        try
        {
            return !File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return true;
        }
    }

    /// <summary>
    /// What a failed read of a file says after its name, the same for every file a user names:
    /// "no such file", "is a link, not a regular file", "is over 1,000,000 bytes (…)", "may not be
    /// read (…)". The system's own words stay in brackets where they add something.
    /// </summary>
    public static string WhyUnreadable(Exception e) => e switch
    {
        UnsafeFileException u => u.Problem,
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "may not be read (permission denied)",
        _ => "cannot be read (" + e.Message + ")",
    };

    /// <summary>The bytes of the regular file at <paramref name="path"/>, refused when over <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using FileStream fs = Open(path, Access.Read);
        long length = fs.Length;
        if (length > maxBytes) throw TooLarge(path, length, maxBytes);
        // The length was read once; a file that grows meanwhile is still read no further than the cap.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, total, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(buffer.Length * 2L, 4096)));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, total, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Opens the file for appending (positioned at its end, and readable, so that a line left cut
    /// by a kill can be seen), making it when missing; a link or special file in its place is refused.
    /// </summary>
    public static FileStream OpenAppend(string path) => Open(path, Access.Append);

    /// <summary>
    /// Opens the file for reading and writing, making it when missing, and locks it against every
    /// other opener that asks for a lock (as .NET's own <see cref="FileShare.None"/> does: flock on
    /// Linux and macOS). A link or special file in its place is refused; a file another process has
    /// locked fails with the error of a file in use (EWOULDBLOCK, or a sharing violation on Windows).
    /// </summary>
    public static FileStream OpenLocked(string path)
    {
        FileStream fs;
        try
        {
            if (!_unixCalls) return LockPortable(path);
            fs = Unix.Open(path, Access.ReadWriteCreate);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unixCalls = false;
            return LockPortable(path);
        }
        try
        {
            Unix.Lock(fs, path);
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes a new file beside <paramref name="path"/> with a name no one can guess
    /// (<c>NAME.XXXXXXXXXXXX.tmp</c>), open for writing and shared with nobody. Being new, it is
    /// never a link or another program's file.
    /// </summary>
    public static FileStream CreateTemporary(string path, out string temporary)
    {
        for (int attempt = 0; ; attempt++)
        {
            temporary = TemporaryName(path);
            try
            {
                return new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 8 && Path.Exists(temporary))
            {
                // A clash of 48 random bits: draw again.
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> as the save is written: into a
    /// new temporary file beside it, flushed to the disk, then moved over the old one, so the file
    /// is the old one or the new one and never half of either. A link in its place is replaced by
    /// the file, never written through; a folder, FIFO, device or socket there is refused at once.
    /// </summary>
    /// <exception cref="IOException">The place is refused or a step failed; the old file is as it was and no temporary file is left.</exception>
    public static void WriteAllBytes(string path, byte[] bytes) =>
        ReplaceWith(path, TEMPORARY_SUFFIX, stream =>
        {
            stream.Write(bytes, 0, bytes.Length);
        });

    /// <summary>
    /// Makes the file at <paramref name="path"/> by letting <paramref name="write"/> fill a new
    /// temporary file beside it (named to end in <paramref name="suffix"/>, for writers that go by
    /// the name's ending), then moves it into place as <see cref="WriteAllBytes"/> does.
    /// </summary>
    public static void ReplaceWith(string path, string suffix, Action<FileStream> write)
    {
        string full = Path.GetFullPath(path);
        RefuseSpecial(full);
        string? temp = null;
        try
        {
            using (FileStream stream = CreateTemporary(full, suffix, out temp))
            {
                write(stream);
                // A writer that must name the file itself has closed the stream: it flushed on its own.
                if (stream.CanWrite) stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            if (temp is not null)
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Opens a file a run writes as it goes (a recording) at <paramref name="path"/>, emptied: a
    /// link in its place is removed and a new file made (the link's target is never touched), a
    /// folder, FIFO, device or socket is refused at once.
    /// </summary>
    public static FileStream CreateOutput(string path)
    {
        string full = Path.GetFullPath(path);
        if (RefuseSpecial(full)) File.Delete(full);
        FileStream fs = Open(full, Access.ReadWriteCreate);
        try
        {
            fs.SetLength(0);
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Refuses a place to write that holds something other than a regular file or a link (a
    /// folder, a FIFO that would hang the write, a device, a socket); true when a link is there.
    /// </summary>
    public static bool RefuseSpecial(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return true;
        if (Directory.Exists(path)) throw new UnsafeFileException(path, "is a folder, not a regular file");
        if (!info.Exists) return false;
        string? kind = _unixCalls && OperatingSystem.IsLinux() ? Unix.KindAt(path) : null;
        if (kind is not null) throw new UnsafeFileException(path, "is " + kind + ", not a regular file");
        if (info.Attributes.HasFlag(FileAttributes.Device)) throw new UnsafeFileException(path, "is a device, not a regular file");
        return false;
    }

    /// <summary>True when a regular file is at <paramref name="path"/> itself: not a link to one, a folder, a FIFO or a device.</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            return File.Exists(path) && !RefuseSpecial(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static FileStream CreateTemporary(string path, string suffix, out string temporary)
    {
        if (suffix == TEMPORARY_SUFFIX) return CreateTemporary(path, out temporary);
        for (int attempt = 0; ; attempt++)
        {
            temporary = TemporaryName(path) + suffix;
            try
            {
                return new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 8 && Path.Exists(temporary))
            {
            }
        }
    }

    /// <summary>
    /// Moves the file at <paramref name="path"/> (a link itself, never its target) to the first
    /// free name of <c>path+suffix</c>, <c>path+suffix-2</c>, … and returns that name; an earlier
    /// moved file is never overwritten.
    /// </summary>
    public static string MoveAside(string path, string suffix)
    {
        for (int n = 1; ; n++)
        {
            string target = path + suffix + (n == 1 ? "" : "-" + n);
            if (!IsMissing(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (!IsMissing(target))
            {
                // Taken between the test and the move: try the next name.
            }
        }
    }

    private static FileStream LockPortable(string path)
    {
        OpenPortable(path, Access.Read, checkOnly: true);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/>, as <see cref="CreateTemporary"/> makes.</summary>
    public static string TemporaryName(string path) =>
        path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + TEMPORARY_SUFFIX;

    /// <summary>What every temporary file's name ends in.</summary>
    public const string TEMPORARY_SUFFIX = ".tmp";

    /// <summary>True when <paramref name="name"/> is a temporary name made for <paramref name="fileName"/> by <see cref="TemporaryName"/>.</summary>
    public static bool IsTemporaryOf(string name, string fileName) =>
        name.Length == fileName.Length + 1 + 12 + TEMPORARY_SUFFIX.Length && name.StartsWith(fileName + ".", StringComparison.Ordinal) &&
        name.EndsWith(TEMPORARY_SUFFIX, StringComparison.Ordinal) &&
        name.AsSpan(fileName.Length + 1, 12).IndexOfAnyExcept("0123456789abcdef") < 0;

    /// <summary>The temporary files made for <paramref name="path"/> that are still in its folder (left by a copy that was killed).</summary>
    public static IReadOnlyList<string> TemporariesOf(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        string name = Path.GetFileName(path);
        if (folder is null || !Directory.Exists(folder)) return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFileSystemEntries(folder, name + ".*" + TEMPORARY_SUFFIX)
                .Where(p => IsTemporaryOf(Path.GetFileName(p), name)).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>The size over which a file is refused, as a message says it: "1,000,000 bytes".</summary>
    public static string Bytes(long n) => n.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + (n == 1 ? " byte" : " bytes");

    private static UnsafeFileException TooLarge(string path, long length, long max) =>
        new(path, "is over " + Bytes(max) + " (" + Bytes(length) + (length > max + 1 ? "" : " or more") + "), more than such a file can hold");

    private enum Access { Read, Append, ReadWriteCreate }

    // Cleared when the C library lacks a call (an old or unusual libc): the portable way is used from then on.
    private static bool _unixCalls = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    private static FileStream Open(string path, Access access)
    {
        if (_unixCalls)
        {
            try
            {
                return Unix.Open(path, access);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _unixCalls = false;
            }
        }
        return OpenPortable(path, access);
    }

    // Elsewhere (Windows) the kind of file is looked at before the open, and a link is refused by its attributes.
    private static FileStream OpenPortable(string path, Access access, bool checkOnly = false)
    {
        var info = new FileInfo(path);
        if (info.Exists || Directory.Exists(path))
        {
            if (info.LinkTarget is not null || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) throw new UnsafeFileException(path, "is a link, not a regular file");
            if (info.Attributes.HasFlag(FileAttributes.Directory)) throw new UnsafeFileException(path, "is a folder, not a regular file");
            if (info.Attributes.HasFlag(FileAttributes.Device)) throw new UnsafeFileException(path, "is a device, not a regular file");
        }
        if (checkOnly) return null!;
        return access switch
        {
            Access.Read => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite),
            Access.Append => AtEnd(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 1)),
            _ => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 1),
        };
    }

    private static FileStream AtEnd(FileStream fs)
    {
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    /// <summary>
    /// Linux and macOS: open(2) with O_NOFOLLOW (a link is refused by the kernel, not looked at
    /// first) and O_NONBLOCK (a FIFO opens at once instead of waiting for a writer), then the kind
    /// of what was opened is read from the open descriptor, so nothing swapped in between counts.
    /// </summary>
    private static class Unix
    {
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

        private static int O_RDWR => 2;
        private static int O_NONBLOCK => Mac ? 0x4 : 0x800;
        private static int O_APPEND => Mac ? 0x8 : 0x400;
                private static int O_NOFOLLOW => Mac ? 0x100 : Arm ? 0x8000 : 0x20000;
        private static int O_CLOEXEC => Mac ? 0x1000000 : 0x80000;
        private const int ELOOP_LINUX = 40, ELOOP_MAC = 62, ENOENT = 2, EACCES = 13, EPERM = 1, EISDIR = 21, ENXIO = 6, EEXIST = 17;
        private const int F_GETFL = 3, F_SETFL = 4;
        private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        private static extern int Fcntl(int fd, int cmd, int arg);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
        private static extern int FstatMacArm(int fd, byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        private static extern int FstatMacIntel(int fd, byte[] buffer);

        public static FileStream Open(string path, Access access)
        {
            // A missing file is made first with O_CREAT|O_EXCL (which never follows a link) by .NET
            // itself, so that open(2), a variadic call, is never asked to pass a mode.
            if (access != Access.Read)
            {
                try
                {
                    new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
                }
                catch (IOException e) when (e.HResult == EEXIST)
                {
                }
            }
            int flags = O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC | access switch
            {
                Access.Read => 0,
                Access.Append => O_RDWR | O_APPEND,
                _ => O_RDWR,
            };
            int fd = SysOpen(path, flags, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw FromErrno(path, errno);
            }
            try
            {
                int kind = KindOf(fd, path);
                if (kind != S_IFREG) throw new UnsafeFileException(path, "is " + KindName(kind) + ", not a regular file");
                // Back to blocking reads and writes, as a regular file's are anyway.
                int fl = Fcntl(fd, F_GETFL, 0);
                if (fl >= 0) Fcntl(fd, F_SETFL, fl & ~O_NONBLOCK);
            }
            catch
            {
                Close(fd);
                throw;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                var fs = new FileStream(handle, access == Access.Read ? FileAccess.Read : FileAccess.ReadWrite, bufferSize: 0);
                if (access == Access.Append) fs.Seek(0, SeekOrigin.End);
                return fs;
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        public static void Lock(FileStream fs, string path)
        {
            const int LOCK_EX = 2, LOCK_NB = 4;
            bool added = false;
            SafeFileHandle handle = fs.SafeFileHandle;
            handle.DangerousAddRef(ref added);
            try
            {
                if (Flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno), errno);
                }
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }

        private static Exception FromErrno(string path, int errno)
        {
            if (errno is ELOOP_LINUX or ELOOP_MAC) return new UnsafeFileException(path, "is a link, not a regular file");
            string message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == ENOENT) return new FileNotFoundException("Could not find file '" + path + "': " + message, path) { HResult = errno };
            if (errno is EACCES or EPERM) return new UnauthorizedAccessException("Access to the path '" + path + "' is denied: " + message) { HResult = errno };
            if (errno is EISDIR) return new UnsafeFileException(path, "is a folder, not a regular file");
            if (errno is ENXIO) return new UnsafeFileException(path, "is a FIFO or socket with no one at the other end, not a regular file");
            return new IOException(path + ": " + message, errno);
        }

        private static int KindOf(int fd, string path)
        {
            if (Mac)
            {
                // struct stat with 64-bit inodes: st_dev (4 bytes), then st_mode (2 bytes).
                var st = new byte[256];
                int r = Arm ? FstatMacArm(fd, st) : FstatMacIntel(fd, st);
                if (r != 0) throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
                return BitConverter.ToUInt16(st, 4) & S_IFMT;
            }
            // struct statx has one layout on every Linux architecture; stx_mode is at byte 28.
            var sx = new byte[256];
            const int AT_EMPTY_PATH = 0x1000;
            const uint STATX_TYPE = 1;
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, sx) != 0)
                throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            return BitConverter.ToUInt16(sx, 28) & S_IFMT;
        }

        /// <summary>The kind of what is at <paramref name="path"/> (not following a link) when it is no regular file, link or folder; null otherwise.</summary>
        public static string? KindAt(string path)
        {
            var sx = new byte[256];
            const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100;
            const uint STATX_TYPE = 1;
            if (Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, sx) != 0) return null;
            int kind = BitConverter.ToUInt16(sx, 28) & S_IFMT;
            return kind is S_IFREG or S_IFLNK or S_IFDIR ? null : KindName(kind);
        }

        private static string KindName(int kind) => kind switch
        {
            S_IFDIR => "a folder",
            S_IFIFO => "a FIFO",
            S_IFCHR => "a character device",
            S_IFBLK => "a block device",
            S_IFSOCK => "a socket",
            S_IFLNK => "a link",
            _ => "a special file",
        };
    }
}

/// <summary>A file that is not opened: a link, a FIFO, a device or a folder where a regular file belongs, or one over its size limit.</summary>
public sealed class UnsafeFileException : IOException
{
    public UnsafeFileException(string path, string problem) : base(path + " " + problem)
    {
        FilePath = path;
        Problem = problem;
    }

    /// <summary>The file refused.</summary>
    public string FilePath { get; }

    /// <summary>Why, as "is a FIFO, not a regular file".</summary>
    public string Problem { get; }
}
