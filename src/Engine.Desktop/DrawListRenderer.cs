/*
 * Turns a draw list into GPU calls and keeps the finished picture for reuse. Draw first splits the
 * commands into runs, and PrepareRun uploads the geometry that changed; the upload count and
 * SameAsLastFrame then decide whether the kept target can be shown again. If not, DrawRun draws
 * each run into that target, passing grey commands to DrawGrey. Either way ShowCache copies the
 * target to the screen. Segment buffers are stamped with the frame that last used them, so that a
 * periodic sweep can drop the stale ones. Dispose releases what was created here and leaves the
 * device to the caller.
 */
using Engine.Assets;
using Engine.Logging;
using Engine.Maths;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Engine.Maths.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws an engine <see cref="DrawList"/> with MonoGame: one indexed triangle list per command,
/// straight-alpha blending, scissor clipping, in list order with no depth test. Each segment's
/// geometry stays in GPU buffers between frames (see <see cref="SegmentBuffers"/>).
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    /// <summary>
    /// Scissor testing is part of the rasterizer state, so clipped and unclipped commands need two
    /// state objects; DrawRun picks one per command.
    /// </summary>
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Shader names already warned about, so that IsGrey logs each one once and not on every frame.
    /// </summary>
    private readonly HashSet<string> _unknownShaders = new();

    // Straight alpha for colour; alpha accumulates as "over" so the frame stays opaque.
    private readonly BlendState _blend = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    /// <summary>
    /// Keyed by the identity of the segment's source, so two sources that compare equal still get
    /// separate buffers.
    /// </summary>
    private readonly Dictionary<object, SegmentBuffers> _segments = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _staleSegments = new();

    // Stand-ins for commands outside any segment, by their order among such runs.
    private readonly List<object> _looseKeys = new();
    private VertexPositionColorTexture[] _greyVertices = new VertexPositionColorTexture[256];
    /// <summary>
    /// Counts calls to Draw, empty ones included; it is the clock for both sweeps.
    /// </summary>
    private long _frame;
    private readonly List<Run> _runs = new();
    private CommandState[] _lastCommands = Array.Empty<CommandState>();
    /// <summary>
    /// Starts at -1, which no command count can equal, so the first frame never passes for a
    /// repeat.
    /// </summary>
    private int _lastCommandCount = -1;
    private int _lastWidth;
    private int _lastHeight;
    private XnaColor _lastClear;
    private RenderTarget2D _cache;
    /// <summary>
    /// False while the target's contents must not be shown: before the first drawing, after a
    /// resize and after an empty frame.
    /// </summary>
    private bool _cacheValid;
    private readonly VertexPositionColorTexture[] _quad = new VertexPositionColorTexture[4];

    /// <summary>
    /// World and View stay at identity because vertices are already in screen pixels; only
    /// Projection changes, with the frame size.
    /// </summary>
    public DrawListRenderer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        // Bound for commands without a texture: sampling white leaves just vertex colour times
        // tint.
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XnaColor.White });
        Textures = new TextureCache(device);
    }

    public TextureCache Textures { get; }

    /// <summary>Commands drawn by the last <see cref="Draw"/>, for diagnostics.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Segments (canvases) whose vertices or indices the last <see cref="Draw"/> uploaded.</summary>
    public int LastUploadedSegments { get; private set; }

    /// <summary>Bytes of vertices and indices the last <see cref="Draw"/> uploaded.</summary>
    public long LastUploadedBytes { get; private set; }

    /// <summary>Segments with GPU buffers.</summary>
    public int SegmentCount => _segments.Count;

    /// <summary>Whether the last <see cref="Draw"/> showed the frame before it again, nothing having changed.</summary>
    public bool LastFrameReused { get; private set; }

    /// <summary>
    /// Draws the list: each segment's vertices and indices stay in GPU buffers between frames and are uploaded
    /// again only when the segment changed; commands outside segments are kept the same way, by their order.
    /// The frame is drawn into a target kept between frames and copied to the screen: when nothing changed
    /// (no geometry, no command, texture, material, clip, size or clear colour), the kept frame is shown again
    /// without drawing anything, so a still UI costs one copy a frame.
    /// </summary>
    public void Draw(DrawList list, int width, int height, XnaColor clear)
    {
        _frame++;
        LastDrawCalls = 0;
        LastUploadedSegments = 0;
        LastUploadedBytes = 0;
        LastFrameReused = false;
        // An empty list or size returns before anything is drawn or copied, so the back buffer is
        // left as it was, and the next real frame has to be drawn in full.
        if (list.Commands.Count == 0 || width <= 0 || height <= 0)
        {
            _cacheValid = false;
            return;
        }
        _runs.Clear();
        IReadOnlyList<DrawSegment> segments = list.Segments;
        int command = 0;
        int loose = 0;
        // Runs one step past the last segment to pick up trailing loose commands. With 10 commands
        // and segments at 2-4 and 5-7, the runs are loose 0-1, segment 2-4, segment 5-7 and loose
        // 8-9, which keeps list order.
        for (int s = 0; s <= segments.Count; s++)
        {
            int nextStart = s < segments.Count ? segments[s].CommandStart : list.Commands.Count;
            if (command < nextStart)
            {
                // Commands that no source's segment holds.
                PrepareRun(list, LooseKey(loose++), command, nextStart - command);
            }
            if (s < segments.Count)
            {
                DrawSegment segment = segments[s];
                PrepareRun(list, segment.Source, segment.CommandStart, segment.CommandCount);
                command = segment.CommandStart + segment.CommandCount;
            }
        }
        // SameAsLastFrame must stand on the left: it also records this frame's commands, and an
        // upload would otherwise short-circuit it and leave old records for the next comparison.
        bool same = SameAsLastFrame(list, width, height, clear) && LastUploadedSegments == 0;
        EnsureCache(width, height);
        if (!(same && _cacheValid))
        {
            _device.SetRenderTarget(_cache);
            _device.Clear(clear);
            // One unit is one pixel with y pointing down: at 540 x 960, (0, 0) is the top-left
            // corner and (540, 960) the bottom-right.
            _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1f, 1f);
            _device.BlendState = _blend;
            _device.DepthStencilState = DepthStencilState.None;
            var screen = new Rectangle(0, 0, width, height);
            foreach (Run run in _runs)
            {
                DrawRun(list, run, screen);
            }
            // Drops the last command's clip so that it does not carry over to later drawing.
            _device.RasterizerState = _plain;
            _device.ScissorRectangle = screen;
            _device.SetRenderTarget(null);
            _cacheValid = true;
        }
        else
        {
            LastFrameReused = true;
        }
        ShowCache(width, height);
        // Empty frames return earlier, so a sweep that falls on one waits for the next multiple of
        // 120.
        if (_frame % 120 == 0)
        {
            Textures.Sweep(_frame);
            SweepSegments();
        }
    }

    /// <summary>
    /// Brings the GPU buffers of one run up to date and queues the run for drawing. It needs at
    /// least one command, and the run's commands must hold their vertices and indices in one
    /// ascending stretch, since the slice goes from the first command's start to the last one's
    /// end: starts of 100 and 140 with 20 vertices in the last give 100 to 160.
    /// </summary>
    private void PrepareRun(DrawList list, object key, int firstCommand, int commandCount)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        DrawCommand first = commands[firstCommand];
        DrawCommand last = commands[firstCommand + commandCount - 1];
        int vertexStart = first.VertexStart;
        int indexStart = first.IndexStart;
        ReadOnlySpan<UIVertex> vertices = list.VertexSpan[vertexStart..(last.VertexStart + last.VertexCount)];
        ReadOnlySpan<int> indices = list.IndexSpan[indexStart..(last.IndexStart + last.IndexCount)];
        if (!_segments.TryGetValue(key, out SegmentBuffers buffers))
        {
            buffers = new SegmentBuffers(_device);
            _segments[key] = buffers;
        }
        // Stamped even when nothing is uploaded, or SweepSegments would dispose the buffers of a
        // still but visible segment.
        buffers.LastUsed = _frame;
        long uploaded = buffers.Update(vertices, indices);
        if (uploaded > 0)
        {
            LastUploadedSegments++;
            LastUploadedBytes += uploaded;
        }
        // The run's start offsets are kept because its buffers begin at zero while the commands
        // count from the start of the whole list.
        _runs.Add(new Run(buffers, firstCommand, commandCount, vertexStart, indexStart));
    }

    /// <summary>Whether every command draws as in the last frame (state, ranges, texture versions) at the same size and clear colour; records this frame's.</summary>
    private bool SameAsLastFrame(DrawList list, int width, int height, XnaColor clear)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        bool same = width == _lastWidth && height == _lastHeight && clear == _lastClear && commands.Count == _lastCommandCount;
        // Grows to at least double, so that a slowly growing list does not reallocate each frame.
        if (_lastCommands.Length < commands.Count)
        {
            Array.Resize(ref _lastCommands, Math.Max(commands.Count, _lastCommands.Length * 2));
            same = false;
        }
        // Goes on after the first difference, because every entry has to be recorded for the next
        // frame's comparison.
        for (int i = 0; i < commands.Count; i++)
        {
            DrawCommand c = commands[i];
            // The texture's version and the material's colour and shader are copied out as values:
            // comparing references alone would miss an object that was changed in place.
            var state = new CommandState(c.Texture, c.Texture?.Version ?? 0, c.Material, c.Material?.Color ?? EngineColor.White, c.Material?.Shader,
                c.Clip, c.VertexStart, c.VertexCount, c.IndexStart, c.IndexCount);
            if (same && !state.Equals(_lastCommands[i]))
            {
                same = false;
            }
            _lastCommands[i] = state;
        }
        _lastCommandCount = commands.Count;
        _lastWidth = width;
        _lastHeight = height;
        _lastClear = clear;
        return same;
    }

    /// <summary>
    /// Makes the kept target match the frame size. A new target holds no picture yet, so it is
    /// marked invalid and Draw fills it before it is shown.
    /// </summary>
    private void EnsureCache(int width, int height)
    {
        if (_cache != null && _cache.Width == width && _cache.Height == height)
        {
            return;
        }
        _cache?.Dispose();
        _cache = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _cacheValid = false;
    }

    /// <summary>Copies the kept frame to the screen, texel for pixel.</summary>
    private void ShowCache(int width, int height)
    {
        // Four corners in strip order make two triangles over the whole screen, with texture row 0
        // at the top.
        _quad[0] = new VertexPositionColorTexture(new Vector3(0, 0, 0), XnaColor.White, new Vector2(0, 0));
        _quad[1] = new VertexPositionColorTexture(new Vector3(width, 0, 0), XnaColor.White, new Vector2(1, 0));
        _quad[2] = new VertexPositionColorTexture(new Vector3(0, height, 0), XnaColor.White, new Vector2(0, 1));
        _quad[3] = new VertexPositionColorTexture(new Vector3(width, height, 0), XnaColor.White, new Vector2(1, 1));
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1f, 1f);
        _effect.Texture = _cache;
        // Clears the tint and alpha left by the last command, which would otherwise colour the
        // whole copy.
        _effect.DiffuseColor = Vector3.One;
        _effect.Alpha = 1f;
        _effect.CurrentTechnique.Passes[0].Apply();
        // The kept picture is already blended over the clear colour, so the copy replaces the back
        // buffer's pixels and does not blend a second time.
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _plain;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _quad, 0, 2);
        _device.ScissorRectangle = new Rectangle(0, 0, width, height);
    }

    private readonly record struct Run(SegmentBuffers Buffers, int FirstCommand, int CommandCount, int VertexStart, int IndexStart);

    /// <summary>
    /// What decides how one command looks, apart from the geometry itself, whose changes show up as
    /// uploads in PrepareRun.
    /// </summary>
    private readonly record struct CommandState(Engine.Assets.Texture Texture, int TextureVersion, Material Material, EngineColor Tint, string Shader,
        Rect? Clip, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

    /// <summary>
    /// Returns the same object for the same index on every frame, so a loose run finds its buffers
    /// again. If a new loose run appears ahead of others, those move up one key and their geometry
    /// is compared with another run's old contents.
    /// </summary>
    private object LooseKey(int index)
    {
        while (_looseKeys.Count <= index)
        {
            _looseKeys.Add(new object());
        }
        return _looseKeys[index];
    }

    private void DrawRun(DrawList list, Run run, Rectangle screen)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        SegmentBuffers buffers = run.Buffers;
        int firstCommand = run.FirstCommand;
        int commandCount = run.CommandCount;
        int vertexStart = run.VertexStart;
        int indexStart = run.IndexStart;
        // Whether this run's buffers are the ones set on the device; they are set only when a
        // command needs them.
        bool bound = false;
        for (int c = firstCommand; c < firstCommand + commandCount; c++)
        {
            DrawCommand command = commands[c];
            // Fewer than three indices make no triangle.
            if (command.IndexCount < 3 || command.VertexCount == 0)
            {
                continue;
            }
            Rectangle? scissor = null;
            if (command.Clip is Rect clip)
            {
                // Cut to the screen, so a clip from x = -10 to 100 becomes 0 to 100; a command
                // whose clip leaves nothing is skipped and not counted.
                Rectangle r = Rectangle.Intersect(ToPixels(clip), screen);
                if (r.Width <= 0 || r.Height <= 0)
                {
                    continue;
                }
                scissor = r;
            }
            bool grey = IsGrey(command.Material);
            EngineColor tint = command.Material?.Color ?? EngineColor.White;
            Texture2D texture = command.Texture != null ? Textures.Get(command.Texture, grey, _frame) : null;
            _effect.Texture = texture ?? _white;
            _effect.DiffuseColor = new Vector3(tint.R, tint.G, tint.B);
            _effect.Alpha = tint.A;
            // Apply sends the texture and tint set above to the device, so it has to follow them
            // and precede the draw call.
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.SamplerStates[0] = command.Texture?.FilterMode == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
            _device.RasterizerState = scissor.HasValue ? _clipped : _plain;
            if (scissor.HasValue)
            {
                _device.ScissorRectangle = scissor.Value;
            }
            if (grey)
            {
                // The grey material shows vertex colours in grey too: those vertices are converted on the CPU.
                DrawGrey(list, command);
                // DrawGrey draws from arrays in memory and replaces the bound buffers, so the next
                // ordinary command must bind its own again.
                bound = false;
            }
            else
            {
                if (!bound)
                {
                    _device.SetVertexBuffer(buffers.VertexBuffer);
                    _device.Indices = buffers.IndexBuffer;
                    bound = true;
                }
                // Indices count from the command's own first vertex, so the base vertex is its
                // offset within the run: a start of 140 in a run starting at 100 gives 40, and
                // index 0 reads buffer vertex 40.
                _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, command.VertexStart - vertexStart, command.IndexStart - indexStart, command.IndexCount / 3);
            }
            LastDrawCalls++;
        }
    }

    /// <summary>
    /// Draws one command from CPU copies, leaving the segment's buffers in their original colours.
    /// Vertex alpha is kept, and the material's tint still applies through the effect. Both arrays
    /// are reused and may be longer than needed, so the counts passed to the draw call set what is
    /// read.
    /// </summary>
    private void DrawGrey(DrawList list, DrawCommand command)
    {
        if (_greyVertices.Length < command.VertexCount)
        {
            _greyVertices = new VertexPositionColorTexture[Math.Max(command.VertexCount, _greyVertices.Length * 2)];
        }
        ReadOnlySpan<UIVertex> source = list.VertexSpan.Slice(command.VertexStart, command.VertexCount);
        for (int i = 0; i < source.Length; i++)
        {
            UIVertex v = source[i];
            byte g = TextureCache.GreyOf(v.Color.R, v.Color.G, v.Color.B);
            _greyVertices[i] = new VertexPositionColorTexture(v.Position, new XnaColor(g, g, g, v.Color.A), new Vector2(v.Uv0.X, v.Uv0.Y));
        }
        // Grows to the larger of the need and double the size: from 384, a need of 500 gives 768
        // and a need of 1000 gives 1000.
        int[] indices = _greyIndices.Length >= command.IndexCount ? _greyIndices : (_greyIndices = new int[Math.Max(command.IndexCount, _greyIndices.Length * 2)]);
        list.IndexSpan.Slice(command.IndexStart, command.IndexCount).CopyTo(indices);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _greyVertices, 0, command.VertexCount, indices, 0, command.IndexCount / 3);
    }

    private int[] _greyIndices = new int[384];

    /// <summary>
    /// Disposes the buffers of sources not drawn for more than KeepFrames frames. Keys are gathered
    /// first so that the dictionary is not changed while it is enumerated.
    /// </summary>
    private void SweepSegments()
    {
        _staleSegments.Clear();
        foreach (var pair in _segments)
        {
            if (_frame - pair.Value.LastUsed > TextureCache.KeepFrames)
            {
                _staleSegments.Add(pair.Key);
            }
        }
        foreach (object key in _staleSegments)
        {
            _segments[key].Dispose();
            _segments.Remove(key);
        }
        // Emptied again so that the list does not keep the dropped source objects alive.
        _staleSegments.Clear();
    }

    public void Dispose()
    {
        foreach (SegmentBuffers buffers in _segments.Values)
        {
            buffers.Dispose();
        }
        _segments.Clear();
        _cache?.Dispose();
        Textures.Dispose();
        _effect.Dispose();
        _white.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
        _blend.Dispose();
    }

    /// <summary>Rounds a clip rectangle (pixels, origin top-left) to whole pixels.</summary>
    internal static Rectangle ToPixels(Rect clip)
    {
        // Edges are rounded, not the size, so clips sharing an edge still meet: 0 to 10.4 and 10.4
        // to 20 become 0 to 10 and 10 to 20. Exact halves go to the even number, 10.5 to 10. A
        // reversed rectangle gets size 0, which DrawRun skips.
        int x0 = (int)MathF.Round(clip.XMin);
        int y0 = (int)MathF.Round(clip.YMin);
        int x1 = (int)MathF.Round(clip.XMax);
        int y1 = (int)MathF.Round(clip.YMax);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private bool IsGrey(Material material)
    {
        if (material == null || material.Shader == Material.DefaultUiShader)
        {
            return false;
        }
        if (material.Shader == Material.GreyUiShader)
        {
            return true;
        }
        // Add returns true only for a name not yet in the set, which limits the warning to the
        // first material met with that shader.
        if (_unknownShaders.Add(material.Shader))
        {
            Log.Warning($"shader \"{material.Shader}\" of material \"{material.Name}\" is not known to the desktop host; drawing it as {Material.DefaultUiShader}");
        }
        return false;
    }
}
