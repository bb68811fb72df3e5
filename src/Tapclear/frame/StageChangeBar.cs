using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Frame;

/// <summary>
/// The progress bar of the screen cover: it fills with the steps of the running stage switch, moving smoothly
/// towards the switch's progress, from empty each time the cover shows it.
/// </summary>
public sealed class StageChangeBar : Component
{
    public const float FillSpeed = 1.2f;

    public UISprite? m_goSpFill;
    public int m_minWidth = 64;
    public int m_maxWidth = 700;

    private float m_shown;

    public float shown => m_shown;

    protected override void OnEnable()
    {
        m_shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        float target = StageManager.Inst?.changeProgress ?? 1f;
        if (m_shown < target)
            m_shown = MathF.Min(target, m_shown + FillSpeed * GameClock.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (m_goSpFill != null)
            m_goSpFill.width = m_minWidth + (int)((m_maxWidth - m_minWidth) * m_shown);
    }
}
