using Engine.Loop;
using Engine.Maths;
using Engine.Services;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> in the render phase from every registered
/// <see cref="IDrawSource"/>, in draw order. The desktop host draws <see cref="List"/> after the tick.
/// </summary>
public sealed class RenderPipeline : IFrameSystem
{
    private readonly List<IDrawSource> _sources = new();
    private IDrawSource[] _ordered = Array.Empty<IDrawSource>();
    private long[] _keys = Array.Empty<long>();
    private readonly EngineHost _host;

    internal RenderPipeline(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The pipeline of the current host.</summary>
    public static RenderPipeline Current => EngineHost.Require("drawing").Rendering;

    public DrawList List { get; } = new();

    /// <summary>Screen size in pixels that sources lay out for: the host's <see cref="ScreenState"/>, set with <see cref="Screen.SetSize"/>.</summary>
    public Vector2Int ScreenSize
    {
        get
        {
            ScreenState screen = _host.Service<ScreenState>();
            return new Vector2Int(screen.Width, screen.Height);
        }
    }

    /// <summary>Raised after the draw list was built, before end-of-frame waits run.</summary>
    public event Action<DrawList> Built;

    public IReadOnlyList<IDrawSource> Sources => _sources;

    public void Register(IDrawSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void Unregister(IDrawSource source) => _sources.Remove(source);

    public void Tick(FramePhase phase)
    {
        List.Clear();
        List.ScreenSize = ScreenSize;
        int count = Order();
        for (int i = 0; i < count; i++)
        {
            IDrawSource source = _ordered[i];
            List.BeginSegment(source);
            try
            {
                source.Emit(List);
            }
            catch (Exception ex)
            {
                Logging.Log.Exception(ex, $"drawing {source} failed");
            }
            List.EndSegment();
        }
        Array.Clear(_ordered, 0, count);
        _host.RunOnGui();
        Built?.Invoke(List);
    }

    /// <summary>Copies the sources into <see cref="_ordered"/> sorted by draw order, stably (equal keys keep registration order); returns their count.</summary>
    /// <remarks>A copy, so that sources may register or unregister while drawing; each key is read once.</remarks>
    private int Order()
    {
        int count = _sources.Count;
        if (_ordered.Length < count)
        {
            _ordered = new IDrawSource[count];
            _keys = new long[count];
        }
        for (int i = 0; i < count; i++)
        {
            IDrawSource source = _sources[i];
            long key = source.DrawOrder;
            int j = i;
            for (; j > 0 && _keys[j - 1] > key; j--)
            {
                _keys[j] = _keys[j - 1];
                _ordered[j] = _ordered[j - 1];
            }
            _keys[j] = key;
            _ordered[j] = source;
        }
        return count;
    }
}
