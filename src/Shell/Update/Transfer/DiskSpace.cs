namespace Shell.Update.Transfer;

/// <summary>Tells a full disk (or a used-up quota) apart from other write failures.</summary>
public static class DiskSpace
{
    private const int Enospc = 28, Edquot = 122;
    private const int ErrorHandleDiskFull = 0x27, ErrorDiskFull = 0x70;

    public static bool IsFull(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is not IOException) continue;
            int h = x.HResult;
            if (h is Enospc or Edquot) return true;
            if ((h & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000) && (h & 0xFFFF) is ErrorHandleDiskFull or ErrorDiskFull) return true;
        }
        return false;
    }
}
