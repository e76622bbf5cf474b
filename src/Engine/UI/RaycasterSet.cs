namespace Engine.UI;

/// <summary>The enabled raycasters of one host, in the order they were enabled.</summary>
internal sealed class RaycasterSet
{
    public readonly List<BaseRaycaster> Raycasters = new();

    public static RaycasterSet Current => EngineHost.Current?.Service<RaycasterSet>();
}
