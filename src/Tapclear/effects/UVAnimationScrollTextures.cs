/*
 * Turns the time since m_startTime into a share of the duration and writes it as the quad's
 * texture offset on the chosen axes. Reset, run on each enable, restarts the clock and the count.
 * LateUpdate advances and ends the run, while Stop leaves the offset where it is.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>Scrolls the texture of a quad across it, once per duration, a number of times or for ever.</summary>
public class UVAnimationScrollTextures : Component
{
    public enum FrameDirectionX { None = 0, Left = 1, Right = 2 }
    public enum FrameDirectionY { None = 0, Up = 1, Down = 2 }
    public enum Style { Times = 0, Loop = 1 }

    public FrameDirectionX m_frameX;
    public FrameDirectionY m_frameY;
    public float duration = 0.5f;
    public QuadRenderer? m_material;
    public Style m_stype = Style.Times;
    public int m_times = 1;
    public bool m_play;
    public float m_startTime;
    public int m_cycleTimes;

    protected override void Awake() => m_material ??= SceneObject.GetComponent<QuadRenderer>();

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        m_cycleTimes = 0;
        m_play = true;
        m_startTime = GameClock.Time;
        SetOffset(Vector2.Zero);
    }

    public void SetOffset(Vector2 offset)
    {
        if (m_material != null)
            m_material.mainTextureOffset = offset;
    }

    protected override void LateUpdate()
    {
        // Zero duration has to be caught here: the loop below would never shrink t.
        if (m_material == null || !m_play || (m_frameX == FrameDirectionX.None && m_frameY == FrameDirectionY.None) || duration == 0f)
            return;
        float t = GameClock.Time - m_startTime;
        // One slow frame can span several cycles, so each is taken off in turn: duration 0.5 and t
        // 1.2 pass two cycles and leave t at 0.2.
        while (t >= duration)
        {
            m_startTime += duration;
            t -= duration;
            if (m_stype == Style.Times)
            {
                m_cycleTimes++;
                if (m_cycleTimes >= m_times)
                {
                    SetOffset(Vector2.Zero);
                    m_play = false;
                    return;
                }
            }
        }
        float p = t / duration;
        // Left and Right mirror each other: p 0.4 gives 0.6 for Left and 0.4 for Right; an unused
        // axis stays at 0.
        float x = m_frameX switch { FrameDirectionX.Left => 1f - p, FrameDirectionX.Right => p, _ => 0f };
        float y = m_frameY switch { FrameDirectionY.Up => p, FrameDirectionY.Down => 1f - p, _ => 0f };
        SetOffset(new Vector2(x, y));
    }

    public void Stop() => m_play = false;
}
