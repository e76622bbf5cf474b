using Engine.Objects;

namespace Engine.Rendering;

/// <summary>The enabled cameras of one host, in the order they were enabled; behind <see cref="Camera.Main"/> and <see cref="Camera.AllCameras"/>.</summary>
public sealed class CameraRegistry
{
    /// <summary>The tag that marks the main camera's object.</summary>
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> _enabled = new();

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Enabled => _enabled;

    /// <summary>The first enabled camera whose object is tagged <see cref="MainCameraTag"/>, or null.</summary>
    public Camera Main
    {
        get
        {
            foreach (Camera camera in _enabled)
            {
                if (camera.IsAlive() && camera.SceneObject?.Tag == MainCameraTag)
                {
                    return camera;
                }
            }
            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_enabled.Contains(camera))
        {
            _enabled.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _enabled.Remove(camera);
}
