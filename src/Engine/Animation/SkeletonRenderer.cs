using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A skeleton drawn in the world (outside canvases) by the render pipeline, sorted by its sorting layer
/// and order like every renderer; it plays animations through its <see cref="AnimationState"/>.
/// </summary>
/// <remarks>
/// One skeleton unit is <see cref="Scale"/> world units (0.01 by default, as sprites of 100 pixels per
/// unit), with the skeleton's origin at the object's position. Initialisation and animation follow
/// <see cref="SkeletonGraphic"/>: set <see cref="SkeletonDataAsset"/>, then <see cref="Initialize"/>.
/// </remarks>
public sealed class SkeletonRenderer : Renderer, IAnimated
{
    [Serialized]
    private SkeletonData _skeletonDataAsset;

    [Serialized]
    private string _startingAnimation;

    [Serialized]
    private bool _startingLoop = true;

    [Serialized]
    private float _timeScale = 1f;

    [Serialized]
    private float _scale = 0.01f;

    [Serialized]
    private Color _color = Color.White;

    private readonly SkeletonPlayer _player = new();
    private readonly List<(Assets.Texture Texture, int Start, int Count)> _runs = new();
    private Rendering.UIVertex[] _quads = new Rendering.UIVertex[64];

    public SkeletonData SkeletonDataAsset
    {
        get => _skeletonDataAsset;
        set => _skeletonDataAsset = value;
    }

    public string StartingAnimation
    {
        get => _startingAnimation;
        set => _startingAnimation = value;
    }

    public bool StartingLoop
    {
        get => _startingLoop;
        set => _startingLoop = value;
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    /// <summary>World units per skeleton unit.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value;
    }

    /// <summary>A tint multiplied into every slot's colour.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public Skeleton Skeleton => _player.Skeleton;

    public AnimationState AnimationState => _player.State;

    public SkeletonData SkeletonData => _player.Skeleton?.Data;

    public bool IsValid => _player.IsValid;

    /// <summary>Builds the skeleton from <see cref="SkeletonDataAsset"/>; without <paramref name="overwrite"/> only when none is shown yet.</summary>
    public void Initialize(bool overwrite)
    {
        if (!_player.IsValid || overwrite)
        {
            _player.Initialize(_skeletonDataAsset, _startingAnimation, _startingLoop, $"skeleton renderer \"{Name}\"");
        }
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_player.IsValid)
        {
            _player.Advance(deltaTime * _timeScale);
        }
    }

    protected override void Awake() => Initialize(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        AnimationSystem.CurrentOrNull?.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AnimationSystem.CurrentOrNull?.Unregister(this);
    }

    /// <summary>The skeleton's setup-pose bounds in local units, so the light does not move with the animation.</summary>
    protected override Rect LightmapBounds(ReadOnlySpan<Rendering.UIVertex> localQuads)
    {
        SkeletonData data = _player.Skeleton?.Data;
        if (data == null || data.Bounds.Width <= 0f || data.Bounds.Height <= 0f)
        {
            return base.LightmapBounds(localQuads);
        }
        Rect b = data.Bounds;
        return Rect.MinMax(b.XMin * _scale, b.YMin * _scale, b.XMax * _scale, b.YMax * _scale);
    }

    protected override void Draw(DrawList list)
    {
        if (!_player.IsValid)
        {
            return;
        }
        Skeleton skeleton = _player.Skeleton;
        SkeletonMesh.FindRuns(skeleton, _runs);
        foreach ((Assets.Texture texture, int start, int count) in _runs)
        {
            DrawQuads(list, texture, null, SkeletonMesh.WriteQuads(skeleton, start, count, _color, _scale, ref _quads));
        }
    }
}
