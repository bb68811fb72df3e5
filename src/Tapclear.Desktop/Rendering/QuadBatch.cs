using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tapclear.Desktop;

/// <summary>
/// Collects textured quads in target pixel coordinates and draws them in as few calls as the
/// texture and sampler changes allow. FontStashSharp hands its glyph quads here too, so text and
/// sprites keep their order in one stream.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] m_vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] m_indices = new short[MaxQuads * 6];
    private readonly BasicEffect m_effect;
    private readonly RasterizerState m_rasterizer;
    private Texture2D? m_texture;
    private SamplerState m_sampler = SamplerState.LinearClamp;
    private int m_quads;
    // Device state this run of draws has set: blend, depth and rasteriser once, the sampler on change.
    private bool m_stateSet;
    private SamplerState? m_deviceSampler;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        for (int q = 0; q < MaxQuads; q++)
        {
            // Corners are stored top-left, top-right, bottom-right, bottom-left.
            int v = q * 4, i = q * 6;
            m_indices[i] = (short)v;
            m_indices[i + 1] = (short)(v + 1);
            m_indices[i + 2] = (short)(v + 2);
            m_indices[i + 3] = (short)v;
            m_indices[i + 4] = (short)(v + 2);
            m_indices[i + 5] = (short)(v + 3);
        }
        m_effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        m_rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Sampler for glyph quads FontStashSharp hands over.</summary>
    public SamplerState TextSampler { get; set; } = SamplerState.LinearClamp;

    /// <summary>Draw calls issued since the counter was last reset (for tests and diagnostics).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Device state changes made since the counter was last reset (for tests and diagnostics).</summary>
    public int StateChanges { get; set; }

    /// <summary>
    /// Starts a run of draws into a target of the given pixel size. Device state is set again at its
    /// first draw, so anything that changed it in between (a blur pass) must be followed by a Begin.
    /// </summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        m_quads = 0;
        m_texture = null;
        m_stateSet = false;
        m_deviceSampler = null;
        m_effect.Projection = Matrix.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, 0, -1);
    }

    public void Add(Texture2D texture, SamplerState sampler, in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        Vector2 uv0, Vector2 uv1, Color color)
    {
        int v = Reserve(texture, sampler);
        Set(ref m_vertices[v], p0, color, uv0.X, uv0.Y);
        Set(ref m_vertices[v + 1], p1, color, uv1.X, uv0.Y);
        Set(ref m_vertices[v + 2], p2, color, uv1.X, uv1.Y);
        Set(ref m_vertices[v + 3], p3, color, uv0.X, uv1.Y);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int v = Reserve(texture, TextSampler);
        m_vertices[v] = topLeft;
        m_vertices[v + 1] = topRight;
        m_vertices[v + 2] = bottomRight;
        m_vertices[v + 3] = bottomLeft;
        m_vertices[v].Position.Z = 0f;
        m_vertices[v + 1].Position.Z = 0f;
        m_vertices[v + 2].Position.Z = 0f;
        m_vertices[v + 3].Position.Z = 0f;
    }

    /// <summary>
    /// Places a laid-out run: each glyph corner is scaled, rotated about the run's origin and moved to
    /// <paramref name="position"/>, the same transform the font applies when it draws a run itself.
    /// </summary>
    public void AddRun(TextLayout layout, Vector2 position, Color color, float rotation, Vector2 scale)
    {
        Matrix m = Matrix.Identity;
        if (rotation == 0f)
        {
            m.M11 = scale.X;
            m.M22 = scale.Y;
        }
        else
        {
            float cos = (float)Math.Cos(rotation), sin = (float)Math.Sin(rotation);
            m.M11 = scale.X * cos;
            m.M12 = scale.X * sin;
            m.M21 = scale.Y * -sin;
            m.M22 = scale.Y * cos;
        }
        m.M41 = position.X;
        m.M42 = position.Y;
        List<GlyphQuad> quads = layout.Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            GlyphQuad q = quads[i];
            int v = Reserve(q.Texture, TextSampler);
            Place(ref m_vertices[v], q.TopLeft, ref m, color, q.UvTopLeft);
            Place(ref m_vertices[v + 1], q.TopRight, ref m, color, q.UvTopRight);
            Place(ref m_vertices[v + 2], q.BottomRight, ref m, color, q.UvBottomRight);
            Place(ref m_vertices[v + 3], q.BottomLeft, ref m, color, q.UvBottomLeft);
        }
    }

    private static void Place(ref VertexPositionColorTexture v, Vector2 local, ref Matrix m, Color color, Vector2 uv)
    {
        Vector2.Transform(ref local, ref m, out Vector2 p);
        v.Position = new Vector3(p.X, p.Y, 0f);
        v.Color = color;
        v.TextureCoordinate = uv;
    }

    /// <summary>Draws what has been collected. Call before any change of target, scissor or state.</summary>
    public void Flush()
    {
        if (m_quads == 0 || m_texture == null)
        {
            m_quads = 0;
            return;
        }
        GraphicsDevice device = GraphicsDevice;
        if (!m_stateSet)
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = m_rasterizer;
            m_stateSet = true;
            StateChanges++;
        }
        m_effect.Texture = m_texture;
        m_effect.CurrentTechnique.Passes[0].Apply();
        if (m_sampler != m_deviceSampler)
        {
            device.SamplerStates[0] = m_sampler;
            m_deviceSampler = m_sampler;
            StateChanges++;
        }
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, m_vertices, 0, m_quads * 4, m_indices, 0, m_quads * 2);
        DrawCalls++;
        m_quads = 0;
    }

    private int Reserve(Texture2D texture, SamplerState sampler)
    {
        if (m_quads > 0 && (texture != m_texture || sampler != m_sampler || m_quads == MaxQuads))
            Flush();
        m_texture = texture;
        m_sampler = sampler;
        return m_quads++ * 4;
    }

    private static void Set(ref VertexPositionColorTexture v, in Vector2 p, Color color, float u, float t)
    {
        v.Position = new Vector3(p.X, p.Y, 0f);
        v.Color = color;
        v.TextureCoordinate = new Vector2(u, t);
    }

    public void Dispose()
    {
        m_effect.Dispose();
        m_rasterizer.Dispose();
    }
}
