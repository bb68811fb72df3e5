using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Core;
using Tapclear.Engine;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tapclear.Desktop;

/// <summary>
/// Draws the engine's draw list into the window (or any render target): the virtual screen is
/// letterboxed into the target with black bars, quads and glyphs go through one batch, clip
/// commands scissor, and a blur command blurs everything drawn before it.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private const int MaxClipDepth = 64;

    // Unit directions for outline copies: more around the ring as it gets wider.
    private static readonly XnaVector2[] s_ring8 = Ring(8);
    private static readonly XnaVector2[] s_ring16 = Ring(16);

    private readonly GraphicsDevice m_device;
    private readonly QuadBatch m_batch;
    private readonly TextureCache m_textures;
    private readonly BlurPass m_blur;
    private readonly Texture2D m_white;
    private readonly FontLibrary m_fonts;
    private readonly TextLayoutCache m_layouts;
    private readonly StringBuilder m_measure = new(256);
    private readonly Rectangle[] m_clips = new Rectangle[MaxClipDepth];
    private RenderTarget2D? m_scene;
    private long m_lastBlurFrame;

    /// <summary>Frames without a blur after which the targets a blur composes in are let go (made again when needed).</summary>
    internal const int BlurTargetsKeptFrames = 120;
    private int m_clipDepth;
    private int m_ignoredPops;
    private long m_frame;
    private bool m_loggedClipOverflow;
    private bool m_loggedUnbalanced;

    // Placement of the virtual screen in the target now drawn to.
    private float m_scale = 1f;
    private float m_originX, m_originY;

    public DrawListRenderer(GraphicsDevice device, FontLibrary fonts) : this(device, fonts, null)
    {
    }

    /// <param name="reclaim">Told when an uploaded texture lets its managed pixels go.</param>
    internal DrawListRenderer(GraphicsDevice device, FontLibrary fonts, MemoryReclaim? reclaim)
    {
        m_device = device;
        m_fonts = fonts;
        m_batch = new QuadBatch(device);
        m_textures = new TextureCache(device, reclaim);
        m_blur = new BlurPass(device);
        m_layouts = new TextLayoutCache(device);
        m_white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        m_white.SetData(new[] { Color.White });
    }

    /// <summary>Where the virtual screen was placed in the target of the last frame.</summary>
    public Letterbox LastLetterbox { get; private set; }

    /// <summary>Draw calls of the last frame (quads and text; blur passes not counted).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Engine textures held on the GPU now, and uploads since start (for tests).</summary>
    public int CachedTextures => m_textures.Count;

    /// <summary>Bands of banded textures held on the GPU now (for tests).</summary>
    public int CachedBands => m_textures.HeldBands;
    public int TextureUploads => m_textures.Uploads;

    /// <summary>Text runs laid out since start, and held now (for tests).</summary>
    public int TextLayouts => m_layouts.Layouts;
    public int CachedTextLayouts => m_layouts.Count;

    /// <summary>True while the targets a blur composes in are held (for tests).</summary>
    internal bool HoldsBlurTargets => m_scene != null || m_blur.HoldsTargets;

    /// <summary>Device state changes of the last frame (for tests).</summary>
    public int LastStateChanges { get; private set; }

    /// <summary>
    /// Draws the list into <paramref name="target"/> (null for the window's back buffer) of the
    /// given pixel size. Leaves the target bound.
    /// </summary>
    public void Render(DrawList list, RenderTarget2D? target, int targetWidth, int targetHeight)
    {
        if (targetWidth <= 0 || targetHeight <= 0)
            return; // a minimised window
        m_frame++;
        m_batch.DrawCalls = 0;
        m_batch.StateChanges = 0;
        Letterbox box = Letterbox.Fit(targetWidth, targetHeight, list.VirtualWidth, list.VirtualHeight);
        if (box.Scale != LastLetterbox.Scale)
        {
            // Glyphs are cached per pixel size; after a resize the old sizes are not drawn again,
            // so the atlas starts afresh instead of filling up while a window edge is dragged.
            foreach (FontAtlas atlas in m_fonts.Fonts.Atlases)
                atlas.Texture?.Dispose();
            m_fonts.Fonts.Reset();
            m_layouts.Clear();
        }
        LastLetterbox = box;
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        bool blurs = HasBlur(commands);
        if (blurs)
            m_lastBlurFrame = m_frame;
        else if (m_scene != null && m_frame - m_lastBlurFrame > BlurTargetsKeptFrames)
        {
            // A popup's backdrop blur is over: its full-size targets are megabytes for nothing until the next one.
            m_scene.Dispose();
            m_scene = null;
            m_blur.ReleaseTargets();
        }

        // With a blur in the list the picture is composed in a target of the letterbox's size, so
        // what was drawn so far can be read back; otherwise straight into the target.
        if (blurs)
        {
            EnsureScene(box.Width, box.Height);
            m_device.SetRenderTarget(m_scene);
            BeginPass(box.Width, box.Height, 0, 0, box.Scale);
            m_device.Clear(ToXna(list.ClearColor));
        }
        else
        {
            m_device.SetRenderTarget(target);
            m_device.Clear(Color.Black);
            BeginPass(targetWidth, targetHeight, box.X, box.Y, box.Scale);
        }
        m_clipDepth = 0;
        m_ignoredPops = 0;
        m_clips[0] = blurs ? new Rectangle(0, 0, box.Width, box.Height) : new Rectangle(box.X, box.Y, box.Width, box.Height);
        m_device.ScissorRectangle = m_clips[0];
        if (!blurs)
            FillRect(m_clips[0], ToXna(list.ClearColor));

        // What the frame draws from each band of a banded texture, so a band grows at most once a frame.
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (c.Op == DrawOp.Quad && c.Texture is { BandRows: > 0 } banded)
                m_textures.Want(banded, m_frame, c.Uv0.X, c.Uv1.X, c.Uv0.Y, c.Uv1.Y);
        }

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            switch (c.Op)
            {
                case DrawOp.Quad: DrawQuad(in c); break;
                case DrawOp.Text: DrawText(in c); break;
                case DrawOp.PushClip: PushClip(c.Clip); break;
                case DrawOp.PopClip: PopClip(); break;
                case DrawOp.Blur: Blur(in c, box); break;
            }
        }
        m_batch.Flush();
        if (m_clipDepth != 0 && !m_loggedUnbalanced)
        {
            m_loggedUnbalanced = true;
            Debug.LogWarning("[DrawListRenderer] clip pushes left open at the end of the frame: " + m_clipDepth);
        }

        if (blurs)
        {
            m_device.SetRenderTarget(target);
            m_device.Clear(Color.Black);
            BeginPass(targetWidth, targetHeight, box.X, box.Y, box.Scale);
            m_device.ScissorRectangle = new Rectangle(box.X, box.Y, box.Width, box.Height);
            m_batch.Add(m_scene!, SamplerState.PointClamp,
                new XnaVector2(box.X, box.Y), new XnaVector2(box.Right, box.Y),
                new XnaVector2(box.Right, box.Bottom), new XnaVector2(box.X, box.Bottom),
                XnaVector2.Zero, XnaVector2.One, Color.White);
            m_batch.Flush();
        }
        LastDrawCalls = m_batch.DrawCalls;
        LastStateChanges = m_batch.StateChanges;
        m_textures.Sweep(m_frame);
        m_layouts.Sweep(m_frame);
    }

    private static bool HasBlur(ReadOnlySpan<DrawCommand> commands)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i].Op == DrawOp.Blur && BlurStrength(in commands[i]) > 0f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// How strongly a blur command mixes the blurred picture in (0..1). A fading blur carries its
    /// strength in Scale; a blur at full Scale is on when its interpolation is non-zero.
    /// </summary>
    private static float BlurStrength(in DrawCommand c) =>
        c.Scale < 1f ? Math.Clamp(c.Scale, 0f, 1f) : Math.Clamp((float)c.BlurInterpolation, 0f, 1f);

    private void BeginPass(int width, int height, float originX, float originY, float scale)
    {
        m_batch.Begin(width, height);
        m_originX = originX;
        m_originY = originY;
        m_scale = scale;
    }

    private XnaVector2 ToTarget(System.Numerics.Vector2 p) => new(m_originX + p.X * m_scale, m_originY + p.Y * m_scale);

    private void DrawQuad(in DrawCommand c)
    {
        Texture2D gpu = m_white;
        SamplerState sampler = SamplerState.PointClamp;
        float u0 = c.Uv0.X, u1 = c.Uv1.X, v0 = c.Uv0.Y, v1 = c.Uv1.Y;
        if (c.Texture != null)
        {
            // A texture held in bands gives the part of the band the quad reads, its coordinates moved into it.
            Texture2D? t = m_textures.Get(c.Texture, m_frame, ref u0, ref u1, ref v0, ref v1);
            if (t == null)
                return;
            gpu = t;
            sampler = c.Texture.Linear ? SamplerState.LinearClamp : SamplerState.PointClamp;
        }
        m_batch.Add(gpu, sampler, ToTarget(c.P0), ToTarget(c.P1), ToTarget(c.P2), ToTarget(c.P3),
            new XnaVector2(u0, v0), new XnaVector2(u1, v1), ToXna(c.Color));
    }

    private void FillRect(Rectangle r, Color color) =>
        m_batch.Add(m_white, SamplerState.PointClamp, new XnaVector2(r.Left, r.Top), new XnaVector2(r.Right, r.Top),
            new XnaVector2(r.Right, r.Bottom), new XnaVector2(r.Left, r.Bottom), XnaVector2.Zero, XnaVector2.One, color);

    private void DrawText(in DrawCommand c)
    {
        string? text = c.Text;
        if (text == null || c.TextLength <= 0 || c.FontSize <= 0 || c.Scale <= 0f)
            return;
        int start = Math.Clamp(c.TextStart, 0, text.Length);
        int length = Math.Min(c.TextLength, text.Length - start);
        if (length <= 0)
            return;

        // Glyphs are rasterised at the size they take on screen so they stay sharp. A run at its
        // natural scale gets that exact size; a scaled run (animations) the nearest whole size,
        // stretched the rest of the way, so a tween does not fill the atlas with sizes.
        float pixelSize = c.FontSize * c.Scale * m_scale;
        float fontSize, stretch;
        if (c.Scale == 1f)
        {
            fontSize = MathF.Max(1f, MathF.Round(pixelSize * 4f) / 4f);
            stretch = pixelSize / fontSize;
        }
        else
        {
            fontSize = MathF.Max(1f, MathF.Round(pixelSize));
            stretch = pixelSize / fontSize;
        }
        TextLayout layout = m_layouts.Get(m_fonts.Fonts.GetFont(fontSize), fontSize, text, start, length, m_frame);
        XnaVector2 position = ToTarget(c.Position);
        if (c.Rotation == 0f && stretch == 1f)
            position = new XnaVector2(MathF.Round(position.X), MathF.Round(position.Y));
        var scale = new XnaVector2(stretch, stretch);

        if (c.OutlineWidth > 0f && c.OutlineColor.A > 0)
        {
            Color outline = ToXna(c.OutlineColor);
            float reach = c.OutlineWidth * c.Scale * m_scale;
            if (c.ShadowOnly)
            {
                m_batch.AddRun(layout, position + new XnaVector2(reach, reach), outline, c.Rotation, scale);
            }
            else
            {
                XnaVector2[] ring = reach > 2.5f ? s_ring16 : s_ring8;
                for (int i = 0; i < ring.Length; i++)
                    m_batch.AddRun(layout, position + ring[i] * reach, outline, c.Rotation, scale);
            }
        }
        m_batch.AddRun(layout, position, ToXna(c.Color), c.Rotation, scale);
    }

    private void PushClip(RectF clip)
    {
        m_batch.Flush();
        if (m_clipDepth + 1 >= MaxClipDepth)
        {
            // Deeper nesting than any screen uses: keep the current region and count the push.
            if (!m_loggedClipOverflow)
            {
                m_loggedClipOverflow = true;
                Debug.LogWarning("[DrawListRenderer] clip nesting deeper than " + (MaxClipDepth - 1));
            }
            m_ignoredPops++;
            return;
        }
        XnaVector2 a = ToTarget(new System.Numerics.Vector2(clip.X, clip.Y));
        XnaVector2 b = ToTarget(new System.Numerics.Vector2(clip.Right, clip.Bottom));
        int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
        int x1 = (int)MathF.Round(b.X), y1 = (int)MathF.Round(b.Y);
        Rectangle outer = m_clips[m_clipDepth];
        int left = Math.Max(outer.Left, x0), top = Math.Max(outer.Top, y0);
        int right = Math.Min(outer.Right, x1), bottom = Math.Min(outer.Bottom, y1);
        var r = new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        m_clips[++m_clipDepth] = r;
        m_device.ScissorRectangle = r;
    }

    private void PopClip()
    {
        m_batch.Flush();
        if (m_ignoredPops > 0)
        {
            m_ignoredPops--;
            return;
        }
        if (m_clipDepth == 0)
        {
            if (!m_loggedUnbalanced)
            {
                m_loggedUnbalanced = true;
                Debug.LogWarning("[DrawListRenderer] clip popped that was never pushed");
            }
            return;
        }
        m_clipDepth--;
        m_device.ScissorRectangle = m_clips[m_clipDepth];
    }

    private void Blur(in DrawCommand c, Letterbox box)
    {
        float strength = BlurStrength(in c);
        if (m_scene == null || strength <= 0f)
            return;
        m_batch.Flush();
        m_blur.Apply(m_scene, strength, c.BlurDownsample, c.BlurIterations);
        BeginPass(box.Width, box.Height, 0, 0, box.Scale);
        m_device.ScissorRectangle = m_clips[m_clipDepth];
    }

    private void EnsureScene(int width, int height)
    {
        if (m_scene != null && m_scene.Width == width && m_scene.Height == height)
            return;
        m_scene?.Dispose();
        m_scene = new RenderTarget2D(m_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
    }

    /// <summary>Straight-alpha engine colour to the premultiplied colour the blend states expect.</summary>
    private static Color ToXna(Color32 c)
    {
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    private static XnaVector2[] Ring(int count)
    {
        var ring = new XnaVector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.PI * 2f * i / count;
            ring[i] = new XnaVector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return ring;
    }

    public void Dispose()
    {
        m_batch.Dispose();
        m_textures.Dispose();
        m_blur.Dispose();
        m_white.Dispose();
        m_scene?.Dispose();
    }
}
