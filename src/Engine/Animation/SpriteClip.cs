using Engine.Assets;

namespace Engine.Animation;

/// <summary>A sprite-frame animation: frames shown one after another at a frame rate, once or looping.</summary>
public sealed class SpriteClip
{
    private readonly Sprite[] _frames;

    public SpriteClip(string name, IEnumerable<Sprite> frames, float frameRate, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _frames = (frames ?? throw new ArgumentNullException(nameof(frames))).ToArray();
        if (_frames.Length == 0)
        {
            throw new ArgumentException($"clip \"{name}\" has no frames", nameof(frames));
        }
        if (!(frameRate > 0f) || !float.IsFinite(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"clip \"{name}\" needs a positive frame rate");
        }
        Name = name;
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Frames => _frames;

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    public bool Loop { get; }

    /// <summary>Seconds of one pass through the frames.</summary>
    public float Duration => _frames.Length / FrameRate;

    /// <summary>The index of the frame shown <paramref name="time"/> seconds into the clip: wrapped when looping, else the last after the end.</summary>
    public int FrameAt(float time)
    {
        int frame = (int)MathF.Floor(MathF.Max(0f, time) * FrameRate + 1e-4f);
        return Loop ? frame % _frames.Length : Math.Min(frame, _frames.Length - 1);
    }

    public Sprite SpriteAt(float time) => _frames[FrameAt(time)];

    public override string ToString() => Name;
}
