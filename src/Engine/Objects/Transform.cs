/*
 * Stores local position, rotation and scale, and computes world values by walking up
 * ParentTransform on each read. World setters convert into the parent's space and go through the
 * local setters, which end in MarkChanged; that raises the shared version and flags the whole
 * subtree. A link is held on both sides, as ParentTransform and in the parent's ChildList, while
 * roots are listed in their Scene instead. SetParent updates these together, then lets the
 * SceneObject refresh its activation.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of its children.
/// </summary>
/// <remarks>World values are derived from the parent chain on demand; nothing is cached that could go stale.</remarks>
public class Transform : Component
{
    private static int _globalVersion;

    [Serialized]
    private protected Vector3 LocalPositionValue;

    [Serialized]
    private Quaternion _localRotation = Quaternion.Identity;

    [Serialized]
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Must agree with the parent's ChildList. Code that writes it directly, as SceneObject does
    /// when swapping in a rect transform, has to update both sides.
    /// </summary>
    internal Transform ParentTransform;
    internal readonly List<Transform> ChildList = new();

    /// <summary>Grows with every change to any transform; layout and rendering use it to skip unchanged frames.</summary>
    public static int GlobalVersion => _globalVersion;

    /// <summary>Set whenever this transform or one of its ancestors changed; clear it yourself.</summary>
    public bool HasChanged { get; set; }

    public Transform Parent
    {
        get => ParentTransform;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.ParentTransform != null)
            {
                t = t.ParentTransform;
            }
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>
    /// LocalMatrix and Position read this property, not the field, so a position computed by an
    /// override reaches the world matrices.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => LocalPositionValue;
        set
        {
            LocalPositionValue = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // ToEuler's formulas hold only for unit quaternions, so the length is restored on
            // every assignment.
            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>Scale, then rotation, then translation, for row vectors (v * M).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// With row vectors the leftmost matrix applies first, so the local matrix precedes the
    /// parent's. The recursion costs one step per ancestor.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => ParentTransform == null ? LocalMatrix : LocalMatrix * ParentTransform.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => ParentTransform == null ? LocalPosition : Vector3.Transform(LocalPosition, ParentTransform.LocalToWorldMatrix);
        // Under an unrotated parent at (10, 0, 0) with scale 2, setting world (14, 0, 0) stores
        // local (2, 0, 0).
        set => LocalPosition = ParentTransform == null ? value : Vector3.Transform(value, ParentTransform.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, the reverse of the matrix order
        // above, so the parent stands on the left.
        get => ParentTransform == null ? _localRotation : ParentTransform.Rotation * _localRotation;
        set => LocalRotation = ParentTransform == null ? value : Quaternion.Inverse(ParentTransform.Rotation) * value;
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale => ParentTransform == null ? _localScale : ParentTransform.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation alone, so scale does not alter the vector's length, unlike TransformVector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == ParentTransform)
        {
            return;
        }
        // Walks up from the new parent before anything changes, so a refused move leaves the
        // hierarchy intact. Passing this transform itself is refused too.
        for (Transform p = parent; p != null; p = p.ParentTransform)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant");
            }
        }
        // World values derive from ParentTransform, so they must be read before it is reassigned.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        // The scene is found through the current root, so it too is read before unlinking. It lets
        // a child moved to null become a root of the same scene; in a detached tree it is null and
        // no scene is joined.
        Scene oldScene = SceneObject?.Scene;
        if (ParentTransform != null)
        {
            ParentTransform.ChildList.Remove(this);
        }
        else
        {
            SceneObject?.RootScene?.RemoveRoot(SceneObject);
        }
        ParentTransform = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
        }
        else if (oldScene != null)
        {
            oldScene.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            // The setters convert through the new parent, so they must run after ParentTransform
            // is assigned.
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 stores 3. A zero parent axis stores 0
            // instead of dividing by zero.
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        // Needed even when local values are kept, since no setter ran and the world values still
        // moved with the parent.
        MarkChanged();
        // Runs last because it can send wake, enable and disable notifications, whose handlers
        // should see the finished hierarchy.
        SceneObject?.RefreshActivation();
    }

    public int GetSiblingIndex()
    {
        if (ParentTransform != null)
        {
            return ParentTransform.ChildList.IndexOf(this);
        }
        // A root takes its index from its scene; a detached root has none and reports 0.
        return SceneObject?.RootScene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        List<Transform> list = ParentTransform?.ChildList;
        if (list == null)
        {
            SceneObject?.RootScene?.MoveRoot(SceneObject, index);
            MarkChanged();
            return;
        }
        // Removing first makes index count the other siblings. For A in [A, B, C], int.MaxValue
        // clamps to 2 and gives [B, C, A].
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names; inactive children included.</summary>
    public Transform Find(string path)
    {
        if (path == null)
        {
            return null;
        }
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            // Skipping empty parts lets SceneObject.Find pass the rest of a path with its leading
            // slash, and makes an empty path return this transform.
            if (part.Length == 0)
            {
                continue;
            }
            Transform next = null;
            foreach (Transform child in current.ChildList)
            {
                // The first sibling with a matching name wins; a later one of the same name is not
                // tried if the rest of the path fails.
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform t = this; t != null; t = t.ParentTransform)
        {
            if (t == parent)
            {
                return true;
            }
        }
        return false;
    }

    internal void MarkChanged()
    {
        // Raised once per change, however many descendants the recursion then flags.
        Interlocked.Increment(ref _globalVersion);
        MarkChangedRecursive();
    }

    private void MarkChangedRecursive()
    {
        HasChanged = true;
        foreach (Transform child in ChildList)
        {
            child.MarkChangedRecursive();
        }
    }

    /// <summary>
    /// Copies the raw fields, bypassing the virtual position setter and MarkChanged, so the caller
    /// must mark the change when done, as ReplaceTransformWithRect does.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        LocalPositionValue = other.LocalPositionValue;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of Euler(x, y, z) = yaw(y) * pitch(x) * roll(z).
        const float toDeg = 180f / MathF.PI;
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinX just past 1, where Asin returns NaN, so the pitch is pinned to 90
        // degrees with the sign of sinX.
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps its sign, so -90 becomes 270. A tiny negative such as -0.0001 would
        // land just under 360, and the last step turns that into 0.
        float d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }
        return VectorMath.Approximately(d, 360f, 1e-3f) ? 0f : d;
    }
}
