using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>A widget that shows a whole texture (or part of it), for runtime pixels such as pictures and painted boards.</summary>
public class UITexture : UIWidget
{
    private EngineTexture? m_texture;

    /// <summary>
    /// The part of the texture shown: x, y, width, height in 0..1 with y measured from the bottom of
    /// the texture (so a sheet cell in row r from the top has y = 1 - h - h * r).
    /// </summary>
    public RectF uvRect = new(0f, 0f, 1f, 1f);

    public bool flipHorizontally;
    public bool flipVertically;

    public EngineTexture? mainTexture
    {
        get => m_texture;
        set => m_texture = value;
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (m_texture == null)
            return;
        SetDimensions((int)MathF.Round(m_texture.Width * uvRect.Width), (int)MathF.Round(m_texture.Height * uvRect.Height));
    }

    internal override void OnFill(UIDrawContext ctx)
    {
        if (m_texture == null || m_texture.IsReleased)
            return;
        Vector4 d = drawingDimensions;
        float u0 = uvRect.X, u1 = uvRect.X + uvRect.Width;
        float v0 = 1f - (uvRect.Y + uvRect.Height), v1 = 1f - uvRect.Y;
        if (flipHorizontally) (u0, u1) = (u1, u0);
        if (flipVertically) (v0, v1) = (v1, v0);
        ctx.AddRect(d.X, d.Y, d.Z, d.W, new Vector2(u0, v0), new Vector2(u1, v1), ctx.TintRgb(color), m_texture);
    }
}
