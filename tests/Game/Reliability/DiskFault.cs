/*
 * Builds a new exception for a named disk failure, which FailingDiskTests throws through a fake
 * file system or passes to SaveProblem.
 */
namespace Varnhold.Tests.Reliability;

/// <summary>The failures a disk gives, as .NET reports them on Linux and on Windows.</summary>
public static class DiskFault
{
    /// <summary>
    /// The second argument becomes HResult, which tells apart failures that share the IOException
    /// type. The Windows codes exceed int.MaxValue, so the constant casts need unchecked. An
    /// unknown name throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    public static Exception Make(string kind) => kind switch
    {
        "disk full" => new IOException("No space left on device", 28),
        "disk full (Windows)" => new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)),
        "quota exceeded" => new IOException("Disk quota exceeded", 122),
        "access denied" => new UnauthorizedAccessException("Access to the path is denied."),
        "read-only file system" => new IOException("Read-only file system", 30),
        "file locked" => new IOException("The process cannot access the file because it is being used by another process.", 11),
        "file locked (Windows)" => new IOException("The process cannot access the file because it is being used by another process.", unchecked((int)0x80070020)),
        "device error" => new IOException("Input/output error", 5),
        _ => throw new ArgumentException("no fault " + kind),
    };
}
