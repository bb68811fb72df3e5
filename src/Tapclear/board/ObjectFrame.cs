using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>
/// The frame of one cell (layer 0): whether the cell belongs to the level and which of its eight neighbours
/// do. Frames are not pooled: each cell's frame is made once and reused for later levels.
/// </summary>
public class ObjectFrame : ObjectMapUnit
{
    public const float FRAME_IN_SIZE_W = 123.0f;
    public const float FRAME_IN_SIZE_H = 123.0f;
    public const float FRAME_SIZE_TOP_ADD = 23.0f;

    /// <summary>One block of the backdrop texture: its place, size and which outer corners are cut.</summary>
    public struct FrameData
    {
        public int x;
        public int y;
        public int width;
        public int height;
        public bool topLeft;
        public bool topRight;
        public bool bottomLeft;
        public bool bottomRight;
    }

    public SceneObject? m_goTileParent;
    public UISprite? m_goTileTopLeft;
    public UISprite? m_goTileTop;
    public UISprite? m_goTileTopRight;
    public UISprite? m_goTileLeft;
    public UISprite? m_goTileCenter;
    public UISprite? m_goTileRight;
    public UISprite? m_goTileBottomLeft;
    public UISprite? m_goTileBottom;
    public UISprite? m_goTileBottomRight;
    public UISprite? m_goIcon;
    public bool m_topActive;
    public bool m_leftActive;
    public bool m_rightActive;
    public bool m_bottomActive;
    public bool m_upleftActive;
    public bool m_uprightActive;
    public bool m_downleftActive;
    public bool m_downrightActive;

    /// <summary>Hides the icon and the pieces and marks the frame used or not.</summary>
    public void SetUsable(bool use)
    {
        m_goIcon?.SceneObject.SetActive(false);
        m_goTileParent?.SetActive(false);
        if (use)
            GetObject((int)CSVObjectTileInfo.Type.Frame);
        else
            ReturnObject();
    }

    public void SetColor(Color color)
    {
        if (m_goIcon == null)
            return;
        m_goIcon.color = color;
        m_goIcon.alpha = 1f;
    }

    public void SetDirection(bool top, bool left, bool right, bool bottom, bool upleft, bool upright, bool downleft, bool downright)
    {
        m_topActive = top;
        m_leftActive = left;
        m_rightActive = right;
        m_bottomActive = bottom;
        m_upleftActive = upleft;
        m_uprightActive = upright;
        m_downleftActive = downleft;
        m_downrightActive = downright;
        m_goIcon?.SetDimensions((int)FRAME_IN_SIZE_W, (int)(top ? FRAME_IN_SIZE_H : FRAME_IN_SIZE_H + FRAME_SIZE_TOP_ADD));
    }

    public FrameData GetFrameData()
    {
        var p = Transform.LocalPosition;
        return new FrameData
        {
            x = (int)p.X,
            y = (int)p.Y,
            width = m_goIcon?.width ?? (int)FRAME_IN_SIZE_W,
            height = m_goIcon?.height ?? (int)(m_topActive ? FRAME_IN_SIZE_H : FRAME_IN_SIZE_H + FRAME_SIZE_TOP_ADD),
            topLeft = !m_topActive && !m_leftActive && !m_upleftActive,
            topRight = !m_topActive && !m_rightActive && !m_uprightActive,
            bottomLeft = !m_bottomActive && !m_leftActive && !m_downleftActive,
            bottomRight = !m_bottomActive && !m_rightActive && !m_downrightActive,
        };
    }
}
