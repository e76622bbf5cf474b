using System.Numerics;
using Engine.Maths;
using Engine.Objects;

/// <summary>
/// Shows and hides scene objects without deactivating them: by a zero local scale, or by the
/// hidden local depth -100000; and resets a transform.
/// </summary>
public static class ExtensionMethods
{
    /// <summary>The local depth that marks an object hidden by <see cref="SetVisibleZ"/>.</summary>
    public const float HiddenDepth = -100000f;

    /// <summary>World position zero, then local rotation identity, then local scale one.</summary>
    public static void ResetTransformation(this Transform trans)
    {
        trans.Position = Vector3.Zero;
        trans.LocalRotation = Quaternion.Identity;
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Activates the object when it is inactive, then gives it scale one (shown) or zero (hidden).</summary>
    public static void SetVisible(this SceneObject go, bool visible)
    {
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
        }
        go.Transform.LocalScale = visible ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Keeps local x and y; local depth 0 when shown, the hidden depth when hidden.</summary>
    public static void SetVisibleZ(this SceneObject go, bool visible)
    {
        Vector3 p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = new Vector3(p.X, p.Y, visible ? 0f : HiddenDepth);
    }

    /// <summary>False only when the local depth is exactly the hidden depth.</summary>
    public static bool IsVisibleZ(this SceneObject go) => go.Transform.LocalPosition.Z != HiddenDepth;

    /// <summary>False when the local scale is (approximately) zero, for whatever reason.</summary>
    public static bool IsVisible(this SceneObject go) => !go.Transform.LocalScale.Approximately(Vector3.Zero);
}
