using Engine.Objects;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Sits on a camera (the main camera) and makes it show the live <see cref="VirtualCamera"/>: the enabled one of
/// the highest priority. When the live camera changes the brain blends to it over <see cref="DefaultBlend"/>.
/// </summary>
/// <remarks>
/// The brain steps once a frame in the camera step, after the late updates and before layout and drawing, so
/// what updates move shows in the same frame. Its time is the game's time, or real time when
/// <see cref="IgnoreTimeScale"/> is set (a slow-motion scene then still blends and follows at full speed).
/// A blend interrupted by another change goes on from what the screen showed at that moment.
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    [Serialized]
    private bool _ignoreTimeScale;

    [Serialized]
    private CameraBlendStyle _blendStyle = CameraBlendStyle.EaseInOut;

    [Serialized]
    private float _blendTime = 0.5f;

    private VirtualCamera _active;
    private CameraBlend _blend;
    private CameraState _output;
    private bool _hasOutput;

    /// <summary>Step with real time, whatever the time scale.</summary>
    public bool IgnoreTimeScale
    {
        get => _ignoreTimeScale;
        set => _ignoreTimeScale = value;
    }

    /// <summary>How the brain goes to a newly live camera (an ease in and out over half a second by default).</summary>
    public CameraBlendDefinition DefaultBlend
    {
        get => new(_blendStyle, _blendTime);
        set
        {
            _blendStyle = value.Style;
            _blendTime = value.Time;
        }
    }

    /// <summary>The live virtual camera (the target of a blend in progress), or null.</summary>
    public VirtualCamera ActiveVirtualCamera => _active;

    /// <summary>The blend in progress, or null.</summary>
    public CameraBlend ActiveBlend => _blend;

    public bool IsBlending => _blend != null;

    /// <summary>What the brain last gave its camera.</summary>
    public CameraState CurrentState => _output;

    /// <summary>The camera the brain drives: the one on its object.</summary>
    public Camera OutputCamera => SceneObject?.GetComponent<Camera>();

    /// <summary>Raised when another virtual camera becomes live: the new one, then the one before (either may be null).</summary>
    public event Action<VirtualCamera, VirtualCamera> CameraActivated;

    /// <summary>One step of <paramref name="deltaTime"/> seconds: choose the live camera, advance the blend, place the camera.</summary>
    public void ManualUpdate(int frame, float deltaTime)
    {
        CameraSystem system = CameraSystem.CurrentOrNull;
        VirtualCamera live = system?.Highest;
        if (live != _active)
        {
            Switch(live, frame, deltaTime);
        }
        if (_active == null)
        {
            _blend = null;
            return;
        }
        _active.UpdateState(frame, deltaTime);
        if (_blend != null)
        {
            if (_blend.From != null && _blend.From.IsAlive)
            {
                _blend.From.UpdateState(frame, deltaTime);
            }
            _blend.Elapsed += deltaTime;
            if (_blend.IsComplete)
            {
                _blend = null;
            }
        }
        _output = _blend?.State ?? _active.State;
        _hasOutput = true;
        Apply(_output);
    }

    internal bool Shows(VirtualCamera camera) => camera != null && (camera == _active || _blend?.From == camera);

    private void Switch(VirtualCamera live, int frame, float deltaTime)
    {
        VirtualCamera previous = _active;
        CameraBlendDefinition blend = DefaultBlend;
        if (live != null && _hasOutput && previous != null && !blend.IsCut)
        {
            // From the camera that was shown, while it still exists; from the screen as it is after a cut-short blend.
            VirtualCamera from = _blend == null && previous.IsAlive ? previous : null;
            if (from != null)
            {
                from.UpdateState(frame, deltaTime);
            }
            _blend = new CameraBlend(from, _output, live, blend);
        }
        else
        {
            _blend = null;
        }
        _active = live;
        CameraActivated?.Invoke(live, previous);
    }

    private void Apply(CameraState state)
    {
        Camera camera = OutputCamera;
        if (camera == null)
        {
            return;
        }
        camera.Transform.Position = state.Position;
        camera.Transform.Rotation = state.Rotation;
        camera.OrthographicSize = state.OrthographicSize;
        camera.FieldOfView = state.FieldOfView;
    }

    protected override void OnEnable() => CameraSystem.CurrentOrNull?.Add(this);

    protected override void OnDisable()
    {
        CameraSystem.CurrentOrNull?.Remove(this);
        _active = null;
        _blend = null;
        _hasOutput = false;
    }
}
