namespace Engine.Typography;

/// <summary>A remembered answer of the font chain for one code point: the face, or none, once looked up.</summary>
internal readonly struct FaceSlot
{
    public FaceSlot(FontFace face)
    {
        Face = face;
        Known = true;
    }

    public FontFace Face { get; }

    public bool Known { get; }
}
