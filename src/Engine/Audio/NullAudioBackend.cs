using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// An audio backend that plays nothing but keeps each voice's state: a non-looping voice stops
/// playing once its clip's length of unscaled time has passed. Used headless and when no device exists.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new Voice(clip.Length, volume, loop);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly float _end;
        private readonly bool _loop;
        private bool _stopped;

        public Voice(float length, float volume, bool loop)
        {
            _end = Now() + length;
            _loop = loop;
            Volume = volume;
        }

        public bool IsPlaying => !_stopped && (_loop || Now() < _end);

        public float Volume { get; set; }

        public void Stop() => _stopped = true;

        private static float Now() => EngineHost.Current?.Clock.UnscaledTime ?? 0f;
    }
}
