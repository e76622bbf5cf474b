using System.Numerics;
using Engine.Animation;
using Engine.Objects;

namespace MapEditor;

/// <summary>
/// Scales its object so that the skeleton below it, at the skeleton graphic's own scale, fits inside
/// <see cref="Box"/> (in the parent's units): the monster list's cards and the details panel show models of every
/// size whole, while the model graphics keep the scale their screens give them.
/// </summary>
public sealed class ModelFitter : Behaviour
{
    /// <summary>The model whose setup pose is fitted.</summary>
    public SkeletonGraphic Model;

    /// <summary>The room the model has, in the parent's units.</summary>
    public Vector2 Box = new(100, 100);

    /// <summary>The largest scale given, so that small models are not blown up.</summary>
    public float MaxScale = 1f;

    protected override void LateUpdate()
    {
        SkeletonData data = Model?.SkeletonData;
        if (data == null || data.Width <= 0 || data.Height <= 0)
        {
            return;
        }
        Vector3 own = Model.Transform.LocalScale;
        float width = data.Width * MathF.Abs(own.X);
        float height = data.Height * MathF.Abs(own.Y);
        float scale = MathF.Min(MaxScale, MathF.Min(Box.X / MathF.Max(width, 1e-3f), Box.Y / MathF.Max(height, 1e-3f)));
        if (MathF.Abs(Transform.LocalScale.X - scale) > 1e-4f)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
