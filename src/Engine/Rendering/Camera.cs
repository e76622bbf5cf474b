using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A camera looking along its transform's forward axis (+z), orthographic or perspective; maps
/// screen pixels (origin bottom-left) to world space and back.
/// </summary>
public sealed class Camera : Behaviour, IScreenProjector
{
    private static readonly List<Camera> s_enabled = new();

    public bool orthographic = true;

    /// <summary>Half the visible height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    public int cullingMask = -1;

    /// <summary>Normalised viewport rectangle on the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera whose object is tagged "MainCamera".</summary>
    public static Camera main => s_enabled.FirstOrDefault(c => c.SceneObject?.Tag == "MainCamera" && c.IsAlive());

    public static IReadOnlyList<Camera> allCameras => s_enabled;

    public float pixelWidth => ScreenSize.X * rect.Width;

    public float pixelHeight => ScreenSize.Y * rect.Height;

    public float aspect => pixelHeight <= 0 ? 1f : pixelWidth / pixelHeight;

    private static Vector2 ScreenSize
    {
        get
        {
            Vector2Int size = EngineHost.Current != null ? RenderPipeline.Current.ScreenSize : new Vector2Int(540, 960);
            return new Vector2(size.X, size.Y);
        }
    }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>A world point's screen position in pixels; z of the input is ignored in the result.</summary>
    public Vector2 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(worldPoint);
        Vector2 ndc;
        if (orthographic)
        {
            float halfH = orthographicSize;
            float halfW = halfH * aspect;
            ndc = new Vector2(local.X / halfW, local.Y / halfH);
        }
        else
        {
            float z = MathF.Max(local.Z, 1e-6f);
            float halfH = MathF.Tan(fieldOfView * MathF.PI / 360f) * z;
            float halfW = halfH * aspect;
            ndc = new Vector2(local.X / halfW, local.Y / halfH);
        }
        return new Vector2(rect.X * ScreenSize.X + (ndc.X + 1f) * 0.5f * pixelWidth,
            rect.Y * ScreenSize.Y + (ndc.Y + 1f) * 0.5f * pixelHeight);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float nx = ((screenPoint.X - rect.X * ScreenSize.X) / MathF.Max(pixelWidth, 1f)) * 2f - 1f;
        float ny = ((screenPoint.Y - rect.Y * ScreenSize.Y) / MathF.Max(pixelHeight, 1f)) * 2f - 1f;
        if (orthographic)
        {
            float halfH = orthographicSize;
            float halfW = halfH * aspect;
            Vector3 origin = Transform.TransformPoint(new Vector3(nx * halfW, ny * halfH, nearClipPlane));
            return new Ray(origin, Transform.Forward);
        }
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        Vector3 dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f)));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>The world point at the screen point, <paramref name="distance"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float distance)
    {
        Ray ray = ScreenPointToRay(screenPoint);
        return orthographic ? ray.Origin + Vector3.Normalize(ray.Direction) * (distance - nearClipPlane) : ray.GetPoint(distance);
    }
}
