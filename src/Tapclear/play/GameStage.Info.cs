/*
 * Keeps the level display in step with the game slot. InitGameInfo makes the mission counters
 * once, then lays them out and empties the gauge for the level. UpdateGameInfo compares the slot's
 * mission counts with those of its previous call to time the completion sounds, and lets a
 * displayed score chase the real one, which fills the gauge and lights the stars on the way. Gauge
 * head and stars are placed by the same GaugePoint, so the head meets a star at its score.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>The head-up display: level number, mission counters, moves left and the score gauge with its stars.</summary>
public sealed partial class GameStage
{
    /// <summary>Gauge speed: the share of the gauge filled per second.</summary>
    public const float GamePointAddPercentPerSec = 0.4f;

    /// <summary>Counter slots (in grid cells) by the number of missions of the level.</summary>
    public static readonly int[][] MissionPosX = [[3], [2, 4], [1, 3, 5], [0, 2, 4, 6]];

    public UILabel? m_goLevelNum;
    public UILabel? m_goMoveNum;
    public SceneObject? m_parentMission;
    /// <summary>The counter template the four counters are made from.</summary>
    public SceneObject? m_goMissionItemTemplate;
    public UIGrid? m_goMissionPosGrid;
    public UISprite? m_goGamePointGauge;
    public SceneObject? m_goGamePointGaugeBar;
    public UISprite? m_goGamePointGaugeBarGlow;
    public UISprite? m_goGamePointGaugeBarIcon;
    public Vector3 m_goGamePointPosMin;
    public Vector3 m_goGamePointPosMax;
    /// <summary>Height of the gauge head along the gauge (0..1); flat when absent.</summary>
    public AnimationCurve? m_goGamePointIconHeight;
    public float m_gamePointIconHeight;
    public SceneObject[] m_goGamePointIconStar = [];
    public SceneObject[] m_goGamePointIconStarOn = [];
    public UILabel? m_goGamePointNum;

    private readonly List<MissionItem> m_missionItem = new();
    /// <summary>
    /// Each mission's count as of the last update, so that reaching 0 is noticed as a change and
    /// sounds once.
    /// </summary>
    private readonly int[] m_lastMissionCount;
    /// <summary>
    /// Stars already reached on this level; each one's effect and sound play only when its entry
    /// turns true.
    /// </summary>
    private readonly bool[] m_gamePointStarOn;
    /// <summary>
    /// The score the gauge has climbed to, which trails m_gamePointTo, the slot's real score.
    /// </summary>
    private int m_gamePointCurr;
    private int m_gamePointTo;
    // The numbers the move and score labels show, written out only when they change (both are set every frame).
    private readonly ShownNumber m_shownMoves = new();
    private readonly ShownNumber m_shownGamePoint = new();

    public IReadOnlyList<MissionItem> missionItem => m_missionItem;
    public int gamePointCurr => m_gamePointCurr;
    public int gamePointTo => m_gamePointTo;
    public bool IsStarOn(int i) => m_gamePointStarOn[i];

    private void InitGameInfo()
    {
        if (m_goLevelNum != null)
            m_goLevelNum.text = D(m_csvLevel?.levelNum ?? 0);
        // The counters must exist before InitMissionItem, which walks the list filled here.
        LoadMissionItem();
        InitMissionItem();
        InitGamePoint();
        InitMove();
    }

    private void LoadMissionItem()
    {
        // Counters already made are reused for later levels.
        if (m_missionItem.Count > 0 || m_parentMission == null || m_goMissionItemTemplate == null)
            return;
        for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
        {
            SceneObject go = SceneObject.Instantiate(m_goMissionItemTemplate, m_parentMission.Transform);
            go.Name = "MissionItem" + D(i);
            go.SetActive(true);
            MissionItem? item = go.GetComponent<MissionItem>();
            if (item != null)
                m_missionItem.Add(item);
        }
        // The template is hidden only after cloning; each clone was switched on by itself.
        m_goMissionItemTemplate.SetActive(false);
    }

    private void InitMissionItem()
    {
        int n = Math.Clamp(m_csvLevel?.missionInfo.Count ?? 0, 0, CSVLevelInfo.MissionMax);
        float cell = m_goMissionPosGrid?.cellWidth ?? 100f;
        for (int i = 0; i < m_missionItem.Count; i++)
        {
            MissionItem item = m_missionItem[i];
            if (i >= n || m_gameSlot == null || i >= m_gameSlot.mission.Count)
            {
                item.SceneObject.SetActive(false);
                m_lastMissionCount[i] = 0;
                continue;
            }
            item.SceneObject.SetActive(true);
            // The outer index is the number of missions, so two missions take cells 2 and 4: x 200
            // and 400 at the fallback width of 100. Here n is at least 1, because i < n has been
            // checked.
            item.Transform.LocalPosition = new Vector3(cell * MissionPosX[n - 1][i], 0f, 0f);
            MissionInfo mission = m_gameSlot.mission[i];
            string sprite = CSVManager.Inst.GetMissionInfo((CSVMissionInfo.Type)mission.missionType)?.spriteName ?? "";
            int count = m_csvLevel!.missionInfo[i].leftCount;
            item.Init(mission, sprite, count, m_gameSlot);
            // Seeded with the count the counter starts from, so the first update compares against
            // this level and not the last one.
            m_lastMissionCount[i] = count;
        }
    }

    private void InitGamePoint()
    {
        m_gamePointCurr = 0;
        m_gamePointTo = 0;
        // The score shows 0 from the level's load on, not the last level's score until play begins.
        m_shownGamePoint.Show(m_goGamePointNum, 0);
        if (m_goGamePointGauge != null)
            m_goGamePointGauge.fillAmount = 0f;
        if (m_goGamePointGaugeBarGlow != null)
            m_goGamePointGaugeBarGlow.alpha = 0f;
        if (m_goGamePointGaugeBarIcon != null)
            m_goGamePointGaugeBarIcon.alpha = 0f;
        foreach (SceneObject on in m_goGamePointIconStarOn)
            on.SetActive(false);
        int max = m_gameSlot?.gamePointMax ?? 0;
        for (int i = 0; i < m_goGamePointIconStar.Length && i < GameValue.StarMax; i++)
        {
            // A star sits at its score's share of the maximum: 3000 of 12000 gives 0.25. Without a
            // maximum the stars fall to the start of the gauge.
            float factor = max > 0 ? (m_csvLevel?.GetGamePoint(i) ?? 0) / (float)max : 0f;
            Transform star = m_goGamePointIconStar[i].Transform;
            Vector3 p = GaugePoint(factor);
            star.LocalPosition = new Vector3(p.X, p.Y, star.LocalPosition.Z);
            m_gamePointStarOn[i] = false;
        }
        UpdateGaugeHead(0f);
    }

    private void InitMove() => SetMoveText(m_csvLevel?.moves ?? 0);

    private void SetMoveText(int moves) => m_shownMoves.Show(m_goMoveNum, moves);

    /// <summary>A number a label shows, its text made again only for another number or when the label was set elsewhere.</summary>
    private sealed class ShownNumber
    {
        private int m_value;
        private string? m_text;

        public void Show(UILabel? label, int value)
        {
            if (label == null)
                return;
            if (m_text == null || value != m_value || label.text != m_text)
            {
                m_value = value;
                m_text = D(value);
                label.text = m_text;
            }
        }
    }

    /// <summary>
    /// Runs x evenly from the minimum to the maximum position, while y is the minimum height plus
    /// the curve's value times m_gamePointIconHeight. With x from -200 to 200, a factor of 0.5
    /// gives 0.
    /// </summary>
    private Vector3 GaugePoint(float factor)
    {
        float x = m_goGamePointPosMin.X + (m_goGamePointPosMax.X - m_goGamePointPosMin.X) * factor;
        float h = m_goGamePointIconHeight?.Evaluate(factor) ?? 0f;
        return new Vector3(x, m_goGamePointPosMin.Y + h * m_gamePointIconHeight, 0f);
    }

    private void UpdateGameInfo()
    {
        GameSlot? slot = m_gameSlot;
        if (slot == null)
            return;

        // 0 means no mission was completed in this call, 1 that at least one was, and 2 that none
        // is left open.
        int mark = 0;
        List<MissionInfo> missions = slot.mission;
        for (int i = 0; i < missions.Count && i < m_lastMissionCount.Length; i++)
        {
            MissionInfo m = missions[i];
            if (m.leftCount != m_lastMissionCount[i] && m.leftCount == 0 && m.clear)
                mark = 1;
            m_lastMissionCount[i] = m.leftCount;
            // The test waits for the last index because the mission just completed may stand
            // anywhere in the list; mark carries it there.
            if (i == missions.Count - 1 && mark == 1)
            {
                bool allDone = true;
                foreach (MissionInfo other in missions)
                    allDone &= other.leftCount == 0;
                if (allDone)
                    mark = 2;
            }
        }
        if (mark > 0)
            LevelServices.PlaySfx(CSVSoundInfo.Key.MissionCollectComplete);
        if (mark == 2)
            LevelServices.PlaySfx(CSVSoundInfo.Key.MissionAllComplete);

        // In the result state this method stops writing the moves label, whatever the slot's count
        // becomes.
        if (m_state != State.Result)
            SetMoveText(slot.leftMoves);

        m_gamePointTo = slot.gamePoint;
        int max = slot.gamePointMax;
        if (max > 0)
        {
            // The step is at least one point, as a short frame or small maximum would otherwise
            // round down to 0 and stall the gauge. A maximum of 10000 and a frame of 0.02 seconds
            // give about 80 points; Math.Min stops the climb at the real score.
            int step = Math.Max(1, (int)(GameClock.DeltaTime * GamePointAddPercentPerSec * max));
            m_gamePointCurr = Math.Min(m_gamePointCurr + step, m_gamePointTo);
        }
        // The score may pass the maximum; the gauge then stays full.
        float fill = max > 0 ? Math.Clamp(m_gamePointCurr / (float)max, 0f, 1f) : 0f;
        if (m_goGamePointGauge != null)
            m_goGamePointGauge.fillAmount = fill;

        for (int i = 0; i < GameValue.StarMax; i++)
        {
            // Stars follow the climbing score, not the real one, so they light as the gauge
            // arrives. Without a level the threshold is int.MaxValue.
            if (m_gamePointCurr < (m_csvLevel?.GetGamePoint(i) ?? int.MaxValue))
                continue;
            if (i < m_goGamePointIconStarOn.Length)
                m_goGamePointIconStarOn[i].SetActive(true);
            if (m_gamePointStarOn[i])
                continue;
            m_gamePointStarOn[i] = true;
            if (i < m_goGamePointIconStar.Length)
            {
                Transform star = m_goGamePointIconStar[i].Transform;
                BoardServices.PlayEffect(GameValue.EffectType.EventGameGaugeStarOn, star.Position, star.Parent, 1f);
            }
            // Adding the index relies on the star sounds having consecutive keys, starting with
            // ScoreGradeStar1.
            LevelServices.PlaySfx(CSVSoundInfo.Key.ScoreGradeStar1 + i);
        }
        UpdateGaugeHead(fill);
        // The number shows the real score at once, while the gauge is still catching up.
        m_shownGamePoint.Show(m_goGamePointNum, m_gamePointTo);
    }

    private void UpdateGaugeHead(float fill)
    {
        if (m_goGamePointGaugeBar != null)
            m_goGamePointGaugeBar.Transform.LocalPosition = GaugePoint(fill);
        // The head's glow and icon are hidden below 0.05, fade in up to 0.15 and vanish again on a
        // full gauge. A fill of 0.10 gives a weight of 0.5, so the icon's alpha is 0.5 and the
        // glow's 0.15.
        float w = fill < 0.05f ? 0f : fill < 0.15f ? (fill - 0.05f) / 0.1f : fill < 1f ? 1f : 0f;
        if (m_goGamePointGaugeBarGlow != null)
            m_goGamePointGaugeBarGlow.alpha = 0.3f * w;
        if (m_goGamePointGaugeBarIcon != null)
            m_goGamePointGaugeBarIcon.alpha = w;
    }

    /// <summary>A count changed without a flight: every counter takes its mission's count.</summary>
    public void UpdateMissionInfo()
    {
        GameSlot? slot = m_gameSlot;
        if (slot == null)
            return;
        slot.CheckMissionClear();
        for (int i = 0; i < slot.mission.Count && i < m_missionItem.Count; i++)
        {
            // The mission object is handed over along with its count, so each counter refers to
            // the slot's present entry at its index.
            m_missionItem[i].missionInfo = slot.mission[i];
            m_missionItem[i].SetLeftCount(slot.mission[i].leftCount);
        }
    }
}
