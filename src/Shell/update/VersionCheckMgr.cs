namespace CSF
{
    /// <summary>Makes the device's resources match the resource server before the game starts.</summary>
    public sealed class VersionCheckMgr : BaseMgr<VersionCheckMgr>
    {
        /// <summary>Completes when the resources on the device are current and their locations registered.</summary>
        public Task Check() => Task.FromException(new NotBuiltException("the version check (VersionCheckMgr.Check)"));

        /// <summary>Closes the update screen.</summary>
        public void Close()
        {
        }

        public override void Dispose()
        {
        }
    }
}
