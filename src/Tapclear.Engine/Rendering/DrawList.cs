using System.Numerics;

namespace Tapclear.Engine;

public enum DrawOp : byte
{
    /// <summary>A textured quad (or a plain colour when the texture is null).</summary>
    Quad,
    /// <summary>One run of text in one colour, already laid out by the engine.</summary>
    Text,
    /// <summary>Intersects the scissor region with <see cref="DrawCommand.Clip"/>.</summary>
    PushClip,
    PopClip,
    /// <summary>Everything drawn so far is blurred before what follows is drawn.</summary>
    Blur,
}

/// <summary>
/// One drawing command. Positions are virtual screen pixels: origin at the top-left of the
/// virtual screen, x to the right, y downwards.
/// </summary>
public struct DrawCommand
{
    public DrawOp Op;

    // Quad: corners in the order top-left, top-right, bottom-right, bottom-left.
    public EngineTexture? Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates of the top-left and bottom-right corner (0..1).</summary>
    public Vector2 Uv0, Uv1;
    public Color32 Color;

    // Text: the run is Text[TextStart .. TextStart + TextLength), baseline-independent: Position is
    // the top-left of the line box; Scale and Rotation (radians) apply around Position.
    public string? Text;
    public int TextStart, TextLength;
    public int FontSize;
    public Vector2 Position;
    public float Scale;
    public float Rotation;
    public Color32 OutlineColor;
    /// <summary>Outline (or shadow) thickness in virtual pixels; 0 for none.</summary>
    public float OutlineWidth;
    /// <summary>When true the outline is a drop shadow offset by OutlineWidth instead of a ring.</summary>
    public bool ShadowOnly;

    // PushClip: x, y, width, height in virtual pixels.
    public RectF Clip;

    // Blur: the three camera blur settings.
    public int BlurInterpolation, BlurDownsample, BlurIterations;
}

/// <summary>An axis-aligned rectangle in float units.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// The frame's drawing commands, filled by the engine after LateUpdate and consumed by the
/// renderer. The backing array is reused from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] m_commands = new DrawCommand[1024];

    /// <summary>Width and height of the virtual screen the commands are laid out on.</summary>
    public float VirtualWidth { get; set; } = 1080f;
    public float VirtualHeight { get; set; } = 1920f;

    /// <summary>Colour the screen is cleared to before the commands are drawn.</summary>
    public Color32 ClearColor { get; set; } = Color32.Black;

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => new(m_commands, 0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawOp op)
    {
        if (Count == m_commands.Length)
            Array.Resize(ref m_commands, m_commands.Length * 2);
        ref DrawCommand c = ref m_commands[Count++];
        c = default;
        c.Op = op;
        c.Scale = 1f;
        return ref c;
    }

    public void AddQuad(EngineTexture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Color32 color)
    {
        ref DrawCommand c = ref Add(DrawOp.Quad);
        c.Texture = texture;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Uv0 = uv0; c.Uv1 = uv1;
        c.Color = color;
    }

    public void AddRect(RectF rect, Color32 color, EngineTexture? texture = null)
    {
        AddQuad(texture, new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Y),
            new Vector2(rect.Right, rect.Bottom), new Vector2(rect.X, rect.Bottom),
            Vector2.Zero, Vector2.One, color);
    }

    public void AddText(string text, int start, int length, int fontSize, Vector2 position, Color32 color,
        float scale = 1f, float rotation = 0f, float outlineWidth = 0f, Color32 outlineColor = default, bool shadowOnly = false)
    {
        ref DrawCommand c = ref Add(DrawOp.Text);
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.FontSize = fontSize;
        c.Position = position;
        c.Color = color;
        c.Scale = scale;
        c.Rotation = rotation;
        c.OutlineWidth = outlineWidth;
        c.OutlineColor = outlineColor;
        c.ShadowOnly = shadowOnly;
    }

    public void PushClip(RectF clip)
    {
        ref DrawCommand c = ref Add(DrawOp.PushClip);
        c.Clip = clip;
    }

    public void PopClip() => Add(DrawOp.PopClip);

    public void AddBlur(int interpolation, int downsample, int iterations)
    {
        ref DrawCommand c = ref Add(DrawOp.Blur);
        c.BlurInterpolation = interpolation;
        c.BlurDownsample = downsample;
        c.BlurIterations = iterations;
    }
}
