/*
 * Derives the sheet cell from the time since m_startTime and shows it through the quad's texture
 * offset and scale. Enabling calls Reset, which restarts the clock and the cycle count. LateUpdate
 * then picks the cell until the cycles run out or Stop freezes the current one.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>Steps a textured quad through the cells of a sprite sheet, left to right and rows top to bottom.</summary>
public class UVAnimation : Component
{
    public enum Style { Times = 0, Loop = 1 }

    public int m_uvTileY = 4;
    public int m_uvTileX = 4;
    public float frameTime = 0.5f;
    public Vector2 m_size;
    public QuadRenderer? m_renderer;
    public Style m_stype = Style.Times;
    public int m_times = 1;
    public bool m_play;
    public float m_startTime;
    public int m_cycleTimes;
    public int m_currIndex;

    protected override void Awake() => m_renderer ??= SceneObject.GetComponent<QuadRenderer>();

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        m_cycleTimes = 0;
        m_play = true;
        m_startTime = GameClock.Time;
        m_uvTileX = Math.Max(m_uvTileX, 1);
        m_uvTileY = Math.Max(m_uvTileY, 1);
        m_size = new Vector2(1f / m_uvTileX, 1f / m_uvTileY);
        SetMaterial(0);
    }

    public void SetMaterial(int index)
    {
        m_currIndex = index;
        int column = index % m_uvTileX;
        int row = index / m_uvTileX;
        if (m_renderer == null)
            return;
        // V is counted from the bottom, so row 0 is the top one: on a 4 by 4 sheet index 5 is
        // column 1, row 1, offset (0.25, 0.5).
        m_renderer.mainTextureOffset = new Vector2(m_size.X * column, 1f - m_size.Y - m_size.Y * row);
        m_renderer.mainTextureScale = m_size;
    }

    protected override void LateUpdate()
    {
        int cells = m_uvTileX * m_uvTileY;
        if (!m_play || cells <= 1 || frameTime <= 0f)
            return;
        int index = (int)((GameClock.Time - m_startTime) / frameTime);
        if (index == m_currIndex)
            return;
        if (index >= cells)
        {
            // Moving the start by one whole cycle, not to the current time, keeps the overshoot,
            // so the rhythm does not drift.
            m_startTime += frameTime * cells;
            if (m_stype == Style.Times)
            {
                m_cycleTimes++;
                index = 0;
                if (m_cycleTimes >= m_times)
                {
                    m_play = false;
                    // The finished run rests on the last cell instead of jumping back to the
                    // first.
                    index = cells - 1;
                }
            }
            else
            {
                index %= cells;
            }
        }
        SetMaterial(index);
    }

    public void Stop() => m_play = false;
}
