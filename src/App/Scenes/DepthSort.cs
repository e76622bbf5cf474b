using Engine.Objects;
using Engine.Rendering;

namespace Brindlewick.App.Scenes;

/// <summary>For scenes seen from above at a slant: things lower on the screen are nearer, so the renderers below this object draw over those above it.</summary>
internal sealed class DepthSort : Behaviour
{
    /// <summary>Added to every order, to keep the sorted things above the ground.</summary>
    public int BaseOrder = 1000;

    private Renderer[] _renderers;

    protected override void LateUpdate()
    {
        _renderers ??= SceneObject.GetComponentsInChildren<Renderer>(true);
        int order = BaseOrder - (int)(Transform.Position.Y * 100f);
        foreach (Renderer renderer in _renderers)
        {
            renderer.SortingOrder = order;
        }
    }
}
