using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace MapEditor.Tests;

/// <summary>
/// Drives the mouse and the keyboard of a headless host through its input feed, so the editor gets real events
/// from the event system: move, press, release, click an object, drag in steps, hold and release keys, type.
/// </summary>
/// <remarks>Every step feeds its input and runs the frames it needs: one for a move, press, release or held key; two for a key tapped between frames. Positions are screen pixels, origin bottom-left.</remarks>
public sealed class EditorInput
{
    private readonly HeadlessHost _host;

    public EditorInput(HeadlessHost host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public Vector2 Mouse { get; private set; }

    private static InputFeed Feed => Input.Feed;

    /// <summary>The object's rectangle on the screen, through the canvas it is drawn on.</summary>
    public static Rect ScreenRect(SceneObject target)
    {
        Canvas canvas = Canvas.FindCanvasFor(target.Transform) ?? throw new InvalidOperationException($"\"{target.Name}\" is on no canvas");
        return canvas.ScreenRectOf(target.RectTransform);
    }

    /// <summary>The centre of the object's rectangle on the screen.</summary>
    public static Vector2 CentreOf(SceneObject target) => ScreenRect(target).Center;

    /// <summary>The screen point of a point in <paramref name="rect"/>'s local space.</summary>
    public static Vector2 ScreenPoint(RectTransform rect, Vector2 local)
    {
        Canvas canvas = Canvas.FindCanvasFor(rect) ?? throw new InvalidOperationException($"\"{rect.Name}\" is on no canvas");
        Vector3 world = Vector3.Transform(new Vector3(local, 0), rect.LocalToWorldMatrix);
        return RectTransformUtility.WorldToScreenPoint(canvas.Projector, world);
    }

    public void Frames(int count = 1) => _host.Frames(count);

    public void MoveTo(Vector2 screen)
    {
        Move(screen);
        Frames();
    }

    public void Press(int button = 0)
    {
        Feed.MouseButton(button, true);
        Frames();
    }

    public void Release(int button = 0)
    {
        Feed.MouseButton(button, false);
        Frames();
    }

    /// <summary>Moves there, presses and releases: three frames.</summary>
    public void Click(Vector2 screen, int button = 0)
    {
        MoveTo(screen);
        Press(button);
        Release(button);
    }

    public void Click(SceneObject target) => Click(CentreOf(target));

    public void Click(Component target) => Click(target.SceneObject);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and (unless told not to) releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        MoveTo(from);
        Press();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        if (release)
        {
            Release();
        }
    }

    public void HoldKey(KeyCode key)
    {
        Feed.KeyDown(key);
        Frames();
    }

    public void ReleaseKey(KeyCode key)
    {
        Feed.KeyUp(key);
        Frames();
    }

    /// <summary>Taps the key between two frames and runs both.</summary>
    public void Key(KeyCode key)
    {
        Feed.KeyPress(key);
        Frames(2);
    }

    /// <summary>Taps <paramref name="key"/> with the modifiers held.</summary>
    public void Chord(KeyCode key, params KeyCode[] modifiers)
    {
        foreach (KeyCode modifier in modifiers)
        {
            Feed.KeyDown(modifier);
        }
        Frames();
        Key(key);
        foreach (KeyCode modifier in modifiers)
        {
            Feed.KeyUp(modifier);
        }
        Frames();
    }

    /// <summary>Types the text as the keyboard's text input and runs a frame.</summary>
    public void Type(string text)
    {
        Feed.Text(text);
        Frames();
    }

    private void Move(Vector2 screen)
    {
        Mouse = screen;
        Feed.MouseMove(screen);
    }
}
