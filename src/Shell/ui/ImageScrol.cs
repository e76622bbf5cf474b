using System.Numerics;
using Engine.Events;
using Engine.Objects;

/// <summary>
/// Turns <see cref="Target"/> while the pointer drags over this object: a horizontal drag turns it
/// about the y axis, a vertical drag about the x axis, <see cref="speed"/> degrees per pixel, each
/// turn taken about the parent's axes.
/// </summary>
public class ImageScrol : Behaviour, IDragHandler
{
    public Transform Target;

    /// <summary>Degrees per pixel of drag.</summary>
    public float speed = 1f;

    public bool Horizontal;

    public bool Vertical;

    public void OnDrag(PointerEventData eventData)
    {
        if (Target == null)
        {
            return;
        }
        const float toRad = MathF.PI / 180f;
        if (Horizontal)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(eventData.Delta.X * speed) * toRad);
            Target.LocalRotation = Quaternion.Normalize(turn * Target.LocalRotation);
        }
        if (Vertical)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, eventData.Delta.Y * speed * toRad);
            Target.LocalRotation = Quaternion.Normalize(turn * Target.LocalRotation);
        }
    }
}
