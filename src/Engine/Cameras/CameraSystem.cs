using System.Diagnostics;
using Engine.Loop;

namespace Engine.Cameras;

/// <summary>
/// The virtual cameras, target groups and brains of one host, stepped once a frame after the late updates:
/// first every target group moves to its centre, then every brain places its camera.
/// </summary>
/// <remarks>The host adds it to the layout phase ahead of layout and graphic rebuild. Main thread only.</remarks>
public sealed class CameraSystem : IFrameSystem
{
    private readonly EngineHost _host;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<TargetGroup> _groups = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    internal CameraSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The system of the current host, or null without a host.</summary>
    public static CameraSystem CurrentOrNull => EngineHost.Current?.Cameras;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    public IReadOnlyList<CameraBrain> Brains => _brains;

    /// <summary>Seconds the last step took (all groups and brains), for diagnostics and benchmarks.</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>The enabled virtual camera of the highest priority (the latest among equals), or null.</summary>
    public VirtualCamera Highest
    {
        get
        {
            VirtualCamera best = null;
            foreach (VirtualCamera camera in _cameras)
            {
                if (!camera.IsAlive)
                {
                    continue;
                }
                if (best == null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.Stamp > best.Stamp))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    /// <summary>True while a brain shows <paramref name="camera"/>.</summary>
    public bool IsLive(VirtualCamera camera)
    {
        foreach (CameraBrain brain in _brains)
        {
            if (brain.Shows(camera))
            {
                return true;
            }
        }
        return false;
    }

    public void Tick(FramePhase phase)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < _groups.Count; i++)
        {
            _groups[i].DoUpdate();
        }
        FrameClock clock = _host.Clock;
        for (int i = 0; i < _brains.Count; i++)
        {
            CameraBrain brain = _brains[i];
            try
            {
                brain.ManualUpdate(clock.FrameCount, brain.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception ex)
            {
                Logging.Log.Exception(ex, $"the camera brain of \"{brain.Name}\" failed");
            }
        }
        LastStepSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    internal void Add(VirtualCamera camera)
    {
        camera.Stamp = ++_stamp;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Touch(VirtualCamera camera) => camera.Stamp = ++_stamp;

    internal void Add(TargetGroup group)
    {
        if (!_groups.Contains(group))
        {
            _groups.Add(group);
        }
    }

    internal void Remove(TargetGroup group) => _groups.Remove(group);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
