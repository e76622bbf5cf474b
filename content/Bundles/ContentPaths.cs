using Engine.Assets;

namespace Brindlewick.Content;

/// <summary>How content sources are named in messages, and reading image files for content.</summary>
public static class ContentPaths
{
    /// <summary>Folder that messages name files relative to (the repository root); the current folder by default.</summary>
    public static string Root { get; set; }

    /// <summary>The folder of the signing key pair the build uses; null for the developer's per-user folder.</summary>
    public static string KeyFolder { get; set; }

    /// <summary>A file path as messages show it: relative to <see cref="Root"/> when inside it, with "/" separators.</summary>
    public static string Describe(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "(content code)";
        }
        string full = Path.GetFullPath(path);
        string root = Path.GetFullPath(Root ?? Directory.GetCurrentDirectory());
        string relative = Path.GetRelativePath(root, full);
        bool inside = !relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative);
        return (inside ? relative : full).Replace('\\', '/');
    }

    /// <summary>Reads an image file (PNG, JPEG, BMP or TGA) as a picture.</summary>
    /// <exception cref="ContentException">The file cannot be read or is not a readable image; the message names it.</exception>
    public static ArtImage DecodeImage(string path)
    {
        byte[] bytes = ReadFile(path);
        Texture texture;
        try
        {
            texture = Texture.Decode(Path.GetFileName(path), bytes);
        }
        catch (InvalidDataException ex)
        {
            throw new ContentException(Describe(path), "broken image: " + ex.Message, ex);
        }
        return ArtImage.FromRgba(texture.Width, texture.Height, texture.Pixels);
    }

    /// <summary>Reads a content file; a missing or unreadable file is a <see cref="ContentException"/> naming it.</summary>
    public static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Describe(path), "cannot be read: " + ex.Message, ex);
        }
    }
}
