using System.Numerics;
using Engine.Data;
using Engine.Objects;

namespace Brindlewick.Content;

/// <summary>Placement and component access for the editor's templates: the layout of a screen drawn on paper, from each parent's top-left corner.</summary>
internal static class EditorBuilderExtensions
{
    /// <summary>A rect of <paramref name="width"/> x <paramref name="height"/> whose top-left corner is <paramref name="x"/> right of and <paramref name="y"/> below its parent's.</summary>
    public static ObjectBuilder TopLeft(this ObjectBuilder builder, float x, float y, float width, float height) =>
        builder.Rect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>A rect of the given size whose top-right corner is <paramref name="x"/> left of and <paramref name="y"/> below its parent's.</summary>
    public static ObjectBuilder TopRight(this ObjectBuilder builder, float x, float y, float width, float height) =>
        builder.Rect(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-x, -y), new Vector2(width, height), new Vector2(1, 1));

    /// <summary>A rect of the given size centred on its parent's centre, moved by (<paramref name="x"/>, <paramref name="y"/>), y up.</summary>
    public static ObjectBuilder Centre(this ObjectBuilder builder, float x, float y, float width, float height) =>
        builder.Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height), new Vector2(0.5f, 0.5f));

    /// <summary>A rect filling its parent less the given insets.</summary>
    public static ObjectBuilder Stretch(this ObjectBuilder builder, float left, float top, float right, float bottom)
    {
        builder.Rect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        RectTransform rect = builder.Object.RectTransform;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return builder;
    }

    /// <summary>Hands out the object's component <typeparamref name="T"/>.</summary>
    public static ObjectBuilder Get<T>(this ObjectBuilder builder, out T component) where T : Component
    {
        component = builder.Object.GetComponent<T>() ?? throw new InvalidOperationException($"\"{builder.Object.Name}\" has no {typeof(T).Name}");
        return builder;
    }

    /// <summary>Sets fields of the object's component <typeparamref name="T"/>.</summary>
    public static ObjectBuilder Set<T>(this ObjectBuilder builder, Action<T> configure) where T : Component
    {
        T component = builder.Object.GetComponent<T>() ?? throw new InvalidOperationException($"\"{builder.Object.Name}\" has no {typeof(T).Name} to set");
        configure(component);
        return builder;
    }
}
