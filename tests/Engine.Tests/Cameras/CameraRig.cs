/*
 * Builds the camera objects the camera tests share: one main camera driven by a brain, and virtual
 * cameras for it to choose from. Tests create their HeadlessHost before calling either method.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

/// <summary>A main camera with a brain, and virtual cameras placed at given points.</summary>
internal static class CameraRig
{
    public static CameraBrain MainCamera(bool ignoreTimeScale = false, CameraBlendDefinition? blend = null)
    {
        // Tagged before the Camera is added; the tests then find this camera through Camera.Main.
        var obj = new SceneObject("Main Camera") { Tag = CameraRegistry.MainCameraTag };
        obj.AddComponent<Camera>();
        CameraBrain brain = obj.AddComponent<CameraBrain>();
        brain.IgnoreTimeScale = ignoreTimeScale;
        // With no blend given the brain cuts, so a switch is complete within a single frame.
        brain.DefaultBlend = blend ?? new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
        return brain;
    }

    public static VirtualCamera Virtual(string name, int priority, Vector3 at, float orthographicSize = 5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        VirtualCamera camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.OrthographicSize = orthographicSize;
        return camera;
    }
}
