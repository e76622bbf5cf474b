using System.Numerics;
using Engine.Events;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.UserInput;
using TestSupport;

namespace Engine.Tests.Events;

/// <summary>
/// A headless host with a 540 x 960 screen, one screen-space canvas with a raycaster and an event
/// system, and its input driver (mouse and keys, one frame per step). A child placed at
/// offset (x, y) from the canvas centre lies at screen point (270 + x, 480 + y).
/// </summary>
internal sealed class EventScene : IDisposable
{
    public static readonly Vector2 Centre = new(270, 480);

    public EventScene(bool eventSystemComponent = true)
    {
        Host = new HeadlessHost();
        var canvasObject = new SceneObject("Canvas", true);
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        if (eventSystemComponent)
        {
            Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        }
        else
        {
            Events = EventSystem.Current;
        }
        Driver = new InputDriver(Host);
        // Park the mouse away from everything the tests build.
        Driver.MoveTo(new Vector2(1, 1));
    }

    public HeadlessHost Host { get; }

    /// <summary>Moves, presses and releases the mouse and the keys, a frame per step.</summary>
    public InputDriver Driver { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public static InputFeed Feed => Input.Feed;

    public IReadOnlyList<Engine.Logging.LogEntry> Log => Host.Host.MemoryLog.Entries;

    /// <summary>An image (raycast target) of the given size, centred at <paramref name="offset"/> from its parent's centre.</summary>
    public static Image Box(Component parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var so = new SceneObject(name, true);
        so.Transform.SetParent(parent.Transform, false);
        so.RectTransform.SizeDelta = new Vector2(width, height);
        so.RectTransform.AnchoredPosition = new Vector2(x, y);
        return so.AddComponent<Image>();
    }

    public Image Box(string name, float width, float height, float x = 0, float y = 0) => Box(Canvas, name, width, height, x, y);

    public static Vector2 At(float x, float y) => Centre + new Vector2(x, y);

    public void Frame(int count = 1) => Host.Frames(count);

    public void Dispose() => Host.Dispose();
}
