/*
 * Measures text widths and line heights straight from font files with StbTrueTypeSharp, without a
 * graphics device. The constructor reads each file into a Face, and the order of the files is the
 * fallback order: a character is measured in the first face that has a glyph for it. Advances are
 * cached in font units and scaled on each call, so one entry serves all sizes. Shared creates one
 * instance on first use from the files FindFonts locates.
 */
using StbTrueTypeSharp;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tests.Support;

/// <summary>
/// Headless text metrics from the game's fonts (content/fonts: DejaVu Sans, then Nanum Gothic for
/// the characters DejaVu lacks), so that layout tests measure real widths.
/// </summary>
public sealed unsafe class StbTextMeasurer : ITextMeasurer
{
    private sealed class Face
    {
        public StbTrueType.stbtt_fontinfo Info = null!;
        /// <summary>
        /// In font units. Descent is normally negative, so Ascent - Descent is the full height.
        /// </summary>
        public int Ascent, Descent, LineGap;
    }

    private readonly List<Face> m_faces = new();
    private readonly Dictionary<(int face, int cp), int> m_advance = new();

    public StbTextMeasurer(params string[] fontFiles)
    {
        foreach (string file in fontFiles)
        {
            byte[] data = File.ReadAllBytes(file);
            StbTrueType.stbtt_fontinfo info = StbTrueType.CreateFont(data, 0);
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            m_faces.Add(new Face { Info = info, Ascent = a, Descent = d, LineGap = g });
        }
        // At least one face is required, because the fallback in FaceFor and LineHeight both use
        // face 0.
        if (m_faces.Count == 0)
            throw new ArgumentException("no fonts", nameof(fontFiles));
    }

    private static StbTextMeasurer? s_shared;

    /// <summary>The measurer over the fonts of the repository (or the system's copies of them).</summary>
    public static StbTextMeasurer Shared => s_shared ??= new StbTextMeasurer(FindFonts());

    /// <summary>
    /// Keeps the order of names, since that order decides the fallback. The repository's copy wins
    /// over the system's, and a font found in neither place is left out, so the result can be
    /// empty.
    /// </summary>
    public static string[] FindFonts()
    {
        string[] names = ["DejaVuSans.ttf", "NanumGothic.ttf"];
        string[] systemDirs = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/nanum"];
        string? root = RepoRoot.Find();
        string? content = root != null && Directory.Exists(Path.Combine(root, "content", "fonts")) ? Path.Combine(root, "content", "fonts") : null;
        var result = new List<string>();
        for (int i = 0; i < names.Length; i++)
        {
            string? found = null;
            if (content != null)
            {
                string[] hits = Directory.GetFiles(content, names[i], SearchOption.AllDirectories);
                if (hits.Length > 0)
                    found = hits[0];
            }
            if (found == null && File.Exists(Path.Combine(systemDirs[i], names[i])))
                found = Path.Combine(systemDirs[i], names[i]);
            if (found != null)
                result.Add(found);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Glyph index 0 means the font lacks the character. When no face has it, face 0 is used and
    /// its missing-glyph box gives the width.
    /// </summary>
    private int FaceFor(int cp)
    {
        for (int i = 0; i < m_faces.Count; i++)
            if (StbTrueType.stbtt_FindGlyphIndex(m_faces[i].Info, cp) != 0)
                return i;
        return 0;
    }

    /// <summary>
    /// Makes ascent to descent equal to fontSize. With ascent 1900, descent -500 and size 24 the
    /// scale is 24 / 2400 = 0.01, so an advance of 1200 measures 12.
    /// </summary>
    private float Scale(int face, int fontSize)
    {
        Face f = m_faces[face];
        return fontSize / (float)(f.Ascent - f.Descent);
    }

    /// <summary>
    /// Adds up the advances without kerning; empty text gives 0.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one character, so the second half is skipped. A high surrogate
            // at the very end is measured as it stands.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            int face = FaceFor(cp);
            if (!m_advance.TryGetValue((face, cp), out int adv))
            {
                int a, lsb;
                StbTrueType.stbtt_GetCodepointHMetrics(m_faces[face].Info, cp, &a, &lsb);
                adv = a;
                m_advance[(face, cp)] = adv;
            }
            w += adv * Scale(face, fontSize);
        }
        return w;
    }

    /// <summary>
    /// Uses face 0 whatever the text contains, so a line's height does not change when fallback
    /// characters appear in it.
    /// </summary>
    public float LineHeight(int fontSize)
    {
        Face f = m_faces[0];
        return (f.Ascent - f.Descent + f.LineGap) * Scale(0, fontSize);
    }

    /// <summary>
    /// Tells a missing character apart from one found in face 0, which FaceFor's result cannot do.
    /// </summary>
    public bool HasGlyph(int codePoint)
    {
        for (int i = 0; i < m_faces.Count; i++)
            if (StbTrueType.stbtt_FindGlyphIndex(m_faces[i].Info, codePoint) != 0)
                return true;
        return false;
    }
}
