using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace Shell.Tests.ui;

/// <summary>
/// A headless shell host with a screen-space canvas (540 x 960, one UI unit per pixel) and the
/// mouse driven through the input feed, so components get real events from the event system.
/// </summary>
internal sealed class PointerRig : IDisposable
{
    public PointerRig(float fixedStep = 1f / 60f)
    {
        Test = new ShellTestHost();
        Test.Host.Options.FixedStep = fixedStep;
        Test.Host.Scenes.Register("pointer", _ => { });
        Test.Host.Scenes.Load("pointer");
        var canvasObject = new SceneObject("Canvas", isRect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        Canvas = canvasObject;
    }

    public ShellTestHost Test { get; }

    public SceneObject Canvas { get; }

    public Vector2 Mouse { get; private set; }

    /// <summary>An image that catches the pointer, covering the given screen pixels (origin bottom-left).</summary>
    public SceneObject Target(string name, float x, float y, float width, float height)
    {
        var go = new SceneObject(name, isRect: true);
        go.Transform.SetParent(Canvas.Transform, false);
        RectTransform rt = go.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        go.AddComponent<Image>();
        return go;
    }

    public void Frames(int count) => Test.Headless.Frames(count);

    /// <summary>Moves the mouse and runs one frame.</summary>
    public void MoveTo(float x, float y)
    {
        Mouse = new Vector2(x, y);
        Input.Feed.MouseMove(Mouse);
        Frames(1);
    }

    /// <summary>Moves the mouse there, presses the left button and runs one frame.</summary>
    public void Press(float x, float y)
    {
        Mouse = new Vector2(x, y);
        Input.Feed.MouseMove(Mouse);
        Input.Feed.MouseButton(0, true);
        Frames(1);
    }

    /// <summary>Releases the left button where the mouse is and runs one frame.</summary>
    public void Release()
    {
        Input.Feed.MouseButton(0, false);
        Frames(1);
    }

    /// <summary>Moves the mouse there, releases the left button in the same frame, and runs it.</summary>
    public void ReleaseAt(float x, float y)
    {
        Mouse = new Vector2(x, y);
        Input.Feed.MouseMove(Mouse);
        Input.Feed.MouseButton(0, false);
        Frames(1);
    }

    public void KeyPress(KeyCode key)
    {
        Input.Feed.KeyPress(key);
        Frames(2);
    }

    public void Dispose() => Test.Dispose();
}
