namespace Engine.Rendering;

/// <summary>The commands one draw source added to a <see cref="DrawList"/>, with the vertex and index ranges they use.</summary>
public readonly record struct DrawSegment(object Source, int CommandStart, int CommandCount, int VertexStart, int VertexCount, int IndexStart, int IndexCount);
