using System.Numerics;
using Engine.Objects;

namespace Engine.Cameras;

/// <summary>
/// A camera position that the main camera's <see cref="CameraBrain"/> can take: the enabled virtual camera
/// of the highest <see cref="Priority"/> is live and the brain shows what it sees.
/// </summary>
/// <remarks>
/// <para>With a <see cref="Follow"/> target the virtual camera stands at the target's position plus
/// <see cref="FollowOffset"/> (reached smoothly over <see cref="FollowDamping"/> seconds); without one it
/// stands where its object is, so a virtual camera on a dolly cart rides with the cart. With a
/// <see cref="LookAt"/> target it turns to face the target; without one it keeps its object's rotation.
/// The lens is its own (<see cref="OrthographicSize"/>, <see cref="FieldOfView"/>).</para>
/// <para>Among equal priorities the one enabled (or given its priority) last wins. Its state is computed by
/// the brains that show it, once a frame, in the camera step after the late updates.</para>
/// </remarks>
public sealed class VirtualCamera : Behaviour
{
    [Serialized]
    private int _priority = 10;

    [Serialized]
    private Transform _follow;

    [Serialized]
    private Transform _lookAt;

    [Serialized]
    private Vector3 _followOffset;

    [Serialized]
    private float _followDamping;

    [Serialized]
    private float _orthographicSize = 5f;

    [Serialized]
    private float _fieldOfView = 60f;

    private CameraState _state;
    private int _stateFrame = -2;

    /// <summary>Higher wins; a change also makes it the latest among its equals (the brain switches at its next step).</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority != value)
            {
                _priority = value;
                CameraSystem.CurrentOrNull?.Touch(this);
            }
        }
    }

    public Transform Follow
    {
        get => _follow;
        set => _follow = value;
    }

    public Transform LookAt
    {
        get => _lookAt;
        set => _lookAt = value;
    }

    /// <summary>Added to the follow target's position.</summary>
    public Vector3 FollowOffset
    {
        get => _followOffset;
        set => _followOffset = value;
    }

    /// <summary>Roughly the seconds to catch up with a moved follow target (to 1 % of the gap); 0 follows at once.</summary>
    public float FollowDamping
    {
        get => _followDamping;
        set => _followDamping = Math.Max(0f, value);
    }

    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value;
    }

    /// <summary>What the camera sees as of its last update (or where its object stands, before the first).</summary>
    public CameraState State => _stateFrame < 0 ? RawState() : _state;

    /// <summary>True while a brain shows this camera, alone or as the target of a blend.</summary>
    public bool IsLive => CameraSystem.CurrentOrNull?.IsLive(this) ?? false;

    internal bool IsAlive => !IsDestroyed && IsActiveAndEnabled;

    /// <summary>Activation order for ties of priority.</summary>
    internal long Stamp { get; set; }

    /// <summary>
    /// Brings the state up to date for frame <paramref name="frame"/> with <paramref name="deltaTime"/> seconds of the
    /// brain's time; once a frame. A camera not updated in the frame before starts from where its target is.
    /// </summary>
    internal void UpdateState(int frame, float deltaTime)
    {
        if (_stateFrame == frame)
        {
            return;
        }
        bool continuous = _stateFrame == frame - 1;
        Vector3 position;
        if (_follow.IsAlive())
        {
            Vector3 desired = _follow.Position + _followOffset;
            if (continuous && _followDamping > 0f && deltaTime >= 0f)
            {
                float keep = MathF.Pow(0.01f, deltaTime / _followDamping);
                position = desired + (_state.Position - desired) * keep;
            }
            else
            {
                position = desired;
            }
            Transform.Position = position;
        }
        else
        {
            position = Transform.Position;
        }
        Quaternion rotation = Transform.Rotation;
        if (_lookAt.IsAlive())
        {
            Vector3 toward = _lookAt.Position - position;
            if (toward.LengthSquared() > 1e-12f)
            {
                rotation = LookRotation.Toward(toward, Vector3.UnitY);
                Transform.Rotation = rotation;
            }
        }
        _state = new CameraState(position, rotation, _orthographicSize, _fieldOfView);
        _stateFrame = frame;
    }

    private CameraState RawState() => new(Transform.Position, Transform.Rotation, _orthographicSize, _fieldOfView);

    protected override void OnEnable() => CameraSystem.CurrentOrNull?.Add(this);

    protected override void OnDisable()
    {
        CameraSystem.CurrentOrNull?.Remove(this);
        _stateFrame = -2;
    }
}
