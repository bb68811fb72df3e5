using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.App;

/// <summary>
/// The loading bar of the login stage: it fills with the steps of the start-up and runs full once the login is
/// done, moving smoothly towards its target; the label shows the percentage.
/// </summary>
public sealed class LoginLoadingBar : Component
{
    public const float FillSpeed = 1.6f;

    public LoginStage? m_stage;
    public UISprite? m_goSpFill;
    public UILabel? m_goLbPercent;
    public UILabel? m_goLbLoading;
    public int m_minWidth = 64;
    public int m_maxWidth = 700;

    private float m_shown;
    private int m_shownPercent = -1;

    public float shown => m_shown;

    /// <summary>
    /// Where the bar should stand: the start-up steps and the making of the pictures and sounds fill 90 %
    /// (half each), the end of the login the rest.
    /// </summary>
    public float target
    {
        get
        {
            if (m_stage == null)
                return 0f;
            if (m_stage.state >= LoginStage.State.CompleteAndPlay)
                return 1f;
            if (m_stage.isLoadComplete)
                return 0.95f;
            if (m_stage.loadStep == 0)
                return 0f;   // the boot has not begun
            return 0.45f * m_stage.loadStep / LoginStage.LoadStepCount + 0.45f * LoginStage.assetProgress;
        }
    }

    protected override void OnEnable()
    {
        m_shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        float t = target;
        if (m_shown < t)
            m_shown = MathF.Min(t, m_shown + FillSpeed * GameClock.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        // The loading text shows once the string tables are read (late in the first frame), never its bare key.
        if (m_goLbLoading != null)
            m_goLbLoading.alpha = ExLocalization.Inst is { CurrentLanguage: not ExLocalization.Language.Invalid } ? 1f : 0f;
        if (m_goSpFill != null)
            m_goSpFill.width = m_minWidth + (int)((m_maxWidth - m_minWidth) * m_shown);
        int percent = (int)MathF.Round(m_shown * 100f);
        if (m_goLbPercent != null && percent != m_shownPercent)
        {
            m_shownPercent = percent;
            m_goLbPercent.text = FrameText.Percent(percent);
        }
    }
}

/// <summary>Texts the frame composes itself, formatted with the invariant culture.</summary>
internal static class FrameText
{
    private static readonly string[] s_percent = MakePercents();

    public static string Percent(int value) => s_percent[Math.Clamp(value, 0, 100)];

    private static string[] MakePercents()
    {
        var list = new string[101];
        for (int i = 0; i <= 100; i++)
            list[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return list;
    }
}
