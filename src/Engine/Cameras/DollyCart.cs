using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Cameras;

/// <summary>
/// Carries its object along a <see cref="CameraPath"/>: every frame its <see cref="Position"/> grows by
/// <see cref="Speed"/> times the frame's game time, and the object is put at that point of the path.
/// </summary>
/// <remarks>
/// The position is in <see cref="PositionUnits"/> (distance along the path by default) and is kept in the
/// path's range: an open path stops the cart at its end (a position beyond the end is the end), a looped
/// path brings it round again. The cart moves in its update or, with <see cref="CartUpdateMethod.LateUpdate"/>,
/// in its late update; a cart without a path stays where it is.
/// </remarks>
public sealed class DollyCart : Behaviour
{
    [Serialized]
    private CameraPath _path;

    [Serialized]
    private float _position;

    [Serialized]
    private float _speed;

    [Serialized]
    private PathUnits _positionUnits = PathUnits.Distance;

    [Serialized]
    private CartUpdateMethod _updateMethod = CartUpdateMethod.Update;

    [Serialized]
    private CartOrientation _orientation = CartOrientation.Path;

    public CameraPath Path
    {
        get => _path;
        set => _path = value;
    }

    /// <summary>Where the cart is along its path, in <see cref="PositionUnits"/>.</summary>
    public float Position
    {
        get => _position;
        set => _position = value;
    }

    /// <summary>How fast the position grows, in <see cref="PositionUnits"/> per second of game time; negative goes back.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public PathUnits PositionUnits
    {
        get => _positionUnits;
        set => _positionUnits = value;
    }

    public CartUpdateMethod UpdateMethod
    {
        get => _updateMethod;
        set => _updateMethod = value;
    }

    public CartOrientation Orientation
    {
        get => _orientation;
        set => _orientation = value;
    }

    /// <summary>Moves the cart by <paramref name="deltaTime"/> seconds of its speed and puts its object on the path.</summary>
    public void Advance(float deltaTime)
    {
        if (!_path.IsAlive())
        {
            return;
        }
        _position = _path.StandardizeUnit(_position + _speed * deltaTime, _positionUnits);
        Place();
    }

    /// <summary>Puts the object at the current position without moving the cart.</summary>
    public void Place()
    {
        if (!_path.IsAlive())
        {
            return;
        }
        Transform.Position = _path.EvaluatePositionAtUnit(_position, _positionUnits);
        switch (_orientation)
        {
            case CartOrientation.Path:
                Transform.Rotation = _path.EvaluateOrientationAtUnit(_position, _positionUnits);
                break;
            case CartOrientation.Planar:
                Vector3 tangent = _path.EvaluateTangentAtUnit(_position, _positionUnits);
                if (tangent.X != 0f || tangent.Y != 0f)
                {
                    Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(tangent.Y, tangent.X));
                }
                break;
        }
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (_updateMethod == CartUpdateMethod.Update)
        {
            Advance(Time.DeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (_updateMethod == CartUpdateMethod.LateUpdate)
        {
            Advance(Time.DeltaTime);
        }
    }
}
