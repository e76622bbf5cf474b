namespace Engine.Typography;

/// <summary>A discovered face: file, face index inside a collection, and the languages it was picked for.</summary>
internal sealed record FontFileEntry(string Path, int FaceIndex, IReadOnlyList<string> Languages);
