namespace Engine.Rendering;

/// <summary>Something that contributes geometry to the frame's draw list (a canvas, the GUI overlay).</summary>
public interface IDrawSource
{
    /// <summary>Sources are drawn in ascending order; equal keys keep registration order.</summary>
    long DrawOrder { get; }

    /// <summary>Appends this source's geometry for the current frame.</summary>
    void Emit(DrawList list);
}
