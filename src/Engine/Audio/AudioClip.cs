namespace StackTide.Engine;

/// <summary>
/// A sound in memory: float PCM samples (mono, or interleaved frames for several channels) at a sample rate.
/// The samples are copied in and never change, so a backend may convert a clip once and keep the result.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] _samples;

    public AudioClip(float[] samples, int sampleRate, int channels = 1, string name = "clip")
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 to 8 channels");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        _samples = (float[])samples.Clone();
        SampleRate = sampleRate;
        Channels = channels;
        Name = name;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>All samples, frames interleaved by channel; a backend may pin it and hand it to native code without copying.</summary>
    public ReadOnlySpan<float> Samples => _samples;
}
