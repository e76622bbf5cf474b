using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;
using TestSupport;

namespace MapEditor.Tests;

/// <summary>What the editor tests add to the input driver: points inside a rectangle, clicks on components, key chords.</summary>
public static class EditorPointer
{
    /// <summary>The screen point (pixels, origin bottom-left) of a point in <paramref name="rect"/>'s local space.</summary>
    public static Vector2 ScreenPoint(RectTransform rect, Vector2 local)
    {
        Canvas canvas = Canvas.FindCanvasFor(rect) ?? throw new InvalidOperationException($"\"{rect.Name}\" is on no canvas");
        Vector3 world = Vector3.Transform(new Vector3(local, 0), rect.LocalToWorldMatrix);
        return RectTransformUtility.WorldToScreenPoint(canvas.Projector, world);
    }

    /// <summary>Clicks the centre of the component's object.</summary>
    public static void Click(this InputDriver input, Component target) => input.Click(target.SceneObject);

    /// <summary>Taps <paramref name="key"/> while <paramref name="modifiers"/> are held.</summary>
    public static void Chord(this InputDriver input, KeyCode key, params KeyCode[] modifiers)
    {
        foreach (KeyCode modifier in modifiers)
        {
            Input.Feed.KeyDown(modifier);
        }
        input.Frames();
        input.Key(key);
        foreach (KeyCode modifier in modifiers)
        {
            Input.Feed.KeyUp(modifier);
        }
        input.Frames();
    }
}
