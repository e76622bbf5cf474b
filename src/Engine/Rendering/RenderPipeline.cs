using Engine.Loop;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> in the render phase from every registered
/// <see cref="IDrawSource"/>, in draw order. The desktop host draws <see cref="List"/> after the tick.
/// </summary>
public sealed class RenderPipeline : IFrameSystem
{
    private readonly List<IDrawSource> _sources = new();
    private bool _attached;

    /// <summary>The pipeline of the current host, attached to its loop on first use.</summary>
    public static RenderPipeline Current
    {
        get
        {
            EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
            RenderPipeline pipeline = host.Service<RenderPipeline>();
            if (!pipeline._attached)
            {
                pipeline._attached = true;
                host.Loop.AddSystem(FramePhase.Render, pipeline);
            }
            return pipeline;
        }
    }

    public DrawList List { get; } = new();

    /// <summary>Screen size in pixels that sources lay out for; the host sets it each frame.</summary>
    public Vector2Int ScreenSize { get; set; } = new(540, 960);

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
        // A stable sort: equal keys keep registration order.
        IDrawSource[] ordered = _sources.OrderBy(s => s.DrawOrder).ToArray();
        foreach (IDrawSource source in ordered)
        {
            try
            {
                source.Emit(List);
            }
            catch (Exception ex)
            {
                Logging.Log.Exception(ex, $"drawing {source} failed");
            }
        }
        EngineHost.Current?.RunOnGui();
        Built?.Invoke(List);
    }
}
