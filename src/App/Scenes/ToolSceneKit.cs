using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Brindlewick.App.Scenes;

/// <summary>The small pieces the tool scenes are built of: built-in sprites, world sprites, a main camera, a one-shot sprite clip.</summary>
internal static class ToolSceneKit
{
    /// <summary>The built-in sprite at <paramref name="path"/> (a packaged picture of the content build).</summary>
    /// <exception cref="InvalidOperationException">It is not among the packaged files (the build writes them beside the executable).</exception>
    public static Sprite Sprite(string path) =>
        BuiltinResources.Load<Sprite>(path) ?? throw new InvalidOperationException($"the built-in picture \"{path}\" is missing from {BuiltinResources.Root}: build the app again");

    /// <summary>The built-in texture at <paramref name="path"/>.</summary>
    public static Texture Texture(string path) =>
        BuiltinResources.Load<Texture>(path) ?? throw new InvalidOperationException($"the built-in picture \"{path}\" is missing from {BuiltinResources.Root}: build the app again");

    /// <summary>A new object under <paramref name="parent"/> (a root when null) at the local position.</summary>
    public static SceneObject Child(Transform parent, string name, Vector3 localPosition = default)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A sprite renderer on a new object, sorted at <paramref name="order"/>.</summary>
    public static SpriteRenderer WorldSprite(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order, Vector3? scale = null)
    {
        SceneObject obj = Child(parent, name, localPosition);
        if (scale is Vector3 s)
        {
            obj.Transform.LocalScale = s;
        }
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>The main camera: orthographic, looking along +z from z -10, with a background colour.</summary>
    public static Camera MainCamera(Color background, float orthographicSize)
    {
        var obj = new SceneObject("Main Camera") { Tag = CameraRegistry.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>A controller that plays <paramref name="frames"/> once and holds the last: its only state, "play".</summary>
    public static SpriteAnimatorController OneShot(string name, IReadOnlyList<Sprite> frames, float frameRate)
    {
        var atlas = new SpriteAtlas(name + "_Atlas");
        var json = new StringBuilder();
        json.Append("{\"format\":\"").Append(SpriteAnimatorControllerJson.Format).Append("\",\"version\":").Append(SpriteAnimatorControllerJson.Version)
            .Append(",\"atlas\":\"").Append(atlas.Name).Append("\",\"parameters\":[],\"clips\":[{\"name\":\"play\",\"frameRate\":")
            .Append(frameRate.ToString(CultureInfo.InvariantCulture)).Append(",\"loop\":false,\"frames\":[");
        for (int i = 0; i < frames.Count; i++)
        {
            string frame = "f" + i.ToString(CultureInfo.InvariantCulture);
            atlas.Add(new Sprite(frame, frames[i].Texture, frames[i].Rect, frames[i].Pivot, frames[i].Border, frames[i].PixelsPerUnit));
            json.Append(i > 0 ? "," : "").Append('"').Append(frame).Append('"');
        }
        json.Append("]}],\"states\":[{\"name\":\"play\",\"clip\":\"play\"}],\"defaultState\":\"play\",\"transitions\":[]}");
        return SpriteAnimatorControllerJson.Read(Encoding.UTF8.GetBytes(json.ToString()), name, (_, n) => n == atlas.Name ? atlas : null);
    }
}
