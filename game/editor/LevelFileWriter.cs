using System.Text;
using Varnhold.Platform.Core;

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
        string? temp = null;
        try
        {
            using (FileStream stream = SafeFile.CreateTemporary(full, out temp))
            {
                byte[] bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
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
}
