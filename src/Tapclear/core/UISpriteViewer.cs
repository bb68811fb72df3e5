using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>A record of the sprite browsing tool.</summary>
public sealed class SpriteView
{
    public string spriteName = string.Empty;
    public Vector3 pos;
    public bool noPreview;
    public bool current;
}

/// <summary>The sprite browsing tool's settings; it does nothing while the game runs.</summary>
public sealed class UISpriteViewer : Component
{
    public bool m_load;
    public bool m_save;
    public Atlas? m_goAtlas;
    public bool m_reloadAtlas;
    public string m_atlasName = string.Empty;
    public UISprite? m_goSprite;
    public bool m_left;
    public bool m_right;
    public int m_index;
    public List<SpriteView> m_spriteList = new();
}
