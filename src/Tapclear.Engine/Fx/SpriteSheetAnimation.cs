/*
 * Chooses a sheet cell from elapsed time and writes its texture rectangle to the widgets on the
 * same object. Enabling the component restarts it through ResetToBeginning, which clamps the tile
 * counts to at least 1, as SetCell divides by them. LateUpdate then derives the cell from the
 * clock and calls SetCell only when it changes.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Steps through the cells of a sprite sheet (columns left to right, rows top to bottom) on the
/// texture widget or quad renderer of its object, a given number of times or looping.
/// </summary>
public sealed class SpriteSheetAnimation : Component
{
    public int tilesX = 4;
    public int tilesY = 4;
    public float frameTime = 0.1f;
    public bool loop = true;
    public int times = 1;
    public bool useUnscaledTime;

    private float m_start;
    private int m_cycles;
    private int m_index = -1;
    private bool m_playing;

    public bool isPlaying => m_playing;
    public int currentIndex => m_index;

    private float Now => useUnscaledTime ? GameClock.UnscaledTime : GameClock.Time;

    protected override void OnEnable() => ResetToBeginning();

    public void ResetToBeginning()
    {
        tilesX = Math.Max(1, tilesX);
        tilesY = Math.Max(1, tilesY);
        m_start = Now;
        m_cycles = 0;
        m_playing = true;
        SetCell(0);
    }

    public void Stop() => m_playing = false;

    /// <summary>Shows one cell now.</summary>
    public void SetCell(int index)
    {
        m_index = index;
        Vector2 size = new(1f / tilesX, 1f / tilesY);
        int col = index % tilesX, row = index / tilesX;
        // Rows count from the top but the offset is measured from the bottom, so the row is
        // subtracted from 1. In a 4 by 4 sheet, index 5 is column 1, row 1, giving offset (0.25,
        // 0.5).
        Vector2 offset = new(size.X * col, 1f - size.Y - size.Y * row);
        UITexture? tex = SceneObject.GetComponent<UITexture>();
        if (tex != null)
            tex.uvRect = new RectF(offset.X, offset.Y, size.X, size.Y);
        QuadRenderer? quad = SceneObject.GetComponent<QuadRenderer>();
        if (quad != null)
        {
            quad.mainTextureOffset = offset;
            quad.mainTextureScale = size;
        }
    }

    protected override void LateUpdate()
    {
        int cells = tilesX * tilesY;
        if (!m_playing || cells <= 1 || frameTime <= 0f)
            return;
        int index = (int)((Now - m_start) / frameTime);
        if (index == m_index)
            return;
        if (index >= cells)
        {
            // Moving the start by one pass, not to the present time, keeps the leftover time: 16
            // cells of 0.1 s move it by 1.6 s.
            m_start += frameTime * cells;
            if (!loop)
            {
                m_cycles++;
                if (m_cycles >= times)
                {
                    m_playing = false;
                    // A finished run rests on the last cell.
                    SetCell(cells - 1);
                    return;
                }
                index = 0;
            }
            else
            {
                index %= cells;
            }
        }
        SetCell(index);
    }
}
