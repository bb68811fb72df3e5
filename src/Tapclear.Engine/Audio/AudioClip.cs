namespace Tapclear.Engine;

/// <summary>A sound held in memory as interleaved signed 16-bit PCM.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        if (samples.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples (left, right, left, ... for two channels).</summary>
    public short[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public override string ToString() => Name;
}
