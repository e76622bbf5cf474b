using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;

namespace Brindlewick.App.Scenes;

/// <summary>
/// A picture behind everything a camera shows (a sky): a child of the camera, scaled each frame to cover its view
/// with room to spare, so it never shows an edge while the camera zooms.
/// </summary>
internal sealed class CameraBackdrop : Behaviour
{
    /// <summary>How much larger than the view the picture is.</summary>
    private const float Margin = 1.6f;

    public Camera Camera;

    protected override void LateUpdate()
    {
        SpriteRenderer renderer = SceneObject.GetComponent<SpriteRenderer>();
        if (Camera == null || renderer?.Sprite == null)
        {
            return;
        }
        float height = Camera.OrthographicSize * 2f * Margin;
        float width = height * Camera.Aspect;
        Vector2 size = renderer.Sprite.Size / renderer.Sprite.PixelsPerUnit;
        Transform.LocalScale = new Vector3(width / size.X, height / size.Y, 1f);
    }

    /// <summary>Puts <paramref name="sprite"/> behind everything <paramref name="camera"/> shows.</summary>
    public static CameraBackdrop Add(Camera camera, Sprite sprite, int order)
    {
        SpriteRenderer renderer = ToolSceneKit.WorldSprite(camera.Transform, "Backdrop", sprite, new Vector3(0f, 0f, 50f), order);
        CameraBackdrop backdrop = renderer.SceneObject.AddComponent<CameraBackdrop>();
        backdrop.Camera = camera;
        return backdrop;
    }
}
