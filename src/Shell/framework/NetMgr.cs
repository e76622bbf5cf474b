namespace CSF
{
    /// <summary>The network manager; it holds nothing of its own yet.</summary>
    public sealed class NetMgr : BaseMgr<NetMgr>
    {
    }
}
