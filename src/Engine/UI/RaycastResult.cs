using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>One thing under the pointer, as a raycaster found it.</summary>
public struct RaycastResult
{
    /// <summary>The object hit (the graphic's object for UI hits).</summary>
    public SceneObject SceneObject;

    /// <summary>The graphic hit, or null for hits that are not graphics.</summary>
    public Graphic Graphic;

    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster Module;

    /// <summary>Distance along the pointer ray (0 for screen-space canvases).</summary>
    public float Distance;

    /// <summary>Position in the list the raycaster produced.</summary>
    public int Index;

    /// <summary>The graphic's position in its canvas's drawing order (higher is drawn later).</summary>
    public int Depth;

    /// <summary>The sorting layer id of the canvas that draws the hit.</summary>
    public int SortingLayer;

    /// <summary>The sorting order of the canvas that draws the hit.</summary>
    public int SortingOrder;

    /// <summary>Where the drawing of the hit goes among the frame's draw sources (<see cref="Canvas.DrawOrder"/>); higher is on top.</summary>
    public long DrawOrder;

    /// <summary>The pointer position, pixels with the origin at the bottom left.</summary>
    public Vector2 ScreenPosition;

    public Vector3 WorldPosition;

    public Vector3 WorldNormal;

    public readonly bool IsValid => Module != null && SceneObject != null;

    public override readonly string ToString() => $"{SceneObject?.Name} (depth {Depth}, order {SortingOrder})";
}
