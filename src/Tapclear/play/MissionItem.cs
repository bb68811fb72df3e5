using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>
/// One mission counter of the head-up display: the mission's icon and the count still to go, a check mark once
/// the mission is met, and a small collect effect when a target arrives.
/// </summary>
public sealed class MissionItem : Component, IEventEnd, IEventFlightTarget
{
    public const int EffectCount = 5;

    public UISprite? m_goIcon;
    public UILabel? m_goCount;
    public SceneObject? m_goPlay;
    public SceneObject? m_goComplete;
    /// <summary>The collect punch played on the icon when a target arrives.</summary>
    public TweenController? m_goCollectTween;

    private int m_count;
    private bool m_isShowEffect;
    private GameSlot? m_parent;
    private MissionInfo? m_missionInfo;
    private int m_collectCount;
    private int m_flyingCount;

    public int count => m_count;

    /// <summary>Flights on their way to this counter that have not landed yet.</summary>
    public int flyingCount => m_flyingCount;

    /// <summary>How many collect effects have played since the counter was set up.</summary>
    public int collectCount => m_collectCount;

    public MissionInfo? missionInfo
    {
        get => m_missionInfo;
        set => m_missionInfo = value;
    }

    public void Init(MissionInfo missionInfo, string spriteName, int count, GameSlot? parent)
    {
        m_parent = parent;
        m_missionInfo = missionInfo;
        if (m_goIcon != null)
        {
            m_goIcon.spriteName = spriteName;
            m_goIcon.MakePixelPerfect();
        }
        m_isShowEffect = false;
        m_collectCount = 0;
        m_flyingCount = 0;
        SetCount(count);
    }

    public void SetCount(int count)
    {
        if (count < 0)
            return;
        m_count = count;
        if (m_goCount != null)
            m_goCount.text = count.ToString(CultureInfo.InvariantCulture);
        bool complete = count == 0 && m_missionInfo != null && m_missionInfo.clear;
        m_goComplete?.SetActive(complete);
        m_goPlay?.SetActive(!complete);
    }

    /// <summary>A flight reached the counter: one down, or up by the first parameter when there is one.</summary>
    public void EndEvent(CSVObjectEventInfo csv, int[] prms)
    {
        if (csv.groupType != GameValue.GameEventGroupType.Mission)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[MissionItem] Invaid EndEvent CSVObjectEventInfo.Type:{0}, GroupType:{1}",
                csv.key, (int)csv.groupType));
            return;
        }
        SetCount(prms.Length > 0 ? m_count + prms[0] : m_count - 1);
        m_isShowEffect = true;
    }

    public void OnFlightStart() => m_flyingCount++;

    public void OnFlightEnd()
    {
        if (m_flyingCount > 0)
            m_flyingCount--;
    }

    /// <summary>
    /// Shows the count still to go as the player will see it once everything in the air has landed: each
    /// landing counts one down, so the flights still on their way are shown on top of the session's count.
    /// </summary>
    public void SetLeftCount(int leftCount) => SetCount(leftCount + m_flyingCount);

    /// <summary>Asks for the collect effect at the end of the frame (several arrivals in a frame play one).</summary>
    public void PlayCollect() => m_isShowEffect = true;

    protected override void LateUpdate()
    {
        if (!m_isShowEffect)
            return;
        m_isShowEffect = false;
        m_collectCount++;
        m_goCollectTween?.PlayTweenOpenAnim();
        BoardServices.PlayEffect(GameValue.EffectType.EventCollectMission, Transform.Position, Transform, 1f);
    }
}
