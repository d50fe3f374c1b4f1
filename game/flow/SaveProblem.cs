namespace Varnhold.Managers;

/// <summary>
/// What a failed save tells the player: one line, in the player's words, that says what went
/// wrong and that the earlier progress is still there. The disk's failure is read from the
/// exception's type and error code (errno on Linux and macOS, HRESULT on Windows).
/// </summary>
public static class SaveProblem
{
    /// <summary>The end of every failed-save line: nothing earlier was lost.</summary>
    public const string EARLIER_KEPT = " Your earlier progress is kept.";

    /// <summary>The line for a full disk.</summary>
    public const string DISK_FULL = "Progress not saved: the disk is full." + EARLIER_KEPT;

    /// <summary>The line for a data folder the game may not write to.</summary>
    public const string NOT_ALLOWED = "Progress not saved: the game may not write to its data folder." + EARLIER_KEPT;

    /// <summary>The line for a save file held open by another program.</summary>
    public const string IN_USE = "Progress not saved: another program is using the save file." + EARLIER_KEPT;

    /// <summary>The line for a state that no save file can hold (a coin total that is not a number).</summary>
    public const string BAD_STATE = "Progress not saved: the coin total is not a number the save can hold." + EARLIER_KEPT;

    /// <summary>The line for any other failure of the disk.</summary>
    public const string OTHER = "Progress not saved: the save file could not be written." + EARLIER_KEPT;

    // errno values: Linux first, then macOS where it differs.
    private const int ENOSPC = 28, EDQUOT_LINUX = 122, EDQUOT_MAC = 69, EROFS = 30, EACCES = 13, EPERM = 1;
    private const int EWOULDBLOCK_LINUX = 11, EWOULDBLOCK_MAC = 35, ETXTBSY = 26, EBUSY = 16;

    // Windows error codes, as the low word of the HRESULT.
    private const int ERROR_ACCESS_DENIED = 5, ERROR_WRITE_PROTECT = 19, ERROR_SHARING_VIOLATION = 32, ERROR_LOCK_VIOLATION = 33;
    private const int ERROR_HANDLE_DISK_FULL = 39, ERROR_DISK_FULL = 112;

    /// <summary>The player's line for a save that failed with <paramref name="failure"/>.</summary>
    public static string PlayerText(Exception failure)
    {
        Exception e = failure is SaveWriteException { InnerException: { } inner } ? inner : failure;
        if (e is UnauthorizedAccessException) return NOT_ALLOWED;
        if (e is not IOException) return OTHER;
        uint code = unchecked((uint)e.HResult);
        // On Windows the HRESULT is 0x8007xxxx with the Win32 code below; elsewhere .NET puts the raw errno there.
        bool windows = code >> 16 == 0x8007;
        int n = (int)(windows ? code & 0xFFFF : code);
        if (windows)
        {
            return n switch
            {
                ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL => DISK_FULL,
                ERROR_ACCESS_DENIED or ERROR_WRITE_PROTECT => NOT_ALLOWED,
                ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION => IN_USE,
                _ => OTHER,
            };
        }
        return n switch
        {
            ENOSPC or EDQUOT_LINUX or EDQUOT_MAC => DISK_FULL,
            EROFS or EACCES or EPERM => NOT_ALLOWED,
            EWOULDBLOCK_LINUX or EWOULDBLOCK_MAC or ETXTBSY or EBUSY => IN_USE,
            _ => OTHER,
        };
    }
}
