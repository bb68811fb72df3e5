/*
 * Turns one named atlas entry into textured quads for a widget's rectangle. OnFill resolves the
 * entry through GetAtlasSprite, converts its pixel rectangle to texture coordinates, and passes
 * both to the fill method for the current type, which adds quads to the draw context. With no
 * atlas or no matching entry, nothing is drawn. Flipping changes only which texture coordinates
 * meet which edge, so the widget's rectangle stays the same in every mode.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>A widget that shows one named sprite of an atlas: simple, 9-sliced, tiled or filled, tinted and flippable.</summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum Flip { Nothing, Horizontally, Vertically, Both }
    public enum FillDirection { Horizontal, Vertical }

    private Atlas? m_atlas;
    private string m_spriteName = string.Empty;
    /// <summary>
    /// Result of the last successful lookup, valid only for the current atlas and name, so both
    /// setters must clear it.
    /// </summary>
    private AtlasSprite? m_sprite;
    private float m_fillAmount = 1f;

    public Type type = Type.Simple;
    public Flip flip = Flip.Nothing;
    public FillDirection fillDirection = FillDirection.Horizontal;
    /// <summary>Filled sprites: fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool invert;
    /// <summary>Sliced sprites: draw the middle part.</summary>
    public bool fillCenter = true;

    public Atlas? atlas
    {
        get => m_atlas;
        set
        {
            if (m_atlas != value)
            {
                m_atlas = value;
                m_sprite = null;
            }
        }
    }

    public string spriteName
    {
        get => m_spriteName;
        set
        {
            value ??= string.Empty;
            if (m_spriteName != value)
            {
                m_spriteName = value;
                m_sprite = null;
            }
        }
    }

    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The atlas entry of <see cref="spriteName"/>, or null when the atlas has none.</summary>
    public AtlasSprite? GetAtlasSprite()
    {
        // A failed lookup leaves the field null, so a missing name is searched for again on each
        // call, while a found entry is reused until the atlas or name changes.
        if (m_sprite == null && m_atlas != null)
            m_sprite = m_atlas.GetSprite(m_spriteName);
        return m_sprite;
    }

    public bool isValid => GetAtlasSprite() != null;

    /// <summary>Sets the size to the sprite's own pixel size (sliced and tiled sprites keep theirs).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        AtlasSprite? sp = GetAtlasSprite();
        // Sliced and tiled sprites are meant to cover sizes other than their own, so they keep
        // what the base call left. A filled sprite gets its full size, whatever its fill amount.
        if (sp == null || type == Type.Sliced || type == Type.Tiled)
            return;
        SetDimensions(sp.Width, sp.Height);
    }

    internal override void OnFill(UIDrawContext ctx)
    {
        AtlasSprite? sp = GetAtlasSprite();
        if (sp == null || m_atlas == null)
            return;
        EngineTexture tex = m_atlas.Texture;
        float tw = tex.Width, th = tex.Height;
        // Pixels become fractions of the texture: X 64 and Width 32 in a 256-wide texture give u
        // from 0.25 to 0.375.
        float u0 = sp.X / tw, v0 = sp.Y / th, u1 = (sp.X + sp.Width) / tw, v1 = (sp.Y + sp.Height) / th;
        bool flipH = flip == Flip.Horizontally || flip == Flip.Both;
        bool flipV = flip == Flip.Vertically || flip == Flip.Both;
        Vector4 d = drawingDimensions;
        Color32 col = ctx.TintRgb(color);
        switch (type)
        {
            // A sliced sprite without borders fails this guard and reaches the default case, which
            // stretches it as one quad.
            case Type.Sliced when sp.HasBorder:
                FillSliced(ctx, sp, d, u0, v0, u1, v1, tw, th, flipH, flipV, col, tex);
                break;
            case Type.Tiled:
                FillTiled(ctx, sp, d, u0, v0, u1, v1, flipH, flipV, col, tex);
                break;
            case Type.Filled:
                FillFilled(ctx, d, u0, v0, u1, v1, flipH, flipV, col, tex);
                break;
            default:
                if (flipH) (u0, u1) = (u1, u0);
                if (flipV) (v0, v1) = (v1, v0);
                // Positions run from left-bottom to right-top, but the first texture corner
                // belongs to the top left and the second to the bottom right, because v grows
                // downwards. The other fill methods follow the same pairing.
                ctx.AddRect(d.X, d.Y, d.Z, d.W, new Vector2(u0, v0), new Vector2(u1, v1), col, tex);
                break;
        }
    }

    private void FillFilled(UIDrawContext ctx, Vector4 d, float u0, float v0, float u1, float v1,
        bool flipH, bool flipV, Color32 col, EngineTexture tex)
    {
        float f = m_fillAmount;
        if (f <= 0f)
            return;
        // Swapping before the cut makes the fill grow from the same side of the widget whether or
        // not the image is flipped.
        if (flipH) (u0, u1) = (u1, u0);
        if (flipV) (v0, v1) = (v1, v0);
        float x0 = d.X, y0 = d.Y, x1 = d.Z, y1 = d.W;
        if (fillDirection == FillDirection.Horizontal)
        {
            if (!invert)
            {
                // Position and texture are cut by the same fraction, so the image is cropped, not
                // squeezed: at 0.25 a 100-wide widget shows a 25-wide strip with the first quarter
                // of the image.
                x1 = x0 + (x1 - x0) * f;
                u1 = u0 + (u1 - u0) * f;
            }
            else
            {
                x0 = x1 - (x1 - x0) * f;
                u0 = u1 - (u1 - u0) * f;
            }
        }
        else
        {
            // v0 is the top of the sprite, v1 its bottom.
            if (!invert)
            {
                y1 = y0 + (y1 - y0) * f;
                v0 = v1 - (v1 - v0) * f;
            }
            else
            {
                y0 = y1 - (y1 - y0) * f;
                v1 = v0 + (v1 - v0) * f;
            }
        }
        ctx.AddRect(x0, y0, x1, y1, new Vector2(u0, v0), new Vector2(u1, v1), col, tex);
    }

    private void FillSliced(UIDrawContext ctx, AtlasSprite sp, Vector4 d, float u0, float v0, float u1, float v1,
        float tw, float th, bool flipH, bool flipV, Color32 col, EngineTexture tex)
    {
        float bl = sp.BorderLeft, br = sp.BorderRight, bt = sp.BorderTop, bb = sp.BorderBottom;
        float w = d.Z - d.X, h = d.W - d.Y;
        // Borders larger than the widget shrink in proportion.
        if (bl + br > w && bl + br > 0f)
        {
            // With borders 30 and 10 in a width of 20, k is 0.5 and they become 15 and 5, leaving
            // a middle column of zero width.
            float k = w / (bl + br);
            bl *= k; br *= k;
        }
        if (bt + bb > h && bt + bb > 0f)
        {
            float k = h / (bt + bb);
            bt *= k; bb *= k;
        }
        // Taken from the unshrunk borders, so a shrunken border still shows its whole artwork,
        // scaled down.
        float ul = sp.BorderLeft / tw, ur = sp.BorderRight / tw, vt = sp.BorderTop / th, vb = sp.BorderBottom / th;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        if (!flipH)
        {
            xs[0] = d.X; xs[1] = d.X + bl; xs[2] = d.Z - br; xs[3] = d.Z;
            us[0] = u0; us[1] = u0 + ul; us[2] = u1 - ur; us[3] = u1;
        }
        else
        {
            // Mirroring also exchanges the border widths: the left column takes the right border's
            // size and its artwork, read backwards.
            xs[0] = d.X; xs[1] = d.X + br; xs[2] = d.Z - bl; xs[3] = d.Z;
            us[0] = u1; us[1] = u1 - ur; us[2] = u0 + ul; us[3] = u0;
        }
        // Rows from the top down.
        if (!flipV)
        {
            ys[0] = d.W; ys[1] = d.W - bt; ys[2] = d.Y + bb; ys[3] = d.Y;
            vs[0] = v0; vs[1] = v0 + vt; vs[2] = v1 - vb; vs[3] = v1;
        }
        else
        {
            ys[0] = d.W; ys[1] = d.W - bb; ys[2] = d.Y + bt; ys[3] = d.Y;
            vs[0] = v1; vs[1] = v1 - vb; vs[2] = v0 + vt; vs[3] = v0;
        }
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                if (r == 1 && c == 1 && !fillCenter)
                    continue;
                // Rows are stored top first, so ys[r + 1] is the lower edge, while vs[r] is the
                // texture's upper edge.
                ctx.AddRect(xs[c], ys[r + 1], xs[c + 1], ys[r], new Vector2(us[c], vs[r]), new Vector2(us[c + 1], vs[r + 1]), col, tex);
            }
        }
    }

    private static void FillTiled(UIDrawContext ctx, AtlasSprite sp, Vector4 d, float u0, float v0, float u1, float v1,
        bool flipH, bool flipV, Color32 col, EngineTexture tex)
    {
        float sw = sp.Width, sh = sp.Height;
        // A zero step would keep the loops below from ever ending.
        if (sw <= 0f || sh <= 0f)
            return;
        if (flipH) (u0, u1) = (u1, u0);
        if (flipV) (v0, v1) = (v1, v0);
        for (float y = d.W; y > d.Y; y -= sh)
        {
            // Tiling starts at the top left, so cut tiles fall at the bottom and right. For a
            // 40-wide sprite in a width of 100, the columns are 40, 40 and 20, and the last has fx
            // 0.5 and shows half the image.
            float yb = MathF.Max(y - sh, d.Y);
            float fy = (y - yb) / sh;
            for (float x = d.X; x < d.Z; x += sw)
            {
                float xr = MathF.Min(x + sw, d.Z);
                float fx = (xr - x) / sw;
                ctx.AddRect(x, yb, xr, y, new Vector2(u0, v0), new Vector2(u0 + (u1 - u0) * fx, v0 + (v1 - v0) * fy), col, tex);
            }
        }
    }
}
