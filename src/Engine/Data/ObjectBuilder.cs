using System.Numerics;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Fluent authoring of a detached scene object tree; every call changes the object at once and returns the builder.
/// </summary>
/// <remarks>The tree stays out of every scene, so no behaviour wakes while it is built; write it with
/// <see cref="TemplateWriter"/> or copy it with <see cref="EngineObject.Instantiate{T}"/>.</remarks>
public sealed class ObjectBuilder
{
    internal ObjectBuilder(SceneObject obj)
    {
        Object = obj;
    }

    /// <summary>The object being built.</summary>
    public SceneObject Object { get; }

    public static implicit operator SceneObject(ObjectBuilder builder) => builder?.Object;

    /// <summary>Gives the object a rect transform (keeping its children) laid out by these values.</summary>
    public ObjectBuilder Rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        RectTransform rect = EnsureRect();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        if (pivot.HasValue)
        {
            rect.Pivot = pivot.Value;
        }
        return this;
    }

    /// <summary>A rect transform filling its parent exactly.</summary>
    public ObjectBuilder Stretch()
    {
        EnsureRect().StretchToParent();
        return this;
    }

    /// <summary>A rect transform filling its parent less the given insets, in UI units.</summary>
    public ObjectBuilder Stretch(float left, float top, float right, float bottom)
    {
        RectTransform rect = EnsureRect();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>
    /// A rect transform of <paramref name="width"/> x <paramref name="height"/> whose top-left corner sits
    /// <paramref name="x"/> right of and <paramref name="y"/> below its parent's top-left corner, in UI units:
    /// the layout of a screen drawn on paper.
    /// </summary>
    public ObjectBuilder TopLeft(float x, float y, float width, float height) =>
        Rect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>
    /// A rect transform of <paramref name="width"/> x <paramref name="height"/> whose bottom-left corner sits at
    /// (<paramref name="x"/>, <paramref name="y"/>) from its parent's bottom-left corner (y up): screen pixels on a
    /// canvas of one unit per pixel.
    /// </summary>
    public ObjectBuilder BottomLeft(float x, float y, float width, float height) =>
        Rect(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);

    /// <summary>A rect transform of the given size centred on its parent's centre, moved by (<paramref name="x"/>, <paramref name="y"/>) (y up).</summary>
    public ObjectBuilder Centre(float x, float y, float width, float height) =>
        Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height), new Vector2(0.5f, 0.5f));

    public ObjectBuilder Position(Vector3 localPosition)
    {
        Object.Transform.LocalPosition = localPosition;
        return this;
    }

    public ObjectBuilder Rotation(Quaternion localRotation)
    {
        Object.Transform.LocalRotation = localRotation;
        return this;
    }

    public ObjectBuilder Scale(Vector3 localScale)
    {
        Object.Transform.LocalScale = localScale;
        return this;
    }

    public ObjectBuilder Layer(int layer)
    {
        Object.Layer = layer;
        return this;
    }

    public ObjectBuilder Tag(string tag)
    {
        Object.Tag = tag;
        return this;
    }

    public ObjectBuilder Active(bool active)
    {
        Object.SetActive(active);
        return this;
    }

    /// <summary>Adds a component and lets <paramref name="configure"/> set its fields.</summary>
    public ObjectBuilder With<T>(Action<T> configure = null) where T : Component, new() => With(out T _, configure);

    /// <summary>Adds a component and hands it out, so other parts of the tree can refer to it.</summary>
    public ObjectBuilder With<T>(out T component, Action<T> configure = null) where T : Component, new()
    {
        component = Object.AddComponent<T>();
        configure?.Invoke(component);
        return this;
    }

    /// <summary>Sets fields of the object's component <typeparamref name="T"/>, one a preset added.</summary>
    /// <exception cref="InvalidOperationException">The object has no such component.</exception>
    public ObjectBuilder Set<T>(Action<T> configure) where T : Component
    {
        ArgumentNullException.ThrowIfNull(configure);
        T component = Object.GetComponent<T>() ?? throw new InvalidOperationException($"\"{Object.Name}\" has no {typeof(T).Name} to set");
        configure(component);
        return this;
    }

    /// <summary>Hands out the object's component <typeparamref name="T"/> (one a preset added), so other parts of the tree can refer to it.</summary>
    public ObjectBuilder Get<T>(out T component) where T : Component
    {
        component = Object.GetComponent<T>() ?? throw new InvalidOperationException($"\"{Object.Name}\" has no {typeof(T).Name}");
        return this;
    }

    /// <summary>Runs <paramref name="configure"/> on the object itself, for anything the builder has no call for.</summary>
    public ObjectBuilder Do(Action<SceneObject> configure)
    {
        ArgumentNullException.ThrowIfNull(configure);
        configure(Object);
        return this;
    }

    /// <summary>Appends a child, keeping its local values.</summary>
    public ObjectBuilder Child(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Scene != null)
        {
            throw new ArgumentException($"\"{child.Name}\" is in a scene; a built tree takes detached objects only", nameof(child));
        }
        child.Transform.SetParent(Object.Transform, worldPositionStays: false);
        return this;
    }

    public ObjectBuilder Child(ObjectBuilder child) => Child(child?.Object);

    /// <summary>Appends several children, in order.</summary>
    public ObjectBuilder Children(params ObjectBuilder[] children)
    {
        foreach (ObjectBuilder child in children)
        {
            Child(child);
        }
        return this;
    }

    private RectTransform EnsureRect() => Object.RectTransform ?? (RectTransform)Object.AddComponent(typeof(RectTransform));
}
