using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tapclear.Desktop;

/// <summary>One glyph of a laid-out run: its atlas page, corners relative to the run's origin, texture corners.</summary>
internal struct GlyphQuad
{
    public Texture2D Texture;
    public Vector2 TopLeft, TopRight, BottomLeft, BottomRight;
    public Vector2 UvTopLeft, UvTopRight, UvBottomLeft, UvBottomRight;
}

/// <summary>A run of text laid out once at one font size, at the origin, unscaled and unrotated.</summary>
internal sealed class TextLayout
{
    public readonly List<GlyphQuad> Quads = new();
    public long LastUsed;
}

/// <summary>
/// Keeps the glyph layout of each run drawn, keyed by its characters and font size, so a label that
/// does not change is laid out once and its quads are only placed each frame. Runs not drawn for a
/// while are dropped; everything is dropped when the font atlas starts afresh.
/// </summary>
internal sealed class TextLayoutCache
{
    /// <summary>Frames a run may go undrawn before its layout is dropped.</summary>
    public const int KeepFrames = 120;

    private readonly Dictionary<LayoutKey, TextLayout> m_layouts = new();
    private readonly Stack<TextLayout> m_spare = new();
    private readonly List<LayoutKey> m_drop = new();
    private readonly Recorder m_recorder;
    private long m_lastSweep;

    public TextLayoutCache(GraphicsDevice device) => m_recorder = new Recorder(device);

    /// <summary>Runs laid out since start (each miss of the cache lays one out).</summary>
    public int Layouts { get; private set; }

    /// <summary>Runs held now.</summary>
    public int Count => m_layouts.Count;

    public TextLayout Get(DynamicSpriteFont font, float fontSize, string text, int start, int length, long frame)
    {
        var key = new LayoutKey(text, start, length, fontSize);
        if (!m_layouts.TryGetValue(key, out TextLayout? layout))
        {
            layout = m_spare.Count > 0 ? m_spare.Pop() : new TextLayout();
            layout.Quads.Clear();
            m_recorder.Target = layout.Quads;
            font.DrawText(m_recorder, new StringSegment(text, start, length), Vector2.Zero, Color.White, 0f, Vector2.Zero,
                Vector2.One, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
            m_recorder.Target = null;
            m_layouts.Add(key, layout);
            Layouts++;
        }
        layout.LastUsed = frame;
        return layout;
    }

    /// <summary>Drops the runs not drawn in the last <see cref="KeepFrames"/> frames (looks every few frames).</summary>
    public void Sweep(long frame)
    {
        if (frame - m_lastSweep < KeepFrames / 4)
            return;
        m_lastSweep = frame;
        foreach (KeyValuePair<LayoutKey, TextLayout> pair in m_layouts)
        {
            if (frame - pair.Value.LastUsed > KeepFrames)
                m_drop.Add(pair.Key);
        }
        for (int i = 0; i < m_drop.Count; i++)
        {
            if (m_layouts.Remove(m_drop[i], out TextLayout? layout))
                m_spare.Push(layout);
        }
        m_drop.Clear();
    }

    /// <summary>Forgets every layout (the atlas pages they point into are gone).</summary>
    public void Clear()
    {
        foreach (TextLayout layout in m_layouts.Values)
        {
            layout.Quads.Clear();
            m_spare.Push(layout);
        }
        m_layouts.Clear();
    }

    private readonly struct LayoutKey : IEquatable<LayoutKey>
    {
        private readonly string m_text;
        private readonly int m_start, m_length;
        private readonly float m_size;

        public LayoutKey(string text, int start, int length, float size)
        {
            m_text = text;
            m_start = start;
            m_length = length;
            m_size = size;
        }

        private ReadOnlySpan<char> Chars => m_text.AsSpan(m_start, m_length);

        public bool Equals(LayoutKey other) =>
            m_size == other.m_size && m_length == other.m_length &&
            ((ReferenceEquals(m_text, other.m_text) && m_start == other.m_start) || Chars.SequenceEqual(other.Chars));

        public override bool Equals(object? obj) => obj is LayoutKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Chars), m_size);
    }

    /// <summary>Takes the glyph quads the font hands over and keeps them instead of drawing them.</summary>
    private sealed class Recorder : IFontStashRenderer2
    {
        public Recorder(GraphicsDevice device) => GraphicsDevice = device;

        public GraphicsDevice GraphicsDevice { get; }

        public List<GlyphQuad>? Target { get; set; }

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
            Target?.Add(new GlyphQuad
            {
                Texture = texture,
                TopLeft = new Vector2(topLeft.Position.X, topLeft.Position.Y),
                TopRight = new Vector2(topRight.Position.X, topRight.Position.Y),
                BottomLeft = new Vector2(bottomLeft.Position.X, bottomLeft.Position.Y),
                BottomRight = new Vector2(bottomRight.Position.X, bottomRight.Position.Y),
                UvTopLeft = topLeft.TextureCoordinate,
                UvTopRight = topRight.TextureCoordinate,
                UvBottomLeft = bottomLeft.TextureCoordinate,
                UvBottomRight = bottomRight.TextureCoordinate,
            });
    }
}
