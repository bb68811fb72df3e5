using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tapclear.Desktop;

/// <summary>
/// Blurs the picture in a render target in place: halves it "downsample" times with bilinear
/// filtering, runs "iterations" passes of a four-tap diagonal filter whose reach grows by one texel per
/// pass, and blends the result back over the original with the interpolation as its weight.
/// </summary>
internal sealed class BlurPass : IDisposable
{
    private const int MaxDownsample = 4;

    private static readonly BlendState s_additive = new()
    {
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice m_device;
    private readonly BasicEffect m_effect;
    private readonly VertexPositionColorTexture[] m_quad = new VertexPositionColorTexture[4];
    private readonly RenderTarget2D?[] m_levels = new RenderTarget2D?[MaxDownsample + 1];
    private RenderTarget2D? m_pingPong;

    public BlurPass(GraphicsDevice device)
    {
        m_device = device;
        m_effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>
    /// Blurs <paramref name="scene"/>; afterwards the scene is the current render target again.
    /// </summary>
    public void Apply(RenderTarget2D scene, float interpolation, int downsample, int iterations)
    {
        float weight = Math.Clamp(interpolation, 0f, 1f);
        if (weight <= 0f)
            return;
        downsample = Math.Clamp(downsample, 0, MaxDownsample);
        iterations = Math.Clamp(iterations, 0, 8);

        // Successive halvings keep the bilinear taps from skipping texels.
        Texture2D source = scene;
        for (int level = 1; level <= downsample; level++)
        {
            RenderTarget2D target = Level(level, scene.Width >> level, scene.Height >> level);
            Copy(source, target, BlendState.Opaque, Color.White);
            source = target;
        }

        int width = Math.Max(1, scene.Width >> downsample), height = Math.Max(1, scene.Height >> downsample);
        RenderTarget2D? read = source as RenderTarget2D;
        if (iterations > 0)
        {
            // Work in two targets of the reduced size; level 0 (full size) gets its own pair.
            RenderTarget2D a = downsample == 0 ? Level(0, width, height) : (RenderTarget2D)source;
            if (downsample == 0)
                Copy(scene, a, BlendState.Opaque, Color.White);
            RenderTarget2D b = PingPong(width, height);
            for (int pass = 0; pass < iterations; pass++)
            {
                Filter(a, b, pass + 0.5f);
                (a, b) = (b, a);
            }
            read = a;
        }

        m_device.SetRenderTarget(scene);
        if (read == null || read == scene)
            return;
        var tint = new Color(weight, weight, weight, weight);
        Draw(read, scene.Width, scene.Height, 0f, 0f, weight >= 1f ? BlendState.Opaque : BlendState.AlphaBlend, tint);
    }

    /// <summary>Four bilinear taps at the diagonal offsets, each a quarter of the result.</summary>
    private void Filter(RenderTarget2D source, RenderTarget2D target, float reach)
    {
        m_device.SetRenderTarget(target);
        m_device.Clear(Color.Transparent);
        // 64/255 rather than 63/255: four taps then sum to a hair over one, which the 8-bit target
        // clamps, instead of losing a few levels of brightness on every pass.
        var quarter = new Color(64, 64, 64, 64);
        float du = reach / source.Width, dv = reach / source.Height;
        for (int i = 0; i < 4; i++)
        {
            float ox = (i & 1) == 0 ? -du : du;
            float oy = (i & 2) == 0 ? -dv : dv;
            Draw(source, target.Width, target.Height, ox, oy, s_additive, quarter);
        }
    }

    private void Copy(Texture2D source, RenderTarget2D target, BlendState blend, Color tint)
    {
        m_device.SetRenderTarget(target);
        Draw(source, target.Width, target.Height, 0f, 0f, blend, tint);
    }

    /// <summary>The whole source over the whole target, its texture coordinates shifted by (du, dv).</summary>
    private void Draw(Texture2D source, int width, int height, float du, float dv, BlendState blend, Color tint)
    {
        m_quad[0] = new VertexPositionColorTexture(new Vector3(0, 0, 0), tint, new Vector2(du, dv));
        m_quad[1] = new VertexPositionColorTexture(new Vector3(width, 0, 0), tint, new Vector2(1 + du, dv));
        m_quad[2] = new VertexPositionColorTexture(new Vector3(0, height, 0), tint, new Vector2(du, 1 + dv));
        m_quad[3] = new VertexPositionColorTexture(new Vector3(width, height, 0), tint, new Vector2(1 + du, 1 + dv));
        m_device.BlendState = blend;
        m_device.DepthStencilState = DepthStencilState.None;
        m_device.RasterizerState = RasterizerState.CullNone;
        m_effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, -1);
        m_effect.Texture = source;
        m_effect.CurrentTechnique.Passes[0].Apply();
        m_device.SamplerStates[0] = SamplerState.LinearClamp;
        m_device.DrawUserPrimitives(PrimitiveType.TriangleStrip, m_quad, 0, 2);
    }

    private RenderTarget2D Level(int level, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        RenderTarget2D? rt = m_levels[level];
        if (rt == null || rt.Width != width || rt.Height != height)
        {
            rt?.Dispose();
            rt = new RenderTarget2D(m_device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            m_levels[level] = rt;
        }
        return rt;
    }

    private RenderTarget2D PingPong(int width, int height)
    {
        if (m_pingPong == null || m_pingPong.Width != width || m_pingPong.Height != height)
        {
            m_pingPong?.Dispose();
            m_pingPong = new RenderTarget2D(m_device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        return m_pingPong;
    }

    /// <summary>True while any of the reduced-size targets is held.</summary>
    public bool HoldsTargets => m_pingPong != null || Array.Exists(m_levels, rt => rt != null);

    /// <summary>Lets the reduced-size targets go; the next blur makes them again.</summary>
    public void ReleaseTargets()
    {
        for (int i = 0; i < m_levels.Length; i++)
        {
            m_levels[i]?.Dispose();
            m_levels[i] = null;
        }
        m_pingPong?.Dispose();
        m_pingPong = null;
    }

    public void Dispose()
    {
        m_effect.Dispose();
        ReleaseTargets();
    }
}
