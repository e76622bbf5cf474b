using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A bone of a skeleton instance: its current local pose (set by animations, or by hand between
/// applying them and <see cref="Skeleton.UpdateWorldTransform"/>) and its world transform.
/// </summary>
/// <remarks>
/// The world transform is an affine map from bone space to skeleton space: x' = A x + B y + WorldX,
/// y' = C x + D y + WorldY. A child inherits its parent's whole transform: rotation, scale and shear.
/// </remarks>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    public float ShearX { get; set; }

    public float ShearY { get; set; }

    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>The world rotation of the bone's x axis in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;

    /// <summary>The length of the bone's x axis in skeleton space (its world scale along x).</summary>
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    /// <summary>The length of the bone's y axis in skeleton space.</summary>
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    /// <summary>A point of bone space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
        ShearX = Data.ShearX;
        ShearY = Data.ShearY;
    }

    /// <summary>Computes the world transform from the local pose and the parent's world transform (which must be current).</summary>
    internal void UpdateWorldTransform()
    {
        const float toRadians = MathF.PI / 180f;
        // The y axis stands at 90 degrees (plus shear) to the x axis: cos(a + 90) = -sin a and
        // sin(a + 90) = cos a, which keep an unrotated bone's axes exact.
        float rx = (Rotation + ShearX) * toRadians;
        float ry = (Rotation + ShearY) * toRadians;
        float la = MathF.Cos(rx) * ScaleX;
        float lb = -MathF.Sin(ry) * ScaleY;
        float lc = MathF.Sin(rx) * ScaleX;
        float ld = MathF.Cos(ry) * ScaleY;
        Bone parent = Parent;
        if (parent == null)
        {
            Skeleton s = Skeleton;
            float sx = s.ScaleX, sy = s.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = X * sx + s.X;
            WorldY = Y * sy + s.Y;
            return;
        }
        float pa = parent.A, pb = parent.B, pc = parent.C, pd = parent.D;
        WorldX = pa * X + pb * Y + parent.WorldX;
        WorldY = pc * X + pd * Y + parent.WorldY;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
    }

    public override string ToString() => Name;
}
