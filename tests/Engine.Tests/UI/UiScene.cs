/*
 * Sets up a headless engine host for UI tests and offers helpers to build objects and inspect what
 * they draw. A test creates the scene, adds a canvas, hangs children below it with Add or
 * AddObject, and calls Frame to advance the host and get the draw list. VerticesOf reads that list
 * per canvas, while Mesh and Area read the built mesh of a single graphic. Disposing the scene
 * disposes the host, so it should outlive the objects in use.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a screen size, and builders for canvases and UI objects.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 540, int height = 960)
    {
        // The host comes first, because the pipeline and the screen are then reached through
        // statics. The pipeline is read once, and Frame keeps using that one.
        Host = new HeadlessHost();
        Pipeline = RenderPipeline.Current;
        Screen.SetSize(width, height);
    }

    public HeadlessHost Host { get; }

    public RenderPipeline Pipeline { get; }

    public Canvas AddCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var so = new SceneObject(name, true);
        Canvas canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Without a GraphicRaycaster the canvas can still draw; pass false where hits on it are
        // not wanted.
        if (raycaster)
        {
            so.AddComponent<GraphicRaycaster>();
        }
        return canvas;
    }

    /// <summary>A child anchored at its parent's centre with the given size and offset.</summary>
    public static T Add<T>(Component parent, string name, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        SceneObject so = AddObject(parent, name, size, position);
        // The component is added last, when parent, size and position are already in place.
        return so.AddComponent<T>();
    }

    public static SceneObject AddObject(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var so = new SceneObject(name, true);
        so.Transform.SetParent(parent.Transform, false);
        so.RectTransform.SizeDelta = size;
        so.RectTransform.AnchoredPosition = position;
        return so;
    }

    /// <summary>
    /// Runs the given number of frames and returns the list as it stands after the last one.
    /// </summary>
    public DrawList Frame(int count = 1)
    {
        Host.Frames(count);
        return Pipeline.List;
    }

    public static Texture SolidTexture(int width, int height, Color32 color)
    {
        var texture = new Texture("solid", width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
        return texture;
    }

    public static Sprite SolidSprite(int width, int height, Vector4 border = default) =>
        new("sprite", SolidTexture(width, height, new Color32(255, 255, 255)), new Rect(0, 0, width, height), border: border);

    /// <summary>The vertices of the draw commands emitted for one source (canvas name).</summary>
    public static UIVertex[] VerticesOf(DrawList list, string source)
    {
        var result = new List<UIVertex>();
        foreach (DrawCommand cmd in list.Commands.Where(c => c.Source == source))
        {
            for (int i = 0; i < cmd.VertexCount; i++)
            {
                // Command vertices are stored in one shared list, so the index is offset by the
                // command's start. Corners come out once per stored vertex, not once per triangle.
                result.Add(list.Vertices[cmd.VertexStart + i]);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// The indices belong in groups of three, one triangle each, and point into the returned
    /// vertices.
    /// </summary>
    public static List<UIVertex> Mesh(Graphic graphic, out List<int> indices)
    {
        var vertices = new List<UIVertex>();
        indices = new List<int>();
        graphic.GetBuiltMesh(vertices, indices);
        return vertices;
    }

    /// <summary>Total area of the triangles of a built mesh.</summary>
    public static float Area(Graphic graphic)
    {
        List<UIVertex> v = Mesh(graphic, out List<int> idx);
        float area = 0f;
        for (int i = 0; i < idx.Count; i += 3)
        {
            Vector3 a = v[idx[i]].Position, b = v[idx[i + 1]].Position, c = v[idx[i + 2]].Position;
            // Half the cross product of two edges, ignoring Z; the absolute value makes winding
            // irrelevant. For (0,0), (0,10), (10,10) it is |0 * 10 - 10 * 10| / 2 = 50.
            // Overlapping triangles count twice.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    public void Dispose() => Host.Dispose();
}
