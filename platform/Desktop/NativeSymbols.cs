using System.Runtime.InteropServices;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Finds functions that raylib's own library carries but does not export (the GLFW it is built
/// with), by their names in the library file's symbol table: where the library is loaded comes
/// from a function it does export. Only ELF libraries (Linux) keep such a table; elsewhere, or
/// in a stripped build, nothing is found and the caller does without.
/// </summary>
public static class NativeSymbols
{
    private const uint SHT_SYMTAB = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded library that exports
    /// <paramref name="exported"/>; a name not found is left out.
    /// </summary>
    public static Dictionary<string, IntPtr> Find(string library, string exported, params string[] names)
    {
        var found = new Dictionary<string, IntPtr>();
        if (!OperatingSystem.IsLinux()) return found;
        try
        {
            if (!NativeLibrary.TryLoad(library, typeof(NativeSymbols).Assembly, null, out IntPtr handle)) return found;
            if (!NativeLibrary.TryGetExport(handle, exported, out IntPtr exportedAt)) return found;
            if (dladdr(exportedAt, out DlInfo info) == 0 || info.FileName == IntPtr.Zero) return found;
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path)) return found;
            Dictionary<string, ulong> table = ReadSymbols(File.ReadAllBytes(path), names.Append(exported).ToHashSet());
            if (!table.TryGetValue(exported, out ulong exportedValue)) return found;
            // Every address in the file moves by the same amount when it is loaded.
            long bias = exportedAt.ToInt64() - (long)exportedValue;
            foreach (string name in names)
                if (table.TryGetValue(name, out ulong value) && value != 0)
                    found[name] = new IntPtr((long)value + bias);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                      or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // A library that cannot be read is one without the table.
        }
        return found;
    }

    /// <summary>The values of the wanted function symbols of a 64-bit little-endian ELF file's symbol table.</summary>
    public static Dictionary<string, ulong> ReadSymbols(byte[] elf, HashSet<string> wanted)
    {
        var result = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return result;
        if (elf[4] != 2 || elf[5] != 1) return result;   // 64-bit, little-endian only
        ReadOnlySpan<byte> f = elf;
        ulong shoff = BitConverter.ToUInt64(f[0x28..]);
        int shentsize = BitConverter.ToUInt16(f[0x3A..]);
        int shnum = BitConverter.ToUInt16(f[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (BitConverter.ToUInt32(f[(sh + 4)..]) != SHT_SYMTAB) continue;
            int offset = checked((int)BitConverter.ToUInt64(f[(sh + 0x18)..]));
            int size = checked((int)BitConverter.ToUInt64(f[(sh + 0x20)..]));
            int link = (int)BitConverter.ToUInt32(f[(sh + 0x28)..]);
            int entsize = Math.Max(24, checked((int)BitConverter.ToUInt64(f[(sh + 0x38)..])));
            int strSh = checked((int)shoff + link * shentsize);
            int strOffset = checked((int)BitConverter.ToUInt64(f[(strSh + 0x18)..]));
            for (int s = offset; s + 24 <= offset + size; s += entsize)
            {
                int nameAt = strOffset + (int)BitConverter.ToUInt32(f[s..]);
                int end = f[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(f.Slice(nameAt, end));
                if (!wanted.Contains(name)) continue;
                if ((f[s + 4] & 0xF) != 2) continue;   // functions only
                result[name] = BitConverter.ToUInt64(f[(s + 8)..]);
            }
        }
        return result;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
