using System.Buffers.Binary;

namespace Varnhold.Tools.Icon;

/// <summary>
/// The icon in the files each system wants: PNGs for Linux's menus, an ICO for the Windows
/// executable and an ICNS for the macOS bundle. Both containers hold PNG images, which Windows
/// (since Vista) and macOS (since 10.7) read.
/// </summary>
public static class IconFiles
{
    /// <summary>The PNG sizes written beside the containers; Linux menus take 48, 128 and 256.</summary>
    public static readonly int[] PngSizes = { 16, 32, 48, 64, 128, 256, 512 };

    /// <summary>Sizes in the ICO: what Explorer shows from small lists to extra-large icons.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The ICNS entries: the type code of each PNG image and its size.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>Writes varnhold-N.png for every PNG size, varnhold.ico and varnhold.icns into <paramref name="folder"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out byte[]? png)) pngs[size] = png = PngFile.Encode(size, size, IconArt.Draw(size));
            return png;
        }

        var written = new List<string>();
        foreach (int size in PngSizes)
        {
            string path = Path.Combine(folder, "varnhold-" + size + ".png");
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }
        string ico = Path.Combine(folder, "varnhold.ico");
        File.WriteAllBytes(ico, Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        written.Add(ico);
        string icns = Path.Combine(folder, "varnhold.icns");
        File.WriteAllBytes(icns, Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size))).ToList()));
        written.Add(icns);
        return written;
    }

    /// <summary>An ICO file of PNG images: a 6-byte header, a 16-byte entry per image, then the images.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        int offset = 6 + 16 * images.Count;
        var file = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        file.Write(head);
        foreach ((int size, byte[] png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), "an ICO image is 1 to 256 pixels, got " + size);
            var entry = new byte[16];
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            file.Write(entry);
            offset += png.Length;
        }
        foreach ((int _, byte[] png) in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>An ICNS file: "icns" and the whole length, then each image as its type code, its length with the 8-byte header, and the PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var file = new MemoryStream();
        var word = new byte[4];
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + images.Sum(i => 8 + i.Png.Length));
        file.Write(word);
        foreach ((string type, byte[] png) in images)
        {
            if (type.Length != 4) throw new ArgumentException("an ICNS type code has four letters, got \"" + type + "\"", nameof(images));
            foreach (char ch in type) file.WriteByte((byte)ch);
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            file.Write(word);
            file.Write(png);
        }
        return file.ToArray();
    }
}
