using System.Numerics;

namespace Engine.Immediate;

/// <summary>Per-host state of the immediate-mode GUI: where the current press began.</summary>
internal sealed class GuiState
{
    public int PressFrame = -1;
    public Vector2 PressPosition;
    public bool Pressed;
}
