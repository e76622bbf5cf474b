/*
 * Tests audio sources at three levels: their playing state in a headless host, the same through
 * the MonoGame backend, and the backend's sample conversion alone. Tone generates the clips, so no
 * audio files are needed. Time passes only as the tests step frames, which makes the end of a clip
 * predictable. The backend test accepts machines with and without a sound device and picks its
 * expected warnings from DeviceMissing.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Desktop;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Screens.Tests;

[Collection("Desktop")]
public sealed class AudioTests
{
    private static AudioClip Tone(string name, float seconds, int frequency = 22050, int channels = 1)
    {
        // The frame count is cut to a whole number before it is multiplied by the channels, so the
        // array holds complete frames: 0.25 s at 22050 Hz is 5512 samples.
        var samples = new float[(int)(seconds * frequency) * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            // The index runs over interleaved samples, so dividing by the channel count keeps the
            // tone at 440 Hz in stereo too.
            samples[i] = 0.2f * MathF.Sin(i * 440f * 2f * MathF.PI / frequency / channels);
        }
        return new AudioClip(name, samples, channels, frequency);
    }

    [Fact]
    public void HeadlessSourcesTrackPlayingLoopingStoppingAndDisabling()
    {
        using var headless = new HeadlessHost();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Play(); // no clip: nothing happens
        Assert.False(source.IsPlaying);

        source.Clip = Tone("blip", 0.25f);
        source.Play();
        Assert.True(source.IsPlaying);
        // Ten frames are about 0.17 s, still inside the 0.25 s clip.
        headless.Frames(10);
        Assert.True(source.IsPlaying);
        headless.Frames(10); // 20 frames of 1/60 s is past the clip's quarter second
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        headless.Frames(60);
        Assert.True(source.IsPlaying, "a looping clip plays on");
        source.Enabled = false;
        Assert.False(source.IsPlaying, "disabling stops it");

        source.Enabled = true;
        source.Play();
        source.Clip = Tone("other", 1f);
        Assert.False(source.IsPlaying, "changing the clip stops the old one");

        // Volumes outside 0 to 1 are clamped, not rejected.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void PlayOnAwakeStartsAtTheFirstFrame()
    {
        using var headless = new HeadlessHost();
        var obj = new SceneObject("speaker");
        // Inactive while it is set up, so that the source does not awake before its clip and
        // PlayOnAwake are in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Tone("music", 2f);
        source.PlayOnAwake = true;
        obj.SetActive(true);
        headless.Frames(1);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheMonoGameBackendPlaysOrFallsBackQuietlyWithoutADevice()
    {
        using var headless = new HeadlessHost();
        using var backend = new MonoGameAudioBackend();
        // Registered before a source plays, so that playback goes through this backend.
        headless.Host.SetService<IAudioBackend>(backend);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();

        source.Clip = Tone("stereo", 0.2f, 44100, 2);
        source.Play();
        Assert.True(source.IsPlaying, backend.DeviceMissing ? "silent voice" : "device voice");
        source.Volume = 0.5f;
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(headless.RunUntil(() => !source.IsPlaying, 5f), "a one-shot clip ends by itself");

        // 1000 Hz is below what the sound system takes: refused with one warning, never a crash.
        source.Clip = Tone("too-low", 0.1f, 1000);
        source.Play();
        // The second Play checks that the refusal is not logged again. Without a device the clip's
        // rate is never complained about, and the one warning is about the device.
        source.Play();
        int refusals = headless.Host.MemoryLog.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("too-low"));
        int deviceWarnings = headless.Host.MemoryLog.Entries.Count(e => e.Message.Contains("no usable audio device"));
        Assert.Equal(backend.DeviceMissing ? 0 : 1, refusals);
        Assert.Equal(backend.DeviceMissing ? 1 : 0, deviceWarnings);
    }

    [Fact]
    public void SamplesBecomeSixteenBitPcmOfAtMostTwoChannels()
    {
        // Nine samples in three channels make three frames, and the third channel is dropped. 2 is
        // clamped to 32767, NaN becomes 0, and 0.25 × 32767 = 8191.75 rounds to 8192.
        float[] samples = { 1f, -1f, 0.5f, 0f, 2f, -2f, float.NaN, 0.25f, 0f };
        byte[] pcm = MonoGameAudioBackend.ToPcm16(samples, 3, out int channels);
        Assert.Equal(2, channels);
        // Joins the bytes low one first, the order in which the PCM data is expected.
        short[] values = Enumerable.Range(0, pcm.Length / 2).Select(i => (short)(pcm[i * 2] | (pcm[i * 2 + 1] << 8))).ToArray();
        Assert.Equal(new short[] { 32767, -32767, 0, 32767, 0, 8192 }, values);
    }
}
