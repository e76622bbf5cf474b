using Engine.Assets;
using Engine.Logging;

namespace Engine.Bundles;

/// <summary>
/// Binds sprites to their atlases: atlases become known when they are loaded (or registered), and a
/// sprite whose <see cref="Sprite.AtlasTag"/> names an atlas that is not known asks for it through
/// <see cref="AtlasRequested"/>.
/// </summary>
/// <remarks>
/// Drawing code calls <see cref="Resolve"/> with the sprite it is about to draw (a UI image when it
/// builds its mesh) and draws what it returns: that is the moment an unknown atlas is requested. Each tag is
/// requested once; the handler answers by calling the callback with the atlas (or null when it
/// could not be had), which registers it. While nobody listens, a request is not counted as made and
/// a warning is written once per tag. State belongs to the current engine host; main thread only.
/// </remarks>
public static class SpriteAtlasManager
{
    private static readonly SpriteAtlasState NoHost = new();

    private static SpriteAtlasState State => EngineHost.Current?.Service<SpriteAtlasState>() ?? NoHost;

    /// <summary>Raised with an atlas tag and a callback that takes the atlas, when a sprite needs an atlas that is not loaded.</summary>
    public static event Action<string, Action<SpriteAtlas>> AtlasRequested
    {
        add => State.AtlasRequested += value;
        remove => State.AtlasRequested -= value;
    }

    /// <summary>Raised when an atlas becomes known (loaded from a bundle, registered, or handed to a request's callback).</summary>
    public static event Action<SpriteAtlas> AtlasRegistered
    {
        add => State.AtlasRegistered += value;
        remove => State.AtlasRegistered -= value;
    }

    /// <summary>Number of handlers listening to <see cref="AtlasRequested"/> (diagnostics and tests).</summary>
    public static int RequestListenerCount => State.AtlasRequested?.GetInvocationList().Length ?? 0;

    /// <summary>Makes an atlas known under its tag (replacing another of the same tag).</summary>
    public static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        SpriteAtlasState state = State;
        if (string.IsNullOrEmpty(atlas.Tag))
        {
            Log.Warning($"sprite atlas \"{atlas.Name}\" has no tag; it cannot be bound to sprites");
            return;
        }
        if (state.Atlases.TryGetValue(atlas.Tag, out SpriteAtlas known) && ReferenceEquals(known, atlas))
        {
            return;
        }
        state.Atlases[atlas.Tag] = atlas;
        state.AtlasRegistered?.Invoke(atlas);
    }

    /// <summary>Forgets an atlas (when its bundle is unloaded with its objects); a later use requests it again.</summary>
    public static void Unregister(SpriteAtlas atlas)
    {
        if (atlas?.Tag == null)
        {
            return;
        }
        SpriteAtlasState state = State;
        if (state.Atlases.TryGetValue(atlas.Tag, out SpriteAtlas known) && ReferenceEquals(known, atlas))
        {
            state.Atlases.Remove(atlas.Tag);
            state.Requested.Remove(atlas.Tag);
        }
    }

    /// <summary>The known atlas of a tag, or null.</summary>
    public static SpriteAtlas GetAtlas(string tag) => tag != null && State.Atlases.TryGetValue(tag, out SpriteAtlas atlas) ? atlas : null;

    /// <summary>Whether the atlas of a tag was asked for (answered or not).</summary>
    public static bool WasRequested(string tag) => tag != null && State.Requested.Contains(tag);

    /// <summary>
    /// The sprite to draw for <paramref name="sprite"/>: the sprite of the same name in its atlas when the
    /// atlas is known, else the sprite itself; asks for the atlas when it is not known and was not asked for yet.
    /// </summary>
    public static Sprite Resolve(Sprite sprite)
    {
        if (sprite == null || string.IsNullOrEmpty(sprite.AtlasTag))
        {
            return sprite;
        }
        SpriteAtlas atlas = GetAtlas(sprite.AtlasTag);
        if (atlas != null)
        {
            return atlas.GetSprite(sprite.Name) ?? sprite;
        }
        Request(sprite.AtlasTag);
        return sprite;
    }

    /// <summary>Asks the listeners for the atlas of a tag unless it is known or was asked for already; returns whether a request went out.</summary>
    public static bool Request(string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        SpriteAtlasState state = State;
        if (state.Atlases.ContainsKey(tag) || state.Requested.Contains(tag))
        {
            return false;
        }
        Action<string, Action<SpriteAtlas>> handlers = state.AtlasRequested;
        if (handlers == null)
        {
            if (state.Unheard.Add(tag))
            {
                Log.Warning($"sprite atlas \"{tag}\" is needed but nothing listens to SpriteAtlasManager.AtlasRequested");
            }
            return false;
        }
        state.Requested.Add(tag);
        foreach (Action<string, Action<SpriteAtlas>> handler in handlers.GetInvocationList().Cast<Action<string, Action<SpriteAtlas>>>())
        {
            try
            {
                handler(tag, atlas => Answer(state, tag, atlas));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"a handler of the request for sprite atlas \"{tag}\" failed");
            }
        }
        return true;
    }

    private static void Answer(SpriteAtlasState state, string tag, SpriteAtlas atlas)
    {
        if (atlas == null)
        {
            return;
        }
        if (atlas.Tag != tag)
        {
            Log.Warning($"sprite atlas \"{atlas.Name}\" with tag \"{atlas.Tag}\" was given for the request of \"{tag}\"");
        }
        if (ReferenceEquals(state, State))
        {
            Register(atlas);
        }
    }
}
