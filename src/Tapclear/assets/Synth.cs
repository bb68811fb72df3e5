/*
 * Builds sound clips by adding voices into mono float buffers and then processing the whole
 * buffer. A recipe typically takes a Buffer, mixes in tones and noise bursts, applies filters,
 * echo and edge fades, and ends with Normalize and ToPcm. Bell, Mallet and Thump are presets over
 * Tone, while NoiseBurst and the two pass filters run samples through a Biquad. Voices add to what
 * is there, so sums may exceed 1 until Normalize brings them down. The noise generator is the
 * instance's only changing state, so the order of noise calls affects the samples.
 */
namespace Tapclear.Assets;

/// <summary>Waveforms the synthesiser's oscillators make.</summary>
internal enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A small deterministic synthesiser working on float buffers: band-limited oscillators, noise, envelopes,
/// filters, echo and a soft limiter. Every random choice comes from a seeded generator, so the same recipe
/// always gives the same samples.
/// </summary>
internal sealed class Synth
{
    public Synth(int sampleRate, int seed)
    {
        SampleRate = sampleRate;
        // Forcing the lowest bit keeps the state from being zero, where the shifts and XORs in
        // Noise would stay for ever. Seeds 4 and 5 therefore give the same sequence.
        m_rng = (uint)seed | 1u;
    }

    /// <summary>
    /// Advanced by each Noise call, so adding a noisy voice changes the noise of those after it.
    /// </summary>
    private uint m_rng;

    public int SampleRate { get; }

    /// <summary>
    /// The length is rounded down but is at least one sample, even for zero seconds.
    /// </summary>
    public float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Uniform random in [-1, 1).</summary>
    public float Noise()
    {
        m_rng ^= m_rng << 13;
        m_rng ^= m_rng >> 17;
        m_rng ^= m_rng << 5;
        // The low 24 bits run from 0 to 16777215; dividing by 2^23 gives 0 to just under 2, and
        // subtracting 1 centres the range.
        return (m_rng & 0xFFFFFF) / 8388608f - 1f;
    }

    /// <summary>
    /// Uses up one Noise draw and maps it to 0 up to, but not including, 1.
    /// </summary>
    public float Random01() => (Noise() + 1f) * 0.5f;

    /// <summary>
    /// Twelve equal steps to the octave around note 69 at 440 Hz: 81 gives 880 and 60 about 261.6.
    /// Fractions give pitches between notes.
    /// </summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Adds a tone: frequency glides exponentially from f0 to f1, shaped by an attack / exponential-decay
    /// envelope (decay = seconds for the level to fall to about 1/e; 0 keeps it held until the release at the end).
    /// </summary>
    public void Tone(float[] buf, float start, float duration, float f0, float f1, Wave wave, float gain,
        float attack = 0.005f, float decay = 0f, float release = 0.02f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        double phase = 0;
        float dt = 1f / SampleRate;
        // Both frequencies must be above zero, because the glide raises this ratio to a fractional
        // power.
        float ratio = f1 / f0;
        // The factor per sample that multiplies up to 1/e after decay seconds.
        float decayStep = decay > 0f ? MathF.Exp(-dt / decay) : 1f;
        float decayLevel = 1f;
        int attackSamples = (int)(attack * SampleRate);
        int releaseSamples = (int)(release * SampleRate);
        // Shortening n squeezes the glide and moves the release, so a tone that overruns still
        // fades out at the buffer's end. A start past the end leaves n at or below zero and adds
        // nothing.
        if (s0 + n > buf.Length)
            n = buf.Length - s0;
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            // Equal times cover equal musical intervals: from 880 to 220 Hz the halfway point is
            // 440.
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, i / (float)n);
            if (vibratoHz > 0f)
                f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i * dt);
            float inc = f * dt;
            float v = Osc(wave, (float)phase, inc);
            // Summing the phase step by step keeps the wave continuous while glide and vibrato
            // change the frequency. It is wrapped below 1, as Osc expects.
            phase += inc;
            if (phase >= 1.0)
                phase -= Math.Floor(phase);
            // The decay level is stepped only once the attack is over, so the attack rises to full
            // level.
            float env = decayLevel;
            if (i < attackSamples)
                env *= i / (float)attackSamples;
            else
                decayLevel *= decayStep;
            int left = n - i;
            if (left < releaseSamples)
                env *= left / (float)releaseSamples;
            // A negative start skips the samples before the buffer but still advances phase and
            // envelope.
            if (k >= 0)
                buf[k] += v * env * gain;
            // Stops about 9.2 decay times after the attack, when the rest is below a
            // ten-thousandth. A held tone keeps its level at 1 and runs its full length.
            if (decayLevel < 1e-4f)
                break;
        }
    }

    /// <summary>A bell-like note: a few inharmonic partials with their own decays.</summary>
    public void Bell(float[] buf, float start, float hz, float gain, float decay = 0.6f)
    {
        // After four decay times the main partial is down to about 2 percent, and Tone's release
        // takes away the rest. The upper partials are quieter and die sooner, leaving a purer
        // tone.
        float dur = decay * 4f;
        Tone(buf, start, dur, hz, hz, Wave.Sine, gain, 0.002f, decay);
        Tone(buf, start, dur * 0.6f, hz * 2.76f, hz * 2.76f, Wave.Sine, gain * 0.35f, 0.001f, decay * 0.35f);
        Tone(buf, start, dur * 0.4f, hz * 5.4f, hz * 5.4f, Wave.Sine, gain * 0.12f, 0.001f, decay * 0.15f);
        Tone(buf, start, dur * 0.3f, hz * 2f, hz * 2f, Wave.Sine, gain * 0.25f, 0.001f, decay * 0.5f);
    }

    /// <summary>A soft mallet (marimba-like) note.</summary>
    public void Mallet(float[] buf, float start, float hz, float gain, float decay = 0.25f)
    {
        // At the default decay the partials at 4 and 10 times the pitch fade with time constants
        // of 45 and 12.5 ms, so they colour only the strike.
        Tone(buf, start, decay * 5f, hz, hz, Wave.Sine, gain, 0.002f, decay);
        Tone(buf, start, decay * 2f, hz * 4f, hz * 4f, Wave.Sine, gain * 0.18f, 0.001f, decay * 0.18f);
        Tone(buf, start, decay * 2f, hz * 10f, hz * 10f, Wave.Sine, gain * 0.04f, 0.0005f, decay * 0.05f);
    }

    /// <summary>Adds filtered noise: a band around the centre frequency, gliding from c0 to c1.</summary>
    public void NoiseBurst(float[] buf, float start, float duration, float c0, float c1, float q, float gain,
        float attack = 0.002f, float decay = 0f, float release = 0.02f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        var bp = new Biquad();
        float ratio = c1 / c0;
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            // Cuts the burst at the buffer's end without squeezing its sweep or envelope, unlike
            // Tone.
            if (k >= buf.Length)
                break;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            // The filter is retuned every 32 samples to save work; its history is kept, so the
            // sweep goes on without a restart.
            if ((i & 31) == 0)
                bp.SetBandPass(c0 * MathF.Pow(ratio, u), q, SampleRate);
            float v = bp.Process(Noise());
            float env = Envelope(i / (float)SampleRate, duration, attack, decay, release);
            if (k >= 0)
                buf[k] += v * env * gain;
        }
    }

    /// <summary>A drum-like thump: a sine dropping fast in pitch.</summary>
    public void Thump(float[] buf, float start, float f0, float f1, float gain, float decay = 0.12f)
    {
        // The glide spans five decay times, so most of the sound is heard early in the drop: from
        // 160 to 40 Hz, the pitch after one decay is still about 121.
        Tone(buf, start, decay * 5f, f0, f1, Wave.Sine, gain, 0.001f, decay);
    }

    /// <summary>
    /// Multiplies attack, decay and release at time t. The decay counts from the end of the attack,
    /// and a zero setting switches its part off, which also avoids dividing by zero.
    /// </summary>
    private static float Envelope(float t, float duration, float attack, float decay, float release)
    {
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float d = decay > 0f ? MathF.Exp(-Math.Max(0f, t - attack) / decay) : 1f;
        float tail = duration - t;
        float r = release > 0f ? Math.Clamp(tail / release, 0f, 1f) : 1f;
        return a * d * r;
    }

    /// <summary>
    /// Expects phase in cycles from 0 up to 1 and inc as cycles per sample, which sets how wide the
    /// smoothing at jumps is. Noise ignores both.
    /// </summary>
    private float Osc(Wave wave, float phase, float inc)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, inc);
            case Wave.Square:
            {
                float v = phase < 0.5f ? 1f : -1f;
                // The square rises at phase 0 and falls at 0.5. The rise is corrected here;
                // shifting the phase by half a cycle puts the fall at 0, where the same correction
                // is subtracted.
                v += PolyBlep(phase, inc);
                float p2 = phase + 0.5f;
                if (p2 >= 1f)
                    p2 -= 1f;
                v -= PolyBlep(p2, inc);
                return v * 0.7f;
            }
            default:
                return Noise();
        }
    }

    /// <summary>
    /// Rounds a jump at the cycle's wrap to reduce aliasing. The correction climbs from 0 to 1 in
    /// the last sample before the wrap, restarts at -1 and returns to 0 one sample later. At phase
    /// 0 the saw thus gives -1 + 1 = 0, the middle of its jump.
    /// </summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    // --- whole-buffer processing ---

    public void LowPass(float[] buf, float cutoff, float q = 0.707f)
    {
        // A new filter per call starts from silence, so nothing carries over between buffers.
        var f = new Biquad();
        f.SetLowPass(cutoff, q, SampleRate);
        for (int i = 0; i < buf.Length; i++)
            buf[i] = f.Process(buf[i]);
    }

    public void HighPass(float[] buf, float cutoff, float q = 0.707f)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, q, SampleRate);
        for (int i = 0; i < buf.Length; i++)
            buf[i] = f.Process(buf[i]);
    }

    /// <summary>Feedback echo; with wrap the echoes that run past the end continue from the start (for loops).</summary>
    public void Echo(float[] buf, float delaySeconds, float feedback, float mix, bool wrap = false)
    {
        // At least one sample, so each echo reads an earlier position. With wrap, the delay must
        // not exceed the buffer's length or the wrapped index turns negative.
        int d = Math.Max(1, (int)(delaySeconds * SampleRate));
        float[] wet = new float[buf.Length];
        // On the first pass the wrapped reads find the end of wet still empty; the second pass
        // picks up the tail the first one left there.
        int passes = wrap ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                float prev;
                if (j >= 0)
                    prev = wet[j];
                else if (wrap)
                    prev = wet[j + buf.Length];
                else
                    prev = 0f;
                float src = j >= 0 ? buf[j] : wrap ? buf[j + buf.Length] : 0f;
                // Feeding wet back makes each repeat weaker by the feedback factor: 0.5 gives 0.5,
                // 0.25, 0.125 at one, two and three delays. The input is left untouched until the
                // final mix.
                wet[i] = (src + prev) * feedback;
            }
        }
        for (int i = 0; i < buf.Length; i++)
            buf[i] += wet[i] * mix;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public void FadeEdges(float[] buf, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        // Fades are limited to the buffer's length. The first and last samples become exactly
        // zero, and a fade of no samples skips its loop and so its division.
        int a = Math.Min(buf.Length, (int)(inSeconds * SampleRate));
        int b = Math.Min(buf.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < a; i++)
            buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++)
            buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>, then rounds off anything above with a soft knee.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        // The small floor keeps a silent buffer from causing a division by zero.
        float max = 1e-6f;
        foreach (float v in buf)
            max = Math.Max(max, MathF.Abs(v));
        float g = peak / max;
        // Dividing by tanh(1.1) maps 1 back to 1. The curve lifts lower levels, so a peak of 0.5
        // comes out at about 0.63.
        for (int i = 0; i < buf.Length; i++)
            buf[i] = MathF.Tanh(buf[i] * g * 1.1f) / MathF.Tanh(1.1f);
    }

    /// <summary>
    /// Maps 1 to 32767 and clamps beyond that, so loud samples flatten instead of wrapping to the
    /// opposite sign.
    /// </summary>
    public static short[] ToPcm(float[] mono)
    {
        var pcm = new short[mono.Length];
        for (int i = 0; i < mono.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(mono[i] * 32767f), -32768, 32767);
        return pcm;
    }

    /// <summary>
    /// Interleaves left and right sample by sample. The left length decides the count, so right
    /// must be at least as long.
    /// </summary>
    public static short[] ToPcm(float[] left, float[] right)
    {
        var pcm = new short[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            pcm[2 * i] = (short)Math.Clamp((int)MathF.Round(left[i] * 32767f), -32768, 32767);
            pcm[2 * i + 1] = (short)Math.Clamp((int)MathF.Round(right[i] * 32767f), -32768, 32767);
        }
        return pcm;
    }
}

/// <summary>A second-order filter (RBJ cookbook forms).</summary>
internal struct Biquad
{
    /// <summary>
    /// The b and a values are coefficients, x and y the last two inputs and outputs. The Set
    /// methods leave the history alone, which allows retuning mid-sound. As this is a struct, a
    /// copy filters on with its own history.
    /// </summary>
    private float m_b0, m_b1, m_b2, m_a1, m_a2, m_x1, m_x2, m_y1, m_y2;

    /// <summary>
    /// Coefficients are divided by a0 here so that Process need not do it. A constant input passes
    /// at gain 1.
    /// </summary>
    public void SetLowPass(float hz, float q, int rate)
    {
        (float w, float alpha, float cos) = Prepare(hz, q, rate);
        float a0 = 1f + alpha;
        m_b0 = (1f - cos) / 2f / a0; m_b1 = (1f - cos) / a0; m_b2 = m_b0;
        m_a1 = -2f * cos / a0; m_a2 = (1f - alpha) / a0;
        _ = w;
    }

    /// <summary>
    /// The b coefficients sum to zero, so a constant offset is removed.
    /// </summary>
    public void SetHighPass(float hz, float q, int rate)
    {
        (float _, float alpha, float cos) = Prepare(hz, q, rate);
        float a0 = 1f + alpha;
        m_b0 = (1f + cos) / 2f / a0; m_b1 = -(1f + cos) / a0; m_b2 = m_b0;
        m_a1 = -2f * cos / a0; m_a2 = (1f - alpha) / a0;
    }

    /// <summary>
    /// Gain is 1 at the centre frequency whatever q is; a higher q only narrows the band.
    /// </summary>
    public void SetBandPass(float hz, float q, int rate)
    {
        (float _, float alpha, float cos) = Prepare(hz, q, rate);
        float a0 = 1f + alpha;
        m_b0 = alpha / a0; m_b1 = 0f; m_b2 = -alpha / a0;
        m_a1 = -2f * cos / a0; m_a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = m_b0 * x + m_b1 * m_x1 + m_b2 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
        // The older value must be moved before the newer one is overwritten.
        m_x2 = m_x1; m_x1 = x;
        m_y2 = m_y1; m_y1 = y;
        return y;
    }

    private static (float W, float Alpha, float Cos) Prepare(float hz, float q, int rate)
    {
        // Keeps the frequency above zero and below half the sample rate, so the sine stays
        // positive; at 44100 the upper limit is 19845 Hz. q must be above zero.
        float f = Math.Clamp(hz, 10f, rate * 0.45f);
        float w = 2f * MathF.PI * f / rate;
        return (w, MathF.Sin(w) / (2f * q), MathF.Cos(w));
    }
}
