/*
 * Draws one captured UI frame over and over through SpriteBatch and records its CPU cost as a
 * baseline. CaptureOf runs first and flattens a draw list into sprites and a texture list, which
 * the constructor takes over. LoadContent uploads the textures in list order, so the index stored
 * in a sprite also finds its GPU texture. Draw advances the frame counter and stores the timings
 * after the warm-up; Update reads that counter to end the run.
 */
using Engine.Desktop;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace UiBench;

/// <summary>
/// The same scene drawn the plain MonoGame way, for reference: every frame a <see cref="SpriteBatch"/> gets one
/// sprite per quad of the bench canvas's draw list (images, nine-slice parts and glyphs, same textures, same
/// screen rectangles and colours) and draws them. Takes the main thread's CPU time per frame, as the engine's
/// window is timed.
/// </summary>
internal sealed class SpriteBatchScene : Game
{
    private readonly List<Sprite> _sprites;
    private readonly List<Engine.Assets.Texture> _sources;
    private readonly int _frames;
    private readonly int _warmup;
    private readonly GraphicsDeviceManager _graphics;
    /// <summary>
    /// Parallel to _sources, plus one last element: a white pixel for sprites whose texture index
    /// is -1.
    /// </summary>
    private Texture2D[] _textures;
    private SpriteBatch _batch;
    /// <summary>
    /// NaN until the first Draw has finished, so a warm-up of at least one frame gives the first
    /// stored difference a real starting point.
    /// </summary>
    private double _lastCpu = double.NaN;
    private int _frame;

    public SpriteBatchScene(Capture scene, int width, int height, int warmup, int frames)
    {
        MonoGameWorkarounds.AdoptCurrentThreadAsUiThread();
        _warmup = warmup;
        _frames = frames;
        _sprites = scene.Sprites;
        _sources = scene.Textures;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // A fixed step would make the game loop wait for its target time or repeat Update; without
        // it, and without vertical sync, frames follow each other directly.
        IsFixedTimeStep = false;
    }

    /// <summary>One sprite per quad of the draw list, with the textures they use.</summary>
    public static Capture CaptureOf(DrawList list)
    {
        var scene = new Capture(new List<Sprite>(), new List<Engine.Assets.Texture>());
        foreach (DrawCommand command in list.Commands)
        {
            int texture = command.Texture == null ? -1 : IndexOf(scene.Textures, command.Texture);
            ReadOnlySpan<UIVertex> v = list.VertexSpan.Slice(command.VertexStart, command.VertexCount);
            // Four vertices make a quad, and q and q + 2 are its opposite corners. Min and max
            // give a positive size whichever corner comes first.
            for (int q = 0; q + 3 < v.Length; q += 4)
            {
                // Quads as the canvas emits them: a rectangle given by two opposite corners, UVs with v from the bottom.
                float x0 = MathF.Min(v[q].Position.X, v[q + 2].Position.X), x1 = MathF.Max(v[q].Position.X, v[q + 2].Position.X);
                float y0 = MathF.Min(v[q].Position.Y, v[q + 2].Position.Y), y1 = MathF.Max(v[q].Position.Y, v[q + 2].Position.Y);
                float u0 = MathF.Min(v[q].Uv0.X, v[q + 2].Uv0.X), u1 = MathF.Max(v[q].Uv0.X, v[q + 2].Uv0.X);
                float v0 = MathF.Min(v[q].Uv0.Y, v[q + 2].Uv0.Y), v1 = MathF.Max(v[q].Uv0.Y, v[q + 2].Uv0.Y);
                Engine.Maths.Color32 c = v[q].Color;
                // SpriteBatch counts texture rows from the top, so v is flipped and its ends trade
                // places: 0.25 to 0.5 from the bottom becomes 0.5 to 0.75 from the top.
                scene.Sprites.Add(new Sprite(texture, new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0), new Vector4(u0, 1 - v1, u1, 1 - v0), new XnaColor(c.R, c.G, c.B, c.A)));
            }
        }
        return scene;
    }

    public int SpriteCount => _sprites.Count;

    public FrameStats CpuTimes { get; } = new();

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _textures = new Texture2D[_sources.Count + 1];
        for (int i = 0; i < _sources.Count; i++)
        {
            Engine.Assets.Texture t = _sources[i];
            _textures[i] = new Texture2D(GraphicsDevice, t.Width, t.Height, false, SurfaceFormat.Color);
            _textures[i].SetData(t.Pixels);
        }
        _textures[^1] = new Texture2D(GraphicsDevice, 1, 1);
        _textures[^1].SetData(new[] { XnaColor.White });
    }

    protected override void Update(GameTime gameTime)
    {
        // With a warm-up of 10 and 100 frames, draws 11 to 110 are recorded and the Update that
        // sees 110 asks to exit.
        if (_frame >= _warmup + _frames)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        // Deferred keeps the order of the Draw calls, so overlapping sprites cover each other as
        // in the draw list. The captured colours are not multiplied by alpha, hence
        // NonPremultiplied.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (Sprite s in _sprites)
        {
            Texture2D texture = s.Texture < 0 ? _textures[^1] : _textures[s.Texture];
            // Source rectangles are in whole texels: u from 0.25 to 0.5 on a 128-wide texture
            // gives X 32 and width 32. The minimum of 1 keeps the scale's division below from
            // dividing by zero.
            var source = new Rectangle((int)MathF.Round(s.Uv.X * texture.Width), (int)MathF.Round(s.Uv.Y * texture.Height),
                Math.Max(1, (int)MathF.Round((s.Uv.Z - s.Uv.X) * texture.Width)), Math.Max(1, (int)MathF.Round((s.Uv.W - s.Uv.Y) * texture.Height)));
            var scale = new Vector2(s.Size.X / source.Width, s.Size.Y / source.Height);
            _batch.Draw(texture, s.Position, source, s.Color, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
        _batch.End();
        _frame++;
        // Read after End, where the deferred sprites are submitted. Each difference runs from one
        // Draw's end to the next, so it includes the game loop's work in between.
        double now = ThreadCpu.Milliseconds();
        if (_frame > _warmup)
        {
            CpuTimes.Add(now - _lastCpu);
        }
        _lastCpu = now;
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _batch?.Dispose();
            foreach (Texture2D texture in _textures ?? Array.Empty<Texture2D>())
            {
                texture.Dispose();
            }
        }
        // Counted before base.Dispose, so that the call after it can tell what was queued during
        // the base class's disposal.
        int pending = MonoGameWorkarounds.PendingContexts;
        base.Dispose(disposing);
        if (disposing)
        {
            MonoGameWorkarounds.ForgetContextsQueuedSince(pending);
        }
    }

    private static int IndexOf(List<Engine.Assets.Texture> textures, Engine.Assets.Texture texture)
    {
        // Textures are only ever appended, so indices already stored in sprites stay valid.
        int i = textures.IndexOf(texture);
        if (i < 0)
        {
            textures.Add(texture);
            i = textures.Count - 1;
        }
        return i;
    }

    /// <summary>The sprites of a captured frame and the textures they use.</summary>
    internal sealed record Capture(List<Sprite> Sprites, List<Engine.Assets.Texture> Textures);

    /// <summary>
    /// Uv holds left, top, right and bottom as fractions of the texture, with the top at 0.
    /// </summary>
    internal readonly record struct Sprite(int Texture, Vector2 Position, Vector2 Size, Vector4 Uv, XnaColor Color);
}
