using System.Numerics;
using Engine.Typography;

namespace Engine.Immediate;

/// <summary>Per-host state of the immediate-mode GUI: where the current press began, and the text generator its labels share.</summary>
internal sealed class GuiState
{
    public int PressFrame = -1;
    public Vector2 PressPosition;
    public bool Pressed;

    /// <summary>Lays out every label of the GUI, frame after frame, keeping its working storage.</summary>
    public readonly TextGenerator Text = new();

    /// <summary>The last label's layout, filled again in place by the next.</summary>
    public TextLayout Layout;
}
