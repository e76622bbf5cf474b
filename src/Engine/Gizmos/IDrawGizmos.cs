namespace Engine.Gizmos;

/// <summary>A component that draws authoring marks (paths, markers, ranges) when the gizmo overlay is on.</summary>
public interface IDrawGizmos
{
    /// <summary>Draws with <see cref="Gizmos"/>; called once a frame while the overlay is on and the component is active and enabled.</summary>
    void OnDrawGizmos();
}
