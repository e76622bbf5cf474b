using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TestSupport;

namespace Shell.Tests.ui;

/// <summary>
/// A headless shell host with a screen-space canvas (540 x 960, one UI unit per pixel) and the
/// mouse driven through its <see cref="InputDriver"/>, so components get real events from the event system.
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
        Driver = new InputDriver(Test.Headless);
    }

    public ShellTestHost Test { get; }

    public SceneObject Canvas { get; }

    /// <summary>Moves, presses and releases the mouse and the keys, a frame per step.</summary>
    public InputDriver Driver { get; }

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

    public void Dispose() => Test.Dispose();
}
