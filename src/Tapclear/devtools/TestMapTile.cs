#if DEBUG
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.DevTools;

/// <summary>
/// The board overlay of debug builds: one label per cell with its position and, on a board cell, markers for an
/// empty and a locked cell; beside the board, the outline code of the neighbouring board cells. Shown while the
/// developer switch <see cref="Const.testShowMapTile"/> is on.
/// </summary>
public sealed class TestMapTile : Component
{
    public GameMap? m_parent;
    public Vector2Int m_pos;
    public SceneObject? m_goEmpty;
    public SceneObject? m_goLock;
    public UILabel? m_goPos;

    protected override void Awake()
    {
        m_goEmpty?.SetActive(false);
        m_goLock?.SetActive(false);
        m_goPos?.SceneObject.SetActive(false);
    }

    public void Init(int x, int y, GameMap parent)
    {
        m_parent = parent;
        m_pos = new Vector2Int(x, y);
        if (m_goPos != null)
            m_goPos.text = string.Format(CultureInfo.InvariantCulture, "({0},{1})", x, y);
        Transform.Position = parent.GetWorldPosition(x, y);
    }

    protected override void LateUpdate()
    {
        m_goEmpty?.SetActive(false);
        m_goLock?.SetActive(false);
        if (Const.Inst == null || !Const.Inst.testShowMapTile)
        {
            m_goPos?.SceneObject.SetActive(false);
            return;
        }
        m_goPos?.SceneObject.SetActive(true);
        if (m_parent == null)
            return;
        int x = m_pos.x, y = m_pos.y;
        ObjectFrame? frame = GameValue.IsInMap(x, y) ? m_parent.GetTargetFrame(x, y) : null;
        if (frame != null && frame.isObjectOn)
        {
            m_goEmpty?.SetActive(m_parent.IsTileEmpty(x, y));
            m_goLock?.SetActive(m_parent.IsTileLocked(x, y));
            return;
        }
        int v = m_parent.GetFrameLineValue(m_pos);
        if (v > 0 && m_goPos != null)
            m_goPos.text = string.Format(CultureInfo.InvariantCulture, "({0},{1})\n{2}", x, y, v);
    }
}
#endif
