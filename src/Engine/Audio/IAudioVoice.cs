namespace Engine.Audio;

/// <summary>One sound being played by an <see cref="IAudioBackend"/>.</summary>
public interface IAudioVoice
{
    /// <summary>False once the sound was stopped or a non-looping sound reached its end.</summary>
    bool IsPlaying { get; }

    /// <summary>Loudness in 0..1; may be changed while playing.</summary>
    float Volume { get; set; }

    void Stop();
}
