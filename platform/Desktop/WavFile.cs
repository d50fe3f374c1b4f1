namespace Varnhold.Platform.Desktop;

/// <summary>Writes 16-bit mono samples as a WAV file (RIFF, PCM), the one layout every player reads.</summary>
public static class WavFile
{
    /// <summary>The file's bytes: the 44-byte header, then the samples, little-endian.</summary>
    public static byte[] Bytes(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);               // the format chunk's size
        w.Write((short)1);         // PCM
        w.Write((short)1);         // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);   // bytes a second
        w.Write((short)2);         // bytes a sample
        w.Write((short)16);        // bits a sample
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (short s in samples) w.Write(s);
        return bytes;
    }

    /// <summary>Writes the file (its folder is made if missing).</summary>
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Bytes(samples, sampleRate));
    }
}
