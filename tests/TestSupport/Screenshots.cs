using Engine.Maths;
using Engine.Objects;
using Engine.UI;

namespace TestSupport;

/// <summary>Where screen tests write their screenshots (artifacts/screenshots) and where objects are on the screen.</summary>
public static class Screenshots
{
    /// <summary>The folder of every screenshot the tests write.</summary>
    public static string Folder => RepoRoot.Artifacts("screenshots");

    /// <summary>The path of the screenshot <paramref name="name"/>, its folder made and any older file of that name removed.</summary>
    public static string Fresh(string name)
    {
        string path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        return path;
    }

    /// <summary>The object's rectangle on the screen (pixels, origin bottom-left), through the canvas it is drawn on.</summary>
    public static Rect ScreenRect(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Canvas canvas = Canvas.FindCanvasFor(target.Transform)
            ?? throw new InvalidOperationException($"\"{target.Name}\" is on no canvas");
        return canvas.ScreenRectOf(target.RectTransform);
    }
}
