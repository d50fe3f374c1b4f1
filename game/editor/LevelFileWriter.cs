using System.Security.Cryptography;
using System.Text;

namespace Varnhold.Editor;

/// <summary>Writes a level file whole or not at all.</summary>
public static class LevelFileWriter
{
    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> through a new temporary file of an
    /// unpredictable name in the same folder (created, never opened if it exists), flushed to the
    /// disk and then moved over the old file; on a failure the old file stays as it was.
    /// </summary>
    public static void Write(string path, string text)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
