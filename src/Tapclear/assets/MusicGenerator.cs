namespace Tapclear.Assets;

/// <summary>
/// Composes the looping background tracks: a chord progression with bass, mallet arpeggios, a bell or soft
/// lead melody and light drums, sixteen bars long. The end runs over into the start, so the loop is seamless.
/// Each track has its own key, tempo, progression and melody seed.
/// </summary>
internal static class MusicGenerator
{
    public const int SampleRate = 22050;

    private sealed record Style(int Root, float Bpm, int[] Progression, bool BellLead, float Swing, int Seed);

    // Progressions as scale degrees (0 = I, 3 = IV, 4 = V, 5 = vi, 1 = ii).
    private static readonly Dictionary<string, Style> s_styles = new(StringComparer.Ordinal)
    {
        ["BgmMain01"] = new(60, 112f, new[] { 0, 4, 5, 3 }, true, 0f, 11),
        ["BgmMain02"] = new(65, 104f, new[] { 0, 5, 3, 4 }, true, 0.12f, 23),
        ["BgmMain03"] = new(67, 120f, new[] { 0, 3, 4, 3 }, false, 0f, 37),
        ["BgmMain04"] = new(62, 96f, new[] { 5, 3, 0, 4 }, true, 0.1f, 41),
        ["BgmInGame01"] = new(58, 100f, new[] { 0, 3, 5, 4 }, false, 0.08f, 53),
        ["BgmInGame02"] = new(63, 108f, new[] { 0, 1, 4, 0 }, true, 0f, 67),
        ["BgmInGame03"] = new(60, 116f, new[] { 5, 4, 3, 4 }, false, 0.1f, 79),
    };

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    public static IEnumerable<string> Names => s_styles.Keys;

    public static bool Contains(string name) => s_styles.ContainsKey(name);

    /// <summary>Renders the named track as stereo (left, right), or null when there is no such track.</summary>
    public static (float[] Left, float[] Right)? Render(string name)
    {
        if (!s_styles.TryGetValue(name, out Style? st))
            return null;
        const int bars = 16;
        float beat = 60f / st.Bpm;
        float bar = beat * 4f;
        float loop = bar * bars;
        int loopSamples = (int)(loop * SampleRate);
        float tailSeconds = 2.5f;
        var synth = new Synth(SampleRate, st.Seed);

        float[] bass = new float[loopSamples + (int)(tailSeconds * SampleRate)];
        float[] chords = new float[bass.Length];
        float[] lead = new float[bass.Length];
        float[] drums = new float[bass.Length];
        float[] hats = new float[bass.Length];

        int lastNote = st.Root + 12 + 4;
        for (int b = 0; b < bars; b++)
        {
            int degree = st.Progression[b % st.Progression.Length];
            int[] chord = ChordOf(st.Root, degree);
            float t0 = b * bar;

            // Bass: root on the beat, fifth on beat three, a passing octave on the off-beats.
            int rootNote = chord[0] - 24 + (chord[0] - st.Root > 7 ? -12 : 0);
            for (int q = 0; q < 4; q++)
            {
                int n = q == 2 ? rootNote + 7 : rootNote;
                float t = t0 + q * beat;
                synth.Tone(bass, t, beat * 0.85f, Synth.NoteHz(n), Synth.NoteHz(n), Wave.Triangle, 0.55f, 0.004f, beat * 0.45f, 0.04f);
                synth.Tone(bass, t, beat * 0.85f, Synth.NoteHz(n + 12), Synth.NoteHz(n + 12), Wave.Sine, 0.18f, 0.004f, beat * 0.3f, 0.04f);
                if (q == 3 && b % 2 == 1)
                    synth.Tone(bass, t + beat * 0.5f, beat * 0.4f, Synth.NoteHz(rootNote + 12), Synth.NoteHz(rootNote + 12), Wave.Triangle, 0.35f, 0.004f, beat * 0.2f, 0.03f);
            }

            // Arpeggio: eighth notes up and down the chord.
            int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
            for (int e = 0; e < 8; e++)
            {
                int idx = arp[e];
                int n = idx < 3 ? chord[idx] : chord[0] + 12;
                float t = t0 + e * beat * 0.5f + (e % 2 == 1 ? st.Swing * beat * 0.5f : 0f);
                synth.Mallet(chords, t, Synth.NoteHz(n), e == 0 ? 0.32f : 0.24f, 0.16f);
            }

            // Melody: phrases of two bars; the second half of the loop answers the first.
            int phrase = b / 4;
            float[] rhythm = Rhythm(synth, b % 2 == 1 && phrase % 2 == 1);
            float tt = 0f;
            foreach (float dur in rhythm)
            {
                if (dur < 0f)
                {
                    tt += -dur;
                    continue;
                }
                int n = NextMelodyNote(synth, st.Root, chord, lastNote, tt == 0f);
                lastNote = n;
                float t = t0 + tt * beat;
                float len = dur * beat;
                if (st.BellLead)
                {
                    synth.Bell(lead, t, Synth.NoteHz(n), 0.3f, Math.Min(0.5f, len * 0.9f));
                }
                else
                {
                    synth.Tone(lead, t, len * 0.95f, Synth.NoteHz(n), Synth.NoteHz(n), Wave.Square, 0.12f, 0.01f, len * 1.2f, 0.05f, 5f, 0.004f);
                    synth.Tone(lead, t, len * 0.95f, Synth.NoteHz(n), Synth.NoteHz(n), Wave.Triangle, 0.22f, 0.01f, len * 1.2f, 0.05f);
                }
                tt += dur;
            }

            // Drums: soft kick on one and three, a clap on two and four, hats on the eighths.
            for (int q = 0; q < 4; q++)
            {
                float t = t0 + q * beat;
                if (q % 2 == 0)
                    synth.Thump(drums, t, 110f, 45f, 0.7f, 0.07f);
                else
                    synth.NoiseBurst(drums, t, 0.12f, 1800f, 1500f, 1.2f, 0.35f, 0.002f, 0.035f);
            }
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * beat * 0.5f + (e % 2 == 1 ? st.Swing * beat * 0.5f : 0f);
                synth.NoiseBurst(hats, t, 0.04f, 8000f, 8000f, 1.5f, e % 2 == 0 ? 0.18f : 0.12f, 0.001f, 0.012f);
            }
        }

        if (!st.BellLead)
            synth.LowPass(lead, 3200);
        synth.LowPass(bass, 900);
        WrapTail(bass, loopSamples);
        WrapTail(chords, loopSamples);
        WrapTail(lead, loopSamples);
        WrapTail(drums, loopSamples);
        WrapTail(hats, loopSamples);
        Array.Resize(ref bass, loopSamples);
        Array.Resize(ref chords, loopSamples);
        Array.Resize(ref lead, loopSamples);
        Array.Resize(ref drums, loopSamples);
        Array.Resize(ref hats, loopSamples);
        float[] leadEcho = (float[])lead.Clone();
        synth.Echo(leadEcho, beat * 0.75f, 0.35f, 1f, wrap: true);

        float[] left = new float[loopSamples], right = new float[loopSamples];
        for (int i = 0; i < loopSamples; i++)
        {
            float centre = bass[i] * 0.9f + drums[i] * 0.7f;
            float echo = leadEcho[i] - lead[i];
            left[i] = centre + chords[i] * 0.62f + lead[i] * 0.45f + echo * 0.35f + hats[i] * 0.3f;
            right[i] = centre + chords[i] * 0.38f + lead[i] * 0.55f + echo * 0.2f + hats[i] * 0.5f;
        }
        float peak = 1e-6f;
        for (int i = 0; i < loopSamples; i++)
            peak = Math.Max(peak, Math.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float g = 0.6f / peak;
        for (int i = 0; i < loopSamples; i++)
        {
            left[i] = MathF.Tanh(left[i] * g * 1.2f) / MathF.Tanh(1.2f);
            right[i] = MathF.Tanh(right[i] * g * 1.2f) / MathF.Tanh(1.2f);
        }
        return (left, right);
    }

    private static void WrapTail(float[] buf, int loopSamples)
    {
        for (int i = loopSamples; i < buf.Length; i++)
            buf[i - loopSamples] += buf[i];
    }

    /// <summary>Triad on a scale degree of the major key, as MIDI notes around middle C.</summary>
    private static int[] ChordOf(int root, int degree)
    {
        int[] c = new int[3];
        for (int i = 0; i < 3; i++)
        {
            int step = degree + 2 * i;
            c[i] = root + Major[step % 7] + 12 * (step / 7);
        }
        return c;
    }

    /// <summary>A bar's rhythm in beats; negative values are rests. Ends of phrases hold a long note.</summary>
    private static float[] Rhythm(Synth s, bool phraseEnd)
    {
        if (phraseEnd)
            return new[] { 1f, 1f, 2f };
        float[][] patterns =
        {
            new[] { 1f, 0.5f, 0.5f, 1f, 1f },
            new[] { 0.5f, 0.5f, 1f, 0.5f, 0.5f, 1f },
            new[] { 1.5f, 0.5f, 1f, 1f },
            new[] { -0.5f, 0.5f, 1f, 0.5f, 0.5f, 1f },
            new[] { 1f, 1f, 0.5f, 0.5f, 1f },
        };
        return patterns[(int)(s.Random01() * patterns.Length) % patterns.Length];
    }

    /// <summary>Mostly steps through the scale; strong beats land on chord tones; stays within about an octave and a half.</summary>
    private static int NextMelodyNote(Synth s, int root, int[] chord, int last, bool strong)
    {
        int low = root + 9, high = root + 28;
        if (strong)
        {
            int best = last, bestDist = int.MaxValue;
            foreach (int c in chord)
            {
                for (int oct = -12; oct <= 24; oct += 12)
                {
                    int n = c + oct;
                    int d = Math.Abs(n - last) + (s.Random01() < 0.3f ? 2 : 0);
                    if (n >= low && n <= high && d < bestDist)
                    {
                        best = n;
                        bestDist = d;
                    }
                }
            }
            return best;
        }
        int stepDir = s.Random01() < 0.5f ? -1 : 1;
        if (last >= high - 2)
            stepDir = -1;
        else if (last <= low + 2)
            stepDir = 1;
        int steps = s.Random01() < 0.75f ? 1 : 2;
        int note = last;
        for (int i = 0; i < steps; i++)
            note = ScaleStep(root, note, stepDir);
        return Math.Clamp(note, low, high);
    }

    private static int ScaleStep(int root, int note, int dir)
    {
        int n = note + dir;
        while (!Major.Contains(((n - root) % 12 + 12) % 12))
            n += dir;
        return n;
    }
}
