/*
 * Checks the application icon at three points: a PNG encoded in memory, the files the `icon`
 * command writes, and the icon.png kept in the content folder. ReadPng decodes the narrow PNG form
 * the encoder emits, and the tests compare its result with IconArt.Draw or with the size tables in
 * IconFiles. The tests that run the command work below a folder named anew for each test instance,
 * which Dispose removes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Varnhold.App;
using Varnhold.Tools.Icon;
using Zorvane.Core.ResourceObjectRepository.Utility;
using static Varnhold.Tests.CommandLine.CliRun;

namespace Varnhold.Tests.Release;

public sealed class IconFilesTests : IDisposable
{
    /// <summary>
    /// The name holds a space, so the command is also tried on an output path with one. The folder
    /// is only named here: the ico and icns test relies on the command to make it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", "icon " + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never made the folder also
        // ends quietly here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Reads a PNG as our encoder writes it (one IDAT, no filters), checking every chunk's CRC on the way.</summary>
    private static (int width, int height, byte[] rgba) ReadPng(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "PNG signature");
        int width = 0, height = 0;
        byte[]? idat = null;
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            // A chunk's CRC covers its type and data but not its length field, so the slice starts
            // 4 bytes in and is 4 + length long. The stored CRC follows it.
            ReadOnlySpan<byte> typed = png.Slice(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]), PngFile.Crc32(typed));
            string type = System.Text.Encoding.ASCII.GetString(typed[..4]);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(typed[4..]);
                height = BinaryPrimitives.ReadInt32BigEndian(typed[8..]);
                // The type takes 4 bytes and width and height 8 more, hence offset 12. The five
                // bytes say 8 bits per channel, RGBA, and the zero values for compression, filter
                // method and no interlacing, which the row arithmetic below depends on.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, typed.Slice(12, 5).ToArray());
            }
            else if (type == "IDAT") idat = typed[4..].ToArray();
            // The 12 is the length, type and CRC fields of 4 bytes each. The loop must land
            // exactly on the end of the data, or the last chunk was misread.
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        Assert.NotNull(idat);
        var raw = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress)) z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row is one filter byte and 4 bytes per pixel: a 16 by 16 picture gives 16 * 65 =
        // 1040 bytes.
        Assert.Equal(height * (1 + width * 4), rows.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 stores a row as it is, so the copy below can skip undoing a filter.
            Assert.Equal(0, rows[y * (1 + width * 4)]);
            Array.Copy(rows, y * (1 + width * 4) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void A_png_holds_the_drawn_pixels_with_a_transparent_corner_and_an_opaque_middle(int size)
    {
        byte[] drawn = IconArt.Draw(size);
        (int w, int h, byte[] rgba) = ReadPng(PngFile.Encode(size, size, drawn));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(drawn, rgba);
        // At size 1 the corner and the middle are the same pixel, which cannot be both transparent
        // and opaque.
        if (size < 16) return;
        Assert.Equal(0, rgba[3]);
        // Alpha is the fourth byte of a pixel: for size 16 this is (8 * 16 + 8) * 4 + 3 = 547.
        Assert.Equal(255, rgba[((size / 2) * size + size / 2) * 4 + 3]);
    }

    [Fact]
    public void The_ico_and_icns_point_at_whole_pngs_of_the_sizes_they_name()
    {
        (int code, string stdout, string stderr) = Run("icon", "--out", _dir);
        Assert.Equal(Cli.EXIT_OK, code);
        Assert.Equal("", stderr);
        Assert.Equal(IconFiles.PngSizes.Length + 2, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        byte[] ico = File.ReadAllBytes(Path.Combine(_dir, "varnhold.ico"));
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(IconFiles.IcoSizes[i], size);
            Assert.Equal((size, size), ReadSize(ico.AsSpan(offset, length)));
        }

        byte[] icns = File.ReadAllBytes(Path.Combine(_dir, "varnhold.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8, n = 0;
        // An entry too many would run past the end of IcnsEntries and throw; one too few is caught
        // by the count after the loop.
        while (at < icns.Length)
        {
            (string type, int size) = IconFiles.IcnsEntries[n++];
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            // An entry's length includes its own 8-byte header, so the PNG is 8 shorter while the
            // step to the next entry is the full length.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal((size, size), ReadSize(icns.AsSpan(at + 8, length - 8)));
            at += length;
        }
        Assert.Equal(IconFiles.IcnsEntries.Length, n);

        static (int, int) ReadSize(ReadOnlySpan<byte> png)
        {
            (int w, int h, _) = ReadPng(png);
            return (w, h);
        }
    }

    [Fact]
    public void The_icon_in_the_content_folder_is_the_one_the_code_draws()
    {
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        (int w, int h, byte[] rgba) = ReadPng(File.ReadAllBytes(Path.Combine(content, "icon.png")));
        Assert.Equal((256, 256), (w, h));
        // Pixels are compared, not file bytes, so the same picture compressed differently still
        // passes.
        Assert.True(IconArt.Draw(256).SequenceEqual(rgba), "content/icon.png differs from the drawing: write it anew with `varnhold icon`");
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_failure_with_the_reason()
    {
        Directory.CreateDirectory(_dir);
        // A regular file stands where a parent folder is needed, so making the folder fails
        // whatever the user's permissions.
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        (int code, _, string stderr) = Run("icon", "--out", Path.Combine(file, "icons"));
        Assert.Equal(Cli.EXIT_FAILED, code);
        Assert.StartsWith("varnhold: cannot write the icon into " + Path.Combine(file, "icons"), stderr);
    }
}
