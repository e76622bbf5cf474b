/*
 * Converts a clip to 16-bit PCM the first time it is played, keeps the resulting sound effect, and
 * starts a separate instance of it for each Play call. The instance is wrapped in a Voice, which
 * the caller controls and the backend also lists, so that a later Play can release it once
 * finished and Dispose can stop it. Clips that cannot be converted, a failed device and a disposed
 * backend all lead to the silent backend, so Play returns a voice in those cases too.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>
/// Plays engine audio clips through MonoGame's sound effects (OpenAL). Without a working audio
/// device it warns once and falls back to silent, state-tracking voices.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip identity and filled once, so samples changed after the first play are not
    /// heard.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that failed on their own account; remembering them avoids converting and warning again
    /// at each play.
    /// </summary>
    private readonly HashSet<AudioClip> _unplayable = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private readonly NullAudioBackend _silent = new();
    private bool _deviceMissing;
    private bool _disposed;

    /// <summary>True once the audio device failed; everything after plays silently.</summary>
    public bool DeviceMissing => _deviceMissing;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Finished voices are released here, when the next sound starts, and not at the moment
        // they end.
        _voices.RemoveAll(v => v.ReleaseIfDone());
        SoundEffect effect = _deviceMissing || _disposed ? null : EffectFor(clip);
        if (effect == null)
        {
            return _silent.Play(clip, volume, loop);
        }
        try
        {
            SoundEffectInstance instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            _voices.Add(voice);
            return voice;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Any failure to create or start the instance counts as a lost device, so later calls
            // skip straight to the silent backend.
            DeviceFailed(ex);
            return _silent.Play(clip, volume, loop);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Voices stop before the effects are disposed, since their instances play the effects'
        // data.
        foreach (Voice voice in _voices)
        {
            voice.Stop();
        }
        _voices.Clear();
        foreach (SoundEffect effect in _effects.Values)
        {
            effect.Dispose();
        }
        _effects.Clear();
    }

    /// <summary>16-bit little-endian PCM of at most two channels from interleaved float samples.</summary>
    internal static byte[] ToPcm16(float[] samples, int channels, out int outChannels)
    {
        // Channels past the second are dropped, not mixed in: 12 samples in 6 channels are 2
        // frames, giving 2 x 2 x 2 = 8 bytes. Channels must be at least 1, and an incomplete last
        // frame is left out.
        outChannels = Math.Min(channels, 2);
        int frames = samples.Length / channels;
        var pcm = new byte[frames * outChannels * 2];
        int o = 0;
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < outChannels; c++)
            {
                float s = samples[f * channels + c];
                // Scaling by 32767 keeps +1 within a short: 1 gives 32767, -1 gives -32767 and 0.5
                // gives 16384. NaN becomes silence.
                short v = (short)MathF.Round(Math.Clamp(float.IsNaN(s) ? 0f : s, -1f, 1f) * 32767f);
                pcm[o++] = (byte)v;
                pcm[o++] = (byte)(v >> 8);
            }
        }
        return pcm;
    }

    private SoundEffect EffectFor(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out SoundEffect effect))
        {
            return effect;
        }
        if (_unplayable.Contains(clip))
        {
            return null;
        }
        // Less than one whole frame would give an empty buffer.
        if (clip.Samples.Length < clip.Channels)
        {
            _unplayable.Add(clip);
            return null;
        }
        byte[] pcm = ToPcm16(clip.Samples, clip.Channels, out int channels);
        try
        {
            effect = new SoundEffect(pcm, clip.Frequency, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        }
        catch (ArgumentException ex)
        {
            _unplayable.Add(clip);
            Log.Warning($"audio clip \"{clip.Name}\" ({clip.Channels} channels, {clip.Frequency} Hz) cannot be played: {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            DeviceFailed(ex);
            return null;
        }
        _effects[clip] = effect;
        return effect;
    }

    private void DeviceFailed(Exception ex)
    {
        if (!_deviceMissing)
        {
            _deviceMissing = true;
            Log.Warning($"no usable audio device, sound is off: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private sealed class Voice : IAudioVoice
    {
        /// <summary>
        /// Null once the voice is released; the members below then do nothing or report it as not
        /// playing.
        /// </summary>
        private SoundEffectInstance _instance;
        private float _volume;

        public Voice(SoundEffectInstance instance)
        {
            _instance = instance;
            _volume = instance.Volume;
        }

        public bool IsPlaying => _instance != null && !_instance.IsDisposed && _instance.State == SoundState.Playing;

        public float Volume
        {
            get => _volume;
            set
            {
                // The clamped value is kept here as well, so it can be read and set after the
                // instance is gone.
                _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
                if (_instance != null && !_instance.IsDisposed)
                {
                    _instance.Volume = _volume;
                }
            }
        }

        /// <summary>
        /// Can be called repeatedly, by the caller and by the backend; disposing the instance frees
        /// it at once.
        /// </summary>
        public void Stop()
        {
            if (_instance == null)
            {
                return;
            }
            if (!_instance.IsDisposed)
            {
                _instance.Stop();
                _instance.Dispose();
            }
            _instance = null;
        }

        /// <summary>Frees the sound's channel once it finished; returns whether the voice is done.</summary>
        public bool ReleaseIfDone()
        {
            // A voice the caller stopped has no instance left, so it is reported as done and
            // leaves the backend's list too.
            if (_instance != null && !IsPlaying)
            {
                Stop();
            }
            return _instance == null;
        }
    }
}
