/*
 * Measures and draws one character from an atlas. GetWidth and GetHeight let a caller plan a
 * lay-out before anything is shown, and Set then names, tints, sizes and stacks the sprites
 * through Show. Both paths scale and truncate the atlas size in the same way, so a measured width
 * matches the drawn one.
 */
using System.Globalization;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>One glyph of an image-number label: the glyph sprite and up to two outline sprites behind it.</summary>
public sealed class UIImageChar : Component
{
    public UISprite? m_goSprite;
    public UISprite? m_goSpriteOutline;
    public UISprite? m_goSpriteOutline02;
    public float m_spriteScale = 1f;

    private Atlas? GlyphAtlas => m_goSprite?.atlas;

    public int GetWidth(string spriteName) => GetSize(spriteName, true);

    public int GetHeight(string spriteName) => GetSize(spriteName, false);

    private int GetSize(string spriteName, bool width)
    {
        // Without an atlas (a headless board paints none) there is nothing to measure against.
        if (string.IsNullOrEmpty(spriteName) || GlyphAtlas == null)
            return 0;
        AtlasSprite? sp = GlyphAtlas.GetSprite(spriteName);
        if (sp == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UIImageChar] Invalid SpriteName:{0}", spriteName));
            return 0;
        }
        // The cast drops the fraction: a sprite 33 wide at scale 0.5 measures 16.
        return (int)(m_spriteScale * (width ? sp.Width : sp.Height));
    }

    public int width => m_goSprite != null ? GetWidth(m_goSprite.spriteName) : 0;

    public int height => m_goSprite != null ? GetHeight(m_goSprite.spriteName) : 0;

    public void Set(int depth, string spriteName, Color color, bool outline, Color outlineColor, bool outline02, Color outlineColor02)
    {
        // d moves up by one for every sprite shown, so the order of these blocks is the stacking
        // order: from depth 5 with both outlines they get 5 and 6 and the glyph 7; with neither,
        // the glyph gets 5.
        int d = depth;
        if (m_goSpriteOutline02 != null)
        {
            if (outline02)
                Show(m_goSpriteOutline02, spriteName + "_outline", outlineColor02, ref d);
            else
                m_goSpriteOutline02.SceneObject.SetActive(false);
        }
        if (m_goSpriteOutline != null)
        {
            if (outline)
                Show(m_goSpriteOutline, spriteName + "_strok", outlineColor, ref d);
            else
                m_goSpriteOutline.SceneObject.SetActive(false);
        }
        if (m_goSprite != null)
            Show(m_goSprite, spriteName, color, ref d);
    }

    private void Show(UISprite sprite, string name, Color color, ref int depth)
    {
        // An outline sprite without an atlas of its own borrows the main sprite's.
        sprite.atlas ??= GlyphAtlas;
        sprite.spriteName = name;
        sprite.color = color;
        Atlas? atlas = sprite.atlas ?? GlyphAtlas;
        AtlasSprite? sp = atlas?.GetSprite(name);
        // A name missing from the atlas hides the sprite and leaves depth unchanged. With no atlas
        // at all the sprite is still named, tinted and shown, but keeps its size.
        if (atlas != null && sp == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UIImageChar] Invalid SpriteName:{0}", name));
            sprite.SceneObject.SetActive(false);
            return;
        }
        if (sp != null)
            sprite.SetDimensions((int)(m_spriteScale * sp.Width), (int)(m_spriteScale * sp.Height));
        sprite.depth = depth;
        sprite.SceneObject.SetActive(true);
        depth++;
    }
}
