using Engine.Logging;
using Engine.Loop;

namespace Engine.Animation;

/// <summary>
/// Advances the animated components of one host (skeleton graphics and renderers, sprite animators)
/// once a frame, in the tween phase after the tweens: after updates and main-thread continuations,
/// before late updates, so what an update sets (a parameter, a new animation) shows in the same frame.
/// </summary>
/// <remarks>
/// Components are advanced in the order they were enabled; one enabled or disabled while the system runs
/// is first or last advanced in the next frame. A component that fails is logged and the others go on.
/// </remarks>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimated> _items = new();
    private IAnimated[] _snapshot = Array.Empty<IAnimated>();
    private readonly EngineHost _host;
    private int _ticking = -1;

    internal AnimationSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The system of the current host (its <see cref="EngineHost.Animation"/>).</summary>
    public static AnimationSystem Current => (EngineHost.Current ?? throw new InvalidOperationException("no engine host")).Animation;

    internal static AnimationSystem CurrentOrNull => EngineHost.Current?.Animation;

    /// <summary>Number of components advanced each frame.</summary>
    public int Count => _items.Count;

    internal void Register(IAnimated item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    internal void Unregister(IAnimated item)
    {
        _items.Remove(item);
        if (_ticking > 0)
        {
            int index = Array.IndexOf(_snapshot, item, 0, _ticking);
            if (index >= 0)
            {
                _snapshot[index] = null;
            }
        }
    }

    public void Tick(FramePhase phase)
    {
        FrameClock clock = _host.Clock;
        int count = _items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new IAnimated[Math.Max(count, _snapshot.Length * 2)];
        }
        _items.CopyTo(_snapshot);
        _ticking = count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                IAnimated item = _snapshot[i];
                if (item == null)
                {
                    continue;
                }
                try
                {
                    item.Advance(clock.DeltaTime, clock.UnscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"animating {item} failed");
                }
            }
        }
        finally
        {
            Array.Clear(_snapshot, 0, count);
            _ticking = -1;
        }
    }
}
