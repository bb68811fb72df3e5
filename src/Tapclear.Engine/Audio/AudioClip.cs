namespace Tapclear.Engine;

/// <summary>
/// A sound held in memory as interleaved signed 16-bit PCM. A clip with a sample source (a copy it can be read
/// back from) may let its samples go once the sound device holds its own copy; they are read back from the source
/// when next asked for.
/// </summary>
public sealed class AudioClip
{
    private readonly object m_gate = new();
    private readonly int m_count;
    private short[]? m_samples;
    private Func<short[]?>? m_source;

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
        m_samples = samples;
        m_count = samples.Length;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>
    /// Interleaved samples (left, right, left, ... for two channels). Samples let go are read back from the
    /// source first; a source that fails gives silence of the clip's length, after one error line.
    /// </summary>
    public short[] Samples
    {
        get
        {
            lock (m_gate)
            {
                if (m_samples != null)
                    return m_samples;
                short[]? read = null;
                try
                {
                    read = m_source?.Invoke();
                }
                catch (Exception e)
                {
                    EngineLog.Error("[AudioClip] Samples " + Name + " : " + e.Message);
                }
                if (read == null || read.Length != m_count)
                {
                    EngineLog.Error("[AudioClip] Samples " + Name + " : the copy could not be read back, playing silence");
                    read = new short[m_count];
                }
                m_samples = read;
                return read;
            }
        }
    }

    /// <summary>True while the samples are in memory (false after <see cref="ReleaseSamples"/> until next read).</summary>
    public bool HoldsSamples
    {
        get
        {
            lock (m_gate)
                return m_samples != null;
        }
    }

    /// <summary>Where the samples can be read back from after they were let go (the sound's copy on disk).</summary>
    public void SetSampleSource(Func<short[]?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (m_gate)
            m_source = source;
    }

    /// <summary>Lets the samples go when they can be read back; false (and kept) for a clip without a source.</summary>
    public bool ReleaseSamples()
    {
        lock (m_gate)
        {
            if (m_source == null)
                return false;
            m_samples = null;
            return true;
        }
    }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel).</summary>
    public int Frames => m_count / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public override string ToString() => Name;
}
