namespace Engine.Rendering;

/// <summary>The commands one draw source added to a <see cref="DrawList"/>; their vertex and index ranges are the commands' own.</summary>
public readonly record struct DrawSegment(object Source, int CommandStart, int CommandCount);
