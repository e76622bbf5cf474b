namespace Engine.Animation;

/// <summary>
/// A bone of a skeleton as stored: its name, its parent and its setup pose relative to the parent
/// (position in skeleton units, rotation and shear in degrees counter-clockwise, scale).
/// </summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    /// <summary>Position in <see cref="SkeletonData.Bones"/>; parents always come before their children.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The parent bone, or null for the root.</summary>
    public BoneData Parent { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    public float ShearX { get; internal set; }

    public float ShearY { get; internal set; }

    /// <summary>Length of the bone along its x axis, for authoring views; it does not affect the pose.</summary>
    public float Length { get; internal set; }

    public override string ToString() => Name;
}
