using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The UI's rebuild step, run once a frame in <see cref="FramePhase.Layout"/>: cross-fades advance,
/// root canvases take the screen size (after their scalers), the layout pass runs when anything
/// that layout depends on changed, and then every graphic whose mesh was marked dirty rebuilds once.
/// </summary>
/// <remarks>
/// Property changes only mark things dirty (<see cref="Graphic.SetVerticesDirty"/>,
/// <see cref="Graphic.SetLayoutDirty"/>, <see cref="LayoutRebuilder.MarkLayoutForRebuild"/>); the work
/// happens here. A graphic whose rectangle changed size is rebuilt as well. Graphics marked dirty
/// while the rebuild runs are rebuilt in the next frame.
/// </remarks>
public sealed class CanvasUpdateRegistry : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly HashSet<Graphic> _graphics = new();
    private List<Graphic> _dirtyGraphics = new();
    private List<Graphic> _spareDirtyGraphics = new();
    private List<Canvas> _canvasScratch = new();
    private readonly List<Behaviour> _layoutControllers = new();
    private readonly Dictionary<Graphic, CrossFade> _fades = new();
    private bool _layoutDirty = true;
    private int _layoutVersion = -1;
    private int _rectScanVersion = -1;
    private int _fadeFrame = -1;

    /// <summary>The registry of the current host.</summary>
    public static CanvasUpdateRegistry Current => EngineHost.Require("the UI").Canvases;

    internal static CanvasUpdateRegistry CurrentOrNull => EngineHost.Current?.Canvases;

    /// <summary>True while the layout pass runs.</summary>
    public bool IsRebuildingLayout { get; private set; }

    /// <summary>True while dirty graphics rebuild their meshes.</summary>
    public bool IsRebuildingGraphics { get; private set; }

    /// <summary>How many layout passes ran, for tests and diagnostics.</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>How many graphic meshes were rebuilt, for tests and diagnostics.</summary>
    public int GraphicRebuildCount { get; private set; }

    /// <summary>The enabled canvases, root and nested.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Tick(FramePhase phase) => PerformUpdate();

    /// <summary>Runs the whole rebuild step now (also what <see cref="Canvas.ForceUpdateCanvases"/> does).</summary>
    public void PerformUpdate()
    {
        AdvanceCrossFades();
        // A copy, since a scaler or placement may enable or disable canvases; the scratch one unless this call is nested.
        List<Canvas> canvases = _canvasScratch ?? new List<Canvas>();
        _canvasScratch = null;
        canvases.AddRange(_canvases);
        try
        {
            foreach (Canvas canvas in canvases)
            {
                if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                {
                    CanvasScaler scaler = canvas.GetComponent<CanvasScaler>();
                    if (scaler != null && scaler.IsActiveAndEnabled)
                    {
                        scaler.Apply();
                    }
                    canvas.UpdateRootPlacement();
                }
            }
        }
        finally
        {
            canvases.Clear();
            _canvasScratch = canvases;
        }
        RunLayoutIfNeeded();
        ScanRectChanges();
        RebuildGraphics();
    }

    /// <summary>Asks for a layout pass in this frame's rebuild step.</summary>
    public void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Queues a graphic for a mesh and material rebuild in this frame's rebuild step.</summary>
    public void MarkGraphicForRebuild(Graphic graphic)
    {
        if (graphic == null || graphic.QueuedForRebuild)
        {
            return;
        }
        graphic.QueuedForRebuild = true;
        _dirtyGraphics.Add(graphic);
    }

    internal void MarkGraphicsDirtyBelow(Transform root)
    {
        if (root == null)
        {
            return;
        }
        foreach (Graphic graphic in _graphics.ToArray())
        {
            if (graphic.Transform != null && graphic.Transform.IsChildOf(root))
            {
                graphic.SetVerticesDirty();
            }
        }
    }

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
        _layoutDirty = true;
    }

    internal void UnregisterCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _layoutDirty = true;
    }

    internal void RegisterGraphic(Graphic graphic) => _graphics.Add(graphic);

    internal void UnregisterGraphic(Graphic graphic)
    {
        _graphics.Remove(graphic);
        _fades.Remove(graphic);
    }

    internal void RegisterLayoutController(Behaviour controller)
    {
        if (!_layoutControllers.Contains(controller))
        {
            _layoutControllers.Add(controller);
        }
        _layoutDirty = true;
    }

    internal void UnregisterLayoutController(Behaviour controller)
    {
        _layoutControllers.Remove(controller);
        _layoutDirty = true;
    }

    internal void StartCrossFade(Graphic graphic, CrossFade fade)
    {
        if (fade == null)
        {
            _fades.Remove(graphic);
        }
        else
        {
            _fades[graphic] = fade;
        }
    }

    private void AdvanceCrossFades()
    {
        int frame = Time.FrameCount;
        if (_fades.Count == 0 || frame == _fadeFrame)
        {
            return;
        }
        _fadeFrame = frame;
        foreach (var pair in _fades.ToArray())
        {
            if (pair.Value.Advance(pair.Key))
            {
                _fades.Remove(pair.Key);
            }
        }
    }

    private void RunLayoutIfNeeded()
    {
        bool needed = _layoutDirty || Transform.GlobalVersion != _layoutVersion;
        if (!needed)
        {
            foreach (Behaviour controller in _layoutControllers)
            {
                if (controller is LayoutGroup group && group.IsActiveAndEnabled && group.ChildrenChanged())
                {
                    needed = true;
                    break;
                }
            }
        }
        if (!needed)
        {
            return;
        }
        _layoutDirty = false;
        IsRebuildingLayout = true;
        try
        {
            LayoutRebuilder.RebuildAll(_layoutControllers);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the UI layout pass failed");
        }
        finally
        {
            IsRebuildingLayout = false;
        }
        LayoutPassCount++;
        foreach (Behaviour controller in _layoutControllers)
        {
            (controller as LayoutGroup)?.StoreChildSignature();
        }
        _layoutVersion = Transform.GlobalVersion;
    }

    private void ScanRectChanges()
    {
        if (Transform.GlobalVersion == _rectScanVersion)
        {
            return;
        }
        _rectScanVersion = Transform.GlobalVersion;
        foreach (Graphic graphic in _graphics)
        {
            if (graphic.HasBuiltMesh && graphic.RectTransform != null && graphic.RectTransform.Rect != graphic.BuiltRect)
            {
                graphic.SetVerticesDirty();
            }
        }
    }

    private void RebuildGraphics()
    {
        if (_dirtyGraphics.Count == 0)
        {
            return;
        }
        // Graphics marked from here on go to a fresh list for the next rebuild.
        List<Graphic> batch = _dirtyGraphics;
        _dirtyGraphics = _spareDirtyGraphics ?? new List<Graphic>();
        _spareDirtyGraphics = null;
        IsRebuildingGraphics = true;
        try
        {
            foreach (Graphic graphic in batch)
            {
                graphic.QueuedForRebuild = false;
                if (!graphic.IsActiveAndEnabled)
                {
                    continue;
                }
                try
                {
                    graphic.Rebuild();
                    GraphicRebuildCount++;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"rebuilding the mesh of {graphic.GetType().Name} on \"{graphic.Name}\" failed");
                }
            }
        }
        finally
        {
            IsRebuildingGraphics = false;
            batch.Clear();
            _spareDirtyGraphics = batch;
        }
    }
}
