using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;

namespace Engine.Rendering;

/// <summary>
/// A camera looking along its transform's forward axis (+z), orthographic or perspective; maps
/// screen pixels (origin bottom-left) to world space and back.
/// </summary>
public sealed class Camera : Behaviour, IScreenProjector
{
    public bool Orthographic = true;

    /// <summary>Half the visible height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    public int CullingMask = -1;

    /// <summary>Normalised viewport rectangle on the screen.</summary>
    public Rect Rect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera of the current host whose object is tagged "MainCamera".</summary>
    public static Camera Main => Registry?.Main;

    /// <summary>The enabled cameras of the current host, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Registry?.Enabled ?? Array.Empty<Camera>();

    public float PixelWidth => ScreenSize.X * Rect.Width;

    public float PixelHeight => ScreenSize.Y * Rect.Height;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    private static CameraRegistry Registry => EngineHost.Current?.Service<CameraRegistry>();

    private static Vector2 ScreenSize
    {
        get
        {
            ScreenState screen = EngineHost.Current?.Service<ScreenState>();
            return screen == null ? new Vector2(ScreenState.DefaultWidth, ScreenState.DefaultHeight) : new Vector2(screen.Width, screen.Height);
        }
    }

    protected override void OnEnable() => Registry?.Add(this);

    protected override void OnDisable() => Registry?.Remove(this);

    /// <summary>A world point's screen position in pixels; z of the input is ignored in the result.</summary>
    public Vector2 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(worldPoint);
        Vector2 ndc;
        if (Orthographic)
        {
            float halfH = OrthographicSize;
            float halfW = halfH * Aspect;
            ndc = new Vector2(local.X / halfW, local.Y / halfH);
        }
        else
        {
            float z = MathF.Max(local.Z, 1e-6f);
            float halfH = MathF.Tan(FieldOfView * MathF.PI / 360f) * z;
            float halfW = halfH * Aspect;
            ndc = new Vector2(local.X / halfW, local.Y / halfH);
        }
        return new Vector2(Rect.X * ScreenSize.X + (ndc.X + 1f) * 0.5f * PixelWidth,
            Rect.Y * ScreenSize.Y + (ndc.Y + 1f) * 0.5f * PixelHeight);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float nx = ((screenPoint.X - Rect.X * ScreenSize.X) / MathF.Max(PixelWidth, 1f)) * 2f - 1f;
        float ny = ((screenPoint.Y - Rect.Y * ScreenSize.Y) / MathF.Max(PixelHeight, 1f)) * 2f - 1f;
        if (Orthographic)
        {
            float halfH = OrthographicSize;
            float halfW = halfH * Aspect;
            Vector3 origin = Transform.TransformPoint(new Vector3(nx * halfW, ny * halfH, NearClipPlane));
            return new Ray(origin, Transform.Forward);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        Vector3 dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f)));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>The world point at the screen point, <paramref name="distance"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float distance)
    {
        Ray ray = ScreenPointToRay(screenPoint);
        return Orthographic ? ray.Origin + Vector3.Normalize(ray.Direction) * (distance - NearClipPlane) : ray.GetPoint(distance);
    }
}
