namespace Engine.UI;

/// <summary>The enabled raycasters of one host, in the order they were enabled.</summary>
internal sealed class RaycasterSet
{
    public readonly List<BaseRaycaster> Raycasters = new();

    private List<BaseRaycaster> _scratch = new();

    public static RaycasterSet Current => EngineHost.Current?.Service<RaycasterSet>();

    /// <summary>A copy of <see cref="Raycasters"/> in a reused list (a fresh one when a raycast runs inside another).</summary>
    public List<BaseRaycaster> TakeScratch()
    {
        List<BaseRaycaster> list = _scratch ?? new List<BaseRaycaster>();
        _scratch = null;
        list.AddRange(Raycasters);
        return list;
    }

    public void ReturnScratch(List<BaseRaycaster> list)
    {
        list.Clear();
        _scratch = list;
    }
}
