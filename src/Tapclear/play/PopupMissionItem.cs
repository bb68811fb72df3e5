/*
 * Init names the sprite first and then fits the widget to it; without an icon it does nothing.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>A mission icon of the level-complete popup.</summary>
public sealed class PopupMissionItem : Component
{
    public UISprite? m_goIcon;

    public void Init(string spriteName)
    {
        if (m_goIcon == null)
            return;
        m_goIcon.spriteName = spriteName;
        m_goIcon.MakePixelPerfect();
    }
}
