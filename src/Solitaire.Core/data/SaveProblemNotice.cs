namespace Solitaire.Core.Data;

/// <summary>A reason the game cannot save: the kind the player is told and the technical reason for the log.</summary>
public sealed record SaveProblemNotice(SaveFailure Failure, string Reason)
{
    // errno values of Unix (ENOSPC, EROFS) and Windows error codes (ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL).
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;

    /// <summary>The kind of a failed write.</summary>
    public static SaveFailure Classify(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is UnauthorizedAccessException)
        {
            return SaveFailure.ReadOnly;
        }

        if (exception is not IOException)
        {
            return SaveFailure.Other;
        }

        var code = exception.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows())
        {
            return code is WindowsDiskFull or WindowsHandleDiskFull ? SaveFailure.DiskFull : SaveFailure.Other;
        }

        return code switch
        {
            NoSpace => SaveFailure.DiskFull,
            ReadOnlyFileSystem => SaveFailure.ReadOnly,
            _ => SaveFailure.Other,
        };
    }
}
