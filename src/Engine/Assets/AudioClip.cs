/*
 * Keeps the given sample array, without copying it, beside its channel count and frequency, and
 * derives the length from them.
 */
namespace Engine.Assets;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int channels, int frequency) : base(name)
    {
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        // Must be positive, like the frequency, because Length divides by both.
        Channels = channels > 0 ? channels : throw new ArgumentOutOfRangeException(nameof(channels));
        Frequency = frequency > 0 ? frequency : throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>
    /// In seconds: 88200 samples over 2 channels at 44100 give 1.
    /// </summary>
    public float Length => (float)Samples.Length / Channels / Frequency;
}
