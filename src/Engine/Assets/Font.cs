namespace Engine.Assets;

/// <summary>A TrueType or OpenType font file (a face of a collection when <see cref="FaceIndex"/> is set).</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] data, int faceIndex = 0) : base(name)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        FaceIndex = faceIndex;
    }

    public byte[] Data { get; }

    public int FaceIndex { get; }

    /// <summary>Where the file was read from, when it came from disk.</summary>
    public string SourcePath { get; set; }
}
