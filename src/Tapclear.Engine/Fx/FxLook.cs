using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>What a particle, trail or quad is drawn with: an atlas sprite, a whole texture, or plain colour.</summary>
public sealed class FxLook
{
    public Atlas? atlas;
    public string spriteName = string.Empty;
    public EngineTexture? texture;

    private Atlas? m_cachedAtlas;
    private string? m_cachedName;
    private AtlasSprite? m_sprite;

    /// <summary>The texture and its UV rectangle (top-left, bottom-right) to draw with.</summary>
    public EngineTexture? Resolve(out Vector2 uv0, out Vector2 uv1)
    {
        if (atlas != null)
        {
            if (!ReferenceEquals(m_cachedAtlas, atlas) || !ReferenceEquals(m_cachedName, spriteName))
            {
                m_cachedAtlas = atlas;
                m_cachedName = spriteName;
                m_sprite = atlas.GetSprite(spriteName);
            }
            if (m_sprite != null)
            {
                float tw = atlas.Texture.Width, th = atlas.Texture.Height;
                uv0 = new Vector2(m_sprite.X / tw, m_sprite.Y / th);
                uv1 = new Vector2((m_sprite.X + m_sprite.Width) / tw, (m_sprite.Y + m_sprite.Height) / th);
                return atlas.Texture;
            }
        }
        uv0 = Vector2.Zero;
        uv1 = Vector2.One;
        return texture != null && !texture.IsReleased ? texture : null;
    }
}
