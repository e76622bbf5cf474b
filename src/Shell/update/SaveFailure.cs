namespace CSF
{
    /// <summary>Why a downloaded file could not be saved, as the update's dialog names it.</summary>
    public enum SaveFailure
    {
        /// <summary>Any other file system error (a folder in the file's place, a broken disk).</summary>
        Other,

        /// <summary>The disk (or the user's quota) is full.</summary>
        NoSpace,

        /// <summary>The folder cannot be written: no permission, or a read-only file system.</summary>
        NoPermission,

        /// <summary>The name or the whole path is too long for the file system.</summary>
        NameTooLong,
    }
}
