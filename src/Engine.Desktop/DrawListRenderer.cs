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
/// straight-alpha blending, scissor clipping, in list order with no depth test.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly HashSet<string> _unknownShaders = new();

    // Straight alpha for colour; alpha accumulates as "over" so the frame stays opaque.
    private readonly BlendState _blend = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[8192];
    private long _frame;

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
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XnaColor.White });
        Textures = new TextureCache(device);
    }

    public TextureCache Textures { get; }

    /// <summary>Commands drawn by the last <see cref="Draw"/>, for diagnostics.</summary>
    public int LastDrawCalls { get; private set; }

    public void Draw(DrawList list, int width, int height)
    {
        _frame++;
        LastDrawCalls = 0;
        if (list.Commands.Count == 0 || width <= 0 || height <= 0)
        {
            return;
        }
        CopyIndices(list);
        EnsureVertexCapacity(list.Vertices.Count);

        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1f, 1f);
        _device.BlendState = _blend;
        _device.DepthStencilState = DepthStencilState.None;
        var screen = new Rectangle(0, 0, width, height);

        foreach (DrawCommand command in list.Commands)
        {
            if (command.IndexCount < 3 || command.VertexCount == 0)
            {
                continue;
            }
            bool grey = IsGrey(command.Material);
            CopyVertices(list, command, grey);

            Rectangle? scissor = null;
            if (command.Clip is Rect clip)
            {
                Rectangle r = Rectangle.Intersect(ToPixels(clip), screen);
                if (r.Width <= 0 || r.Height <= 0)
                {
                    continue;
                }
                scissor = r;
            }

            Texture2D texture = command.Texture != null ? Textures.Get(command.Texture, grey, _frame) : null;
            _effect.Texture = texture ?? _white;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.SamplerStates[0] = command.Texture?.FilterMode == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
            _device.RasterizerState = scissor.HasValue ? _clipped : _plain;
            if (scissor.HasValue)
            {
                _device.ScissorRectangle = scissor.Value;
            }
            _device.DrawUserIndexedPrimitives(
                PrimitiveType.TriangleList,
                _vertices,
                command.VertexStart,
                command.VertexCount,
                _indices,
                command.IndexStart,
                command.IndexCount / 3);
            LastDrawCalls++;
        }
        _device.RasterizerState = _plain;
        // The clear of the next frame honours the scissor rectangle: leave it covering the screen.
        _device.ScissorRectangle = screen;
        if (_frame % 120 == 0)
        {
            Textures.Sweep(_frame);
        }
    }

    public void Dispose()
    {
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
        if (_unknownShaders.Add(material.Shader))
        {
            Log.Warning($"shader \"{material.Shader}\" of material \"{material.Name}\" is not known to the desktop host; drawing it as {Material.DefaultUiShader}");
        }
        return false;
    }

    private void CopyIndices(DrawList list)
    {
        IReadOnlyList<int> indices = list.Indices;
        if (_indices.Length < indices.Count)
        {
            _indices = new int[Math.Max(indices.Count, _indices.Length * 2)];
        }
        for (int i = 0; i < indices.Count; i++)
        {
            _indices[i] = indices[i];
        }
    }

    private void EnsureVertexCapacity(int count)
    {
        if (_vertices.Length < count)
        {
            _vertices = new VertexPositionColorTexture[Math.Max(count, _vertices.Length * 2)];
        }
    }

    private void CopyVertices(DrawList list, DrawCommand command, bool grey)
    {
        IReadOnlyList<UIVertex> vertices = list.Vertices;
        EngineColor tint = command.Material?.Color ?? EngineColor.White;
        bool tinted = tint != EngineColor.White;
        int end = command.VertexStart + command.VertexCount;
        for (int i = command.VertexStart; i < end; i++)
        {
            UIVertex v = vertices[i];
            Color32 c = v.Color;
            if (tinted)
            {
                c = (Color32)((EngineColor)c * tint);
            }
            if (grey)
            {
                // The grey material shows everything in grey: texture and vertex colour alike.
                byte g = TextureCache.GreyOf(c.R, c.G, c.B);
                c = new Color32(g, g, g, c.A);
            }
            // Screen-space list drawn in order: depth is not used. UV v runs bottom-up in the engine.
            _vertices[i] = new VertexPositionColorTexture(
                new Vector3(v.Position.X, v.Position.Y, 0f),
                new XnaColor(c.R, c.G, c.B, c.A),
                new Vector2(v.Uv0.X, 1f - v.Uv0.Y));
        }
    }
}
