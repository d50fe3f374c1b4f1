using System.Text;
using Varnhold.Platform.Core;

namespace Varnhold.Editor;

/// <summary>Writes a level file whole or not at all.</summary>
public static class LevelFileWriter
{
    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> through a new temporary file of an
    /// unpredictable name in the same folder, flushed to the disk and then moved over the old file;
    /// on a failure the old file stays as it was. A FIFO, device or folder in its place is refused.
    /// </summary>
    public static void Write(string path, string text) => SafeFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
}
