namespace Glossworks.Engine.Storage;

/// <summary>What kind of trouble a failed write ran into, as far as the platform says.</summary>
public enum StorageFailure { Other, ReadOnly, NoPermission, DiskFull }

/// <summary>
/// Names the cause of a failed file operation in plain words: a read-only disk, missing permission, a
/// full disk, or (for anything else) the platform's own message.
/// </summary>
public static class StorageProblem
{
    // errno values as the runtime reports them in IOException.HResult on Linux and macOS
    private const int EPERM = 1, EACCES = 13, ENOSPC = 28, EROFS = 30, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;
    // the same conditions on Windows
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027),
        WinWriteProtect = unchecked((int)0x80070013), WinAccessDenied = unchecked((int)0x80070005);

    public static StorageFailure Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => StorageFailure.NoPermission,
        IOException io => io.HResult switch
        {
            EROFS or WinWriteProtect => StorageFailure.ReadOnly,
            ENOSPC or EDQUOT_LINUX or WinDiskFull or WinHandleDiskFull => StorageFailure.DiskFull,
            EDQUOT_MAC when OperatingSystem.IsMacOS() => StorageFailure.DiskFull,
            EACCES or EPERM or WinAccessDenied => StorageFailure.NoPermission,
            _ => StorageFailure.Other,
        },
        _ => StorageFailure.Other,
    };

    /// <summary>One sentence for the log and the console: what went wrong and where.</summary>
    public static string Describe(Exception e, string where) => Classify(e) switch
    {
        StorageFailure.ReadOnly => $"{where} is on a read-only disk",
        StorageFailure.NoPermission => $"there is no permission to write in {where}",
        StorageFailure.DiskFull => $"the disk holding {where} is full",
        _ => $"{where} cannot be written ({e.Message})",
    };

    /// <summary>What the player can do about it, as one sentence.</summary>
    public static string Advice(Exception e) => Classify(e) switch
    {
        StorageFailure.ReadOnly => "Move the data folder to a disk that can be written, or start with another --data-dir.",
        StorageFailure.NoPermission => "Give your user the right to write there, or start with another --data-dir.",
        StorageFailure.DiskFull => "Free some space on that disk, or start with another --data-dir.",
        _ => "Check the folder and the disk, or start with another --data-dir.",
    };

    /// <summary>The cause in words for the player, ending the sentence "... could not be saved: " + this.</summary>
    public static string ForPlayer(Exception e) => Classify(e) switch
    {
        StorageFailure.ReadOnly => "the disk is read-only.",
        StorageFailure.NoPermission => "the game may not write to its folder.",
        StorageFailure.DiskFull => "the disk is full.",
        _ => "the disk reported an error.",
    };
}
