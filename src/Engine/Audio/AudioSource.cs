using Engine.Assets;
using Engine.Objects;

namespace Engine.Audio;

/// <summary>Plays an <see cref="AudioClip"/> from a scene object, once or looping, at a volume.</summary>
/// <remarks>
/// Sound goes through the host's <see cref="IAudioBackend"/>. Disabling or destroying the source
/// stops it. Playing without a clip does nothing.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    [Serialized]
    private AudioClip _clip;

    [Serialized]
    private float _volume = 1f;

    [Serialized]
    private bool _loop;

    [Serialized]
    private bool _playOnAwake;

    private IAudioVoice _voice;
    private readonly List<IAudioVoice> _oneShots = new();

    /// <summary>The clip that <see cref="Play"/> starts; changing it stops the one playing.</summary>
    public AudioClip Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>Loudness in 0..1 (clamped); applies at once to what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; takes effect at the next play.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Whether the clip starts by itself at the source's first frame (its start).</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Whether the clip started by <see cref="Play"/> is still sounding.</summary>
    public bool IsPlaying => _voice != null && _voice.IsPlaying;

    /// <summary>Plays the clip from its start, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (_clip == null)
        {
            return;
        }
        _voice = IAudioBackend.Current.Play(_clip, _volume, _loop);
    }

    /// <summary>Plays a clip once on top of whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }
        _oneShots.RemoveAll(v => !v.IsPlaying);
        _oneShots.Add(IAudioBackend.Current.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false));
    }

    /// <summary>Stops the clip started by <see cref="Play"/>; one-shots play on.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void Start()
    {
        if (_playOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (IAudioVoice voice in _oneShots)
        {
            voice.Stop();
        }
        _oneShots.Clear();
    }
}
