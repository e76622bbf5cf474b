using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A skeleton drawn inside a canvas: it holds skeleton data, plays animations through its
/// <see cref="AnimationState"/> and draws the posed skeleton as one mesh per run of slots on the same
/// atlas page, clipped by masks, faded by canvas groups and sorted like an image.
/// </summary>
/// <remarks>
/// <para>Skeleton units are the rect transform's local units, with the skeleton's origin at the pivot, so
/// the rectangle (what pointer hits test) does not move the drawing; <see cref="MatchRectTransformWithBounds"/>
/// fits the rectangle around the setup pose.</para>
/// <para>Setting <see cref="SkeletonDataAsset"/> changes nothing by itself: <see cref="Initialize"/> with
/// overwrite replaces the skeleton (and its animation state) by a fresh one of the new data, playing
/// <see cref="StartingAnimation"/> when set. The graphic initialises itself when it wakes. Each frame the
/// <see cref="AnimationSystem"/> advances the state by the frame time times <see cref="TimeScale"/>
/// (unscaled time when <see cref="UnscaledTime"/>), poses the skeleton and marks the mesh dirty; the
/// canvas rebuild step then rebuilds it once.</para>
/// </remarks>
public sealed class SkeletonGraphic : MaskableGraphic, IAnimated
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
    private bool _unscaledTime;

    [Serialized]
    private bool _freeze;

    private readonly SkeletonPlayer _player = new();
    private readonly List<(Texture Texture, int Start, int Count)> _runs = new();
    private UIVertex[] _quads = new UIVertex[64];

    /// <summary>The skeleton data the next <see cref="Initialize"/> builds from.</summary>
    public SkeletonData SkeletonDataAsset
    {
        get => _skeletonDataAsset;
        set => _skeletonDataAsset = value;
    }

    /// <summary>The animation played on track 0 when the graphic is initialised; none when empty.</summary>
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

    /// <summary>Multiplies the time that passes for the animation state.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    /// <summary>Whether the animation follows unscaled (real) time.</summary>
    public bool UnscaledTime
    {
        get => _unscaledTime;
        set => _unscaledTime = value;
    }

    /// <summary>While set the skeleton holds its pose.</summary>
    public bool Freeze
    {
        get => _freeze;
        set => _freeze = value;
    }

    /// <summary>The skeleton shown, or null before initialisation or without data.</summary>
    public Skeleton Skeleton => _player.Skeleton;

    /// <summary>The animation state of the skeleton shown, or null.</summary>
    public AnimationState AnimationState => _player.State;

    /// <summary>The data of the skeleton shown, or null (see <see cref="SkeletonDataAsset"/> for the one to build next).</summary>
    public SkeletonData SkeletonData => _player.Skeleton?.Data;

    /// <summary>Whether a skeleton is shown.</summary>
    public bool IsValid => _player.IsValid;

    public override Texture MainTexture => _runs.Count > 0 ? _runs[0].Texture : base.MainTexture;

    /// <summary>
    /// Builds the skeleton from <see cref="SkeletonDataAsset"/>; without <paramref name="overwrite"/> only when
    /// none is shown yet. With overwrite the former skeleton and its animation state are replaced (and so
    /// are the handlers registered on them).
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (_player.IsValid && !overwrite)
        {
            return;
        }
        _player.Initialize(_skeletonDataAsset, _startingAnimation, _startingLoop, $"skeleton graphic \"{Name}\"");
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Sizes the rect transform to the setup pose's bounds and moves the pivot to the skeleton's origin, so the rectangle covers the skeleton.</summary>
    public void MatchRectTransformWithBounds()
    {
        SkeletonData data = SkeletonData ?? _skeletonDataAsset;
        if (data == null || RectTransform == null || data.Width <= 0f || data.Height <= 0f)
        {
            return;
        }
        Rect bounds = data.Bounds;
        RectTransform.SizeDelta = new Vector2(bounds.Width, bounds.Height);
        RectTransform.Pivot = new Vector2(-bounds.X / bounds.Width, -bounds.Y / bounds.Height);
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!_player.IsValid || _freeze)
        {
            return;
        }
        _player.Advance((_unscaledTime ? unscaledDeltaTime : deltaTime) * _timeScale);
        SetVerticesDirty();
    }

    protected override void Awake()
    {
        base.Awake();
        Initialize(false);
    }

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

    protected override int MeshPageCount => _runs.Count;

    protected override Texture GetMeshPageTexture(int page) => page < _runs.Count ? _runs[page].Texture : null;

    protected override void UpdateGeometry()
    {
        if (_player.IsValid)
        {
            SkeletonMesh.FindRuns(_player.Skeleton, _runs);
        }
        else
        {
            _runs.Clear();
        }
        base.UpdateGeometry();
    }

    protected override void OnPopulateMeshPage(VertexHelper vh, int page)
    {
        vh.Clear();
        if (page >= _runs.Count)
        {
            return;
        }
        (_, int start, int count) = _runs[page];
        ReadOnlySpan<UIVertex> quads = SkeletonMesh.WriteQuads(_player.Skeleton, start, count, Color, 1f, ref _quads);
        for (int v = 0; v < quads.Length; v += 4)
        {
            vh.AddVert(quads[v]);
            vh.AddVert(quads[v + 1]);
            vh.AddVert(quads[v + 2]);
            vh.AddVert(quads[v + 3]);
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh) => OnPopulateMeshPage(vh, 0);
}
