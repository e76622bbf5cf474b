/*
 * Drives an immediate-mode panel with simulated mouse input and checks the button, the toggle and
 * what is drawn. Setup loads a scene holding one Panel, the InputDriver moves and presses the
 * mouse, and the panel's fields record what its controls returned during OnGui.
 */
using System.Numerics;
using Engine.Immediate;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Immediate;

[Collection("Engine")]
public sealed class GuiTests
{
    private sealed class Panel : Behaviour
    {
        public int Clicks;
        public bool Toggled;

        protected override void OnGui()
        {
            Gui.Box(new Rect(0, 0, 200, 120), "Panel");
            if (Gui.Button(new Rect(10, 30, 100, 40), "Go"))
            {
                Clicks++;
            }
            // The control keeps no state itself: the current value goes in and the new one comes
            // back, so the panel has to store it.
            Toggled = Gui.Toggle(new Rect(10, 80, 150, 24), Toggled, "Option");
        }
    }

    private static (HeadlessHost, Panel) Setup()
    {
        var headless = new HeadlessHost();
        headless.Host.Scenes.Register("gui", _ => new SceneObject("panel").AddComponent<Panel>());
        headless.Host.Scenes.Load("gui");
        // The factory creates a single object, so the panel sits on the first root. The caller has
        // to dispose the returned host.
        Panel panel = headless.Host.Scenes.ActiveScene.RootObjects[0].GetComponent<Panel>();
        return (headless, panel);
    }

    // GUI rectangles are top-left based; the mouse is bottom-left based.
    private static Vector2 Mouse(float guiX, float guiY) => new(guiX, 960 - guiY);

    [Fact]
    public void ButtonReportsAClickWhenPressAndReleaseAreOverIt()
    {
        var (headless, panel) = Setup();
        using (headless)
        {
            var input = new InputDriver(headless);
            // GUI point (50, 50) becomes mouse (50, 910) and lies inside the button, which spans
            // 10 to 110 across and 30 to 70 down.
            input.PressAt(Mouse(50, 50));
            input.Release();
            input.Frames();
            Assert.Equal(1, panel.Clicks);
        }
    }

    [Fact]
    public void APressThatBeganElsewhereIsNoClickAndTheToggleFlipsOnRelease()
    {
        var (headless, panel) = Setup();
        using (headless)
        {
            var input = new InputDriver(headless);
            // Pressed outside the panel and released over the button, so only the release matches.
            input.PressAt(Mouse(300, 300));
            input.ReleaseAt(Mouse(50, 50));
            input.Frames();
            Assert.Equal(0, panel.Clicks);

            // Inside the toggle, which spans 10 to 160 across and 80 to 104 down.
            input.PressAt(Mouse(20, 92));
            input.Release();
            input.Frames();
            Assert.True(panel.Toggled);
        }
    }

    [Fact]
    public void ControlsDrawOnTopWithTheirText()
    {
        var (headless, _) = Setup();
        using (headless)
        {
            headless.Frames(2);
            DrawList list = RenderPipeline.Current.List;
            Assert.NotEmpty(list.Commands);
            Assert.All(list.Commands, c => Assert.Equal("gui", c.Source));
            // A command with a texture is taken as the sign that text was drawn.
            Assert.Contains(list.Commands, c => c.Texture != null);
        }
    }
}
