/*
 * Packs raw RGBA rows into a complete PNG in memory. Encode checks the sizes, compresses the rows
 * into one buffer, then passes the header and that buffer to Chunk, which frames each piece and
 * seals it with Crc32. Readers need the chunks in the order IHDR, IDAT, IEND. The CRC table is
 * filled once at type initialisation and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Varnhold.Tools.Icon;

/// <summary>Writes RGBA pixels as a PNG file: 8 bits a channel, no filter, zlib-compressed.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The PNG of <paramref name="rgba"/> (rows from the top, 4 bytes a pixel).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("expected " + width * height * 4 + " bytes, got " + rgba.Length, nameof(rgba));

        var raw = new MemoryStream();
        // Disposing the stream writes the last compressed block and the zlib checksum, so raw is
        // complete only after this block ends.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }

        var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // colour type: RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        // The CRC covers the type and the data but not the length, so those two are joined first;
        // for the empty IEND it covers just the four letters.
        byte[] typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        to.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The CRC-32 that PNG chunks carry (ISO 3309, as zip and gzip use).</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first: n = 128 shifts down to 1 in seven steps, and the
            // eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
