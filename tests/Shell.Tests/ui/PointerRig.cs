using System.Numerics;
using Engine.Data;
using Engine.Maths;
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
    public SceneObject Target(string name, float x, float y, float width, float height) =>
        EngineObject.Instantiate((SceneObject)Build.Panel(name, Color.White).BottomLeft(x, y, width, height), Canvas.Transform);

    public void Frames(int count) => Test.Headless.Frames(count);

    public void Dispose() => Test.Dispose();
}
