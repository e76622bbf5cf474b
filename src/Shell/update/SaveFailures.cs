namespace CSF
{
    /// <summary>Tells why a save failed from the file system's exception, and which dialog text names that cause.</summary>
    public static class SaveFailures
    {
        // errno values of Linux and macOS, and the Windows error codes, as .NET reports them in HResult.
        private const int Eperm = 1;
        private const int Eacces = 13;
        private const int Enospc = 28;
        private const int Erofs = 30;
        private const int LinuxEnametoolong = 36;
        private const int MacEnametoolong = 63;
        private const int LinuxEdquot = 122;
        private const int MacEdquot = 69;
        private const int WindowsDiskFull = unchecked((int)0x80070070);
        private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
        private const int WindowsAccessDenied = unchecked((int)0x80070005);
        private const int WindowsWriteProtect = unchecked((int)0x80070013);

        /// <summary>The cause of a save's failure.</summary>
        public static SaveFailure Classify(Exception exception)
        {
            switch (exception)
            {
                case null:
                    return SaveFailure.Other;
                case UnauthorizedAccessException:
                    return SaveFailure.NoPermission;
                case PathTooLongException:
                    return SaveFailure.NameTooLong;
            }
            int code = exception.HResult;
            if (code is Enospc or LinuxEdquot or MacEdquot or WindowsDiskFull or WindowsHandleDiskFull)
            {
                return SaveFailure.NoSpace;
            }
            if (code is Eperm or Eacces or Erofs or WindowsAccessDenied or WindowsWriteProtect)
            {
                return SaveFailure.NoPermission;
            }
            if (code is LinuxEnametoolong or MacEnametoolong)
            {
                return SaveFailure.NameTooLong;
            }
            return exception.InnerException != null ? Classify(exception.InnerException) : SaveFailure.Other;
        }

        /// <summary>The dialog text (with {0} for the file) that names the cause, in the current language.</summary>
        public static string Text(SaveFailure cause) => cause switch
        {
            SaveFailure.NoSpace => VerCheckLang.Version_Save_NoSpace,
            SaveFailure.NoPermission => VerCheckLang.Version_Save_NoPermission,
            SaveFailure.NameTooLong => VerCheckLang.Version_Save_NameTooLong,
            _ => VerCheckLang.Version_Save_Error,
        };
    }
}
