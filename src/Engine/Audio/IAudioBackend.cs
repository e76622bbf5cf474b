using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Plays sound for <see cref="AudioSource"/>. The desktop host puts its own in the engine host's
/// services; without one, a <see cref="NullAudioBackend"/> keeps track of state silently.
/// </summary>
/// <remarks>Called on the main thread. A backend never throws for a missing or broken audio device: it warns once and plays nothing.</remarks>
public interface IAudioBackend
{
    /// <summary>Starts playing a clip and returns its voice.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>
    /// The backend of the current host: the one set with <c>SetService&lt;IAudioBackend&gt;</c>, or
    /// else a <see cref="NullAudioBackend"/>.
    /// </summary>
    static IAudioBackend Current
    {
        get
        {
            EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
            return host.TryGetService(out IAudioBackend backend) && backend != null ? backend : host.Service<NullAudioBackend>();
        }
    }
}
