/*
 * Runs two separate idle aids, each driven by repeated calls to its update method. UpdateHelper
 * times a stretch of enabled play, then has ShowHelper pick one group from the map and light its
 * tiles; ResetHelper puts the light out and forgets the wait. UpdateSpecialArrow shows and hides
 * the arrows by two clock times, or holds them up while the tutorial plays. In both, a start or
 * next time of 0 means that nothing is scheduled yet. The list fields are scratch space, cleared
 * before each use.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Tiles;

namespace Tapclear.Play;

/// <summary>
/// The guidance during play: the hint that lights one tappable group on the first levels after a few idle
/// seconds, and the arrows over the Tumbo figures on the level the tutorial table names for them.
/// </summary>
public sealed partial class GameStage
{
    public const int ShowHelperLevelMax = 4;
    public const float WaitTimeForHelper = 3.0f;
    public const float ShowSpecialArrowNextTime = 5.0f;
    public const float ShowSpecialArrowDurationTime = 3.0f;
    public const float SpecialArrowSize = 0.6f;
    public static readonly (int x, int y) SpecialArrowOffset = (0, -240);

    // The hint draws its picks from a source of its own, so the board's sequence never depends on idle time.
    private readonly RandomSource m_helperRandom = new(1);
    /// <summary>
    /// Clock time at which the present idle wait began, or 0 when no wait is running.
    /// </summary>
    private float m_inputEnableTime;
    /// <summary>
    /// Says that a hint was tried in this wait, even if no group was lit.
    /// </summary>
    private bool m_isShowHelper;
    private bool m_isShowSpecialArrow;
    private float m_showSpecialArrowEndTime;
    private float m_showSpecialArrowNextTime;
    private readonly List<GameValue.TileColor> m_helperColors = new();
    private readonly List<MatchInfo> m_helperMission = new();
    private readonly List<MatchInfo> m_helperBooster = new();
    private readonly List<MatchInfo> m_helperNormal = new();
    private readonly List<SceneObject> m_specialArrowTargets = new();

    public bool isShowHelper => m_isShowHelper;
    public bool isShowSpecialArrow => m_isShowSpecialArrow;

    /// <summary>Play runs, no tutorial step is active, no in-level item is armed and no turn is in play.</summary>
    public bool isEnableHelper =>
        m_state == State.Play && !LevelServices.tutorial.tutorialActive && !IsConsumeItem
        && m_gameSlot != null && !m_gameSlot.isPlayingTurn;

    /// <summary>
    /// Besides putting the light out, this drops the start of the wait, so the next hint needs a
    /// full WaitTimeForHelper of enabled play again.
    /// </summary>
    public void ResetHelper()
    {
        if (m_isShowHelper)
        {
            m_gameSlot?.gameMap?.StopHelper();
            m_isShowHelper = false;
        }
        m_inputEnableTime = 0f;
    }

    private void UpdateHelper()
    {
        // A missing level counts as int.MaxValue and so gets no hint; level 4 still gets one,
        // level 5 does not.
        if ((m_csvLevel?.levelNum ?? int.MaxValue) > ShowHelperLevelMax || !isEnableHelper)
        {
            ResetHelper();
            return;
        }
        if (m_isShowHelper)
            return;
        // The first enabled call only notes the time: noted at 10.0, the hint comes on the first
        // call at 13.0 or later.
        if (m_inputEnableTime == 0f)
            m_inputEnableTime = GameClock.Time;
        else if (GameClock.Time - m_inputEnableTime >= WaitTimeForHelper)
            ShowHelper();
    }

    /// <summary>Lights one tappable group: the largest of a mission colour, else a lone booster, else the largest group.</summary>
    public void ShowHelper()
    {
        // Set before the search, so that a board without a suitable group is not searched again on
        // each update; the next try comes after ResetHelper.
        m_isShowHelper = true;
        GameMap? map = m_gameSlot?.gameMap;
        if (map == null)
            return;
        List<MatchInfo> groups = map.SearchMatchPosAll();
        if (groups.Count == 0)
            return;

        m_helperColors.Clear();
        foreach (MissionInfo mission in m_gameSlot!.mission)
        {
            // A finished mission, or one without a table row, adds no colour to look for.
            if (mission.leftCount == 0 || mission.csv == null)
                continue;
            foreach (SecInt key in mission.csv.tileKey)
            {
                CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo(key.Data);
                // Other tile types named by a mission are passed over, since only groups of normal
                // tiles are matched by colour below.
                if (row != null && row.tileType == GameValue.TileType.Normal && !m_helperColors.Contains(row.tileColor))
                    m_helperColors.Add(row.tileColor);
            }
        }

        m_helperMission.Clear();
        int missionMax = 0;
        foreach (MatchInfo g in groups)
        {
            if (g.tile is { type: GameValue.TileType.Normal } t && m_helperColors.Contains(t.color))
                KeepLargest(m_helperMission, g, ref missionMax);
        }
        if (m_helperMission.Count > 0)
        {
            // The list holds only groups tied for the largest size, so the draw decides between
            // equals.
            ShowHelperGroup(map, m_helperMission[m_helperRandom.Range(0, m_helperMission.Count)]);
            return;
        }

        m_helperBooster.Clear();
        m_helperNormal.Clear();
        int boosterMax = 0;
        int normalMax = 0;
        foreach (MatchInfo g in groups)
        {
            if (g.tile?.type == GameValue.TileType.Booster)
                KeepLargest(m_helperBooster, g, ref boosterMax);
            else if (g.tile?.type == GameValue.TileType.Normal)
                KeepLargest(m_helperNormal, g, ref normalMax);
        }
        // Two or more boosters together make a combination: that is the player's to find.
        if (boosterMax > 1)
            return;
        // At this point any kept booster group has a size of 1, and it goes before normal groups
        // however large they are.
        MatchInfo? pick = null;
        if (m_helperBooster.Count > 0)
            pick = PickBooster();
        else if (m_helperNormal.Count > 0)
            pick = m_helperNormal[m_helperRandom.Range(0, m_helperNormal.Count)];
        if (pick != null)
            ShowHelperGroup(map, pick);
    }

    /// <summary>
    /// Keeps every group tied for the largest size so far: sizes 3, 5, 2, 5 leave both fives and a
    /// max of 5. The caller must start with an empty list and a max of 0.
    /// </summary>
    private static void KeepLargest(List<MatchInfo> kept, MatchInfo g, ref int max)
    {
        int n = g.matchPos.Count;
        if (n > max)
        {
            kept.Clear();
            max = n;
        }
        if (n == max)
            kept.Add(g);
    }

    /// <summary>
    /// Takes a disco before a bomb and a bomb before a rocket, drawing at random among boosters of
    /// the same kind. Kinds outside these three are logged and left out, so the result is null when
    /// nothing else remains.
    /// </summary>
    private MatchInfo? PickBooster()
    {
        var disco = new List<MatchInfo>();
        var bomb = new List<MatchInfo>();
        var rocket = new List<MatchInfo>();
        foreach (MatchInfo g in m_helperBooster)
        {
            var kind = (GameValue.TileBoosterType)(g.tile?.csv?.tileSubType ?? -1);
            switch (kind)
            {
                case GameValue.TileBoosterType.Disco:
                    disco.Add(g);
                    break;
                case GameValue.TileBoosterType.Bomb:
                    bomb.Add(g);
                    break;
                case GameValue.TileBoosterType.Rocket:
                    rocket.Add(g);
                    break;
                default:
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameStage] Invalid TileBoosterType:{0}", (int)kind));
                    break;
            }
        }
        List<MatchInfo> from = disco.Count > 0 ? disco : bomb.Count > 0 ? bomb : rocket;
        return from.Count > 0 ? from[m_helperRandom.Range(0, from.Count)] : null;
    }

    private static void ShowHelperGroup(GameMap map, MatchInfo group)
    {
        foreach (Vector2Int p in group.matchPos)
            map.GetTargetTile(p.x, p.y)?.ShowHelper();
    }

    // ---- special arrows ---------------------------------------------------------------------------------------

    public void InitSpecialArrow()
    {
        // With both times at 0, the first idle update schedules the arrows
        // ShowSpecialArrowNextTime ahead instead of showing them at once.
        m_isShowSpecialArrow = false;
        m_showSpecialArrowEndTime = 0f;
        m_showSpecialArrowNextTime = 0f;
    }

    private bool IsSpecialArrowLevel()
    {
        if (m_csvLevel == null)
            return false;
        CSVTutorialInfo? row = CSVManager.Inst.GetTutorialInfo(CSVTutorialInfo.Key_SpecialTileTumbo);
        return row != null && row.level == m_csvLevel.levelNum;
    }

    /// <summary>
    /// The order of the checks is the order of precedence: wrong level, open popup, playing
    /// tutorial, running turn, and only then the timer. Left idle, the arrows cycle: scheduled at
    /// 10, they show at 15, hide at 18 and show again at 23, because hiding sets a fresh wait of 5
    /// seconds.
    /// </summary>
    private void UpdateSpecialArrow()
    {
        if (!IsSpecialArrowLevel())
        {
            LevelServices.tutorial.HideSpecialArrow();
            return;
        }
        if (PopupManager.Inst != null && !PopupManager.Inst.isPopupEmpty)
        {
            SetSpecialArrowHideAndNextTime();
            return;
        }
        float now = GameClock.Time;
        if (LevelServices.tutorial.IsPlaying())
        {
            // While the tutorial plays, the arrows are set up once and then left standing, so the
            // targets are not gathered on each update.
            if (m_isShowSpecialArrow)
                return;
            LevelServices.tutorial.HideSpecialArrow();
            CollectTumboTargets(leaveOutLast: true);
            ShowSpecialArrows();
            m_showSpecialArrowNextTime = 0f;
            // An end time of 0 has already passed, so the first idle update after the tutorial
            // takes these arrows down and starts the normal wait.
            m_showSpecialArrowEndTime = 0f;
            return;
        }
        if (m_gameSlot != null && m_gameSlot.isPlayingTurn)
        {
            SetSpecialArrowHideAndNextTime();
            return;
        }
        if (m_showSpecialArrowNextTime == 0f)
            m_showSpecialArrowNextTime = now + ShowSpecialArrowNextTime;
        if (now >= m_showSpecialArrowNextTime)
        {
            CollectTumboTargets(leaveOutLast: false);
            ShowSpecialArrows();
            // This next time is a provisional one; hiding the arrows replaces it with one counted
            // from the moment they go.
            m_showSpecialArrowNextTime = now + ShowSpecialArrowNextTime;
            m_showSpecialArrowEndTime = now + ShowSpecialArrowDurationTime;
        }
        if (m_isShowSpecialArrow && now >= m_showSpecialArrowEndTime)
            SetSpecialArrowHideAndNextTime();
    }

    private void ShowSpecialArrows()
    {
        LevelServices.tutorial.ShowSpecialArrow(m_specialArrowTargets, TutorialKinds.ArrowType.Down, SpecialArrowSize, SpecialArrowOffset);
        m_isShowSpecialArrow = true;
    }

    /// <summary>
    /// The Tumbo figures on the board, row by row. While a tutorial step plays, the last kind's figures and the
    /// figure collected last stay without an arrow (the step points at those itself).
    /// </summary>
    private void CollectTumboTargets(bool leaveOutLast)
    {
        m_specialArrowTargets.Clear();
        GameMap? map = m_gameSlot?.gameMap;
        if (map == null)
            return;
        List<CSVObjectTileInfo> rows = CSVManager.Inst.GetTileInfoList(GameValue.TileType.Special, (int)GameValue.TileSpecialType.Tumbo);
        // Two things are left out during a tutorial: the last table row here, and the last
        // gathered figure at the end. With three kinds of two figures each, the first two kinds
        // give four targets and three remain.
        int count = leaveOutLast ? rows.Count - 1 : rows.Count;
        for (int i = 0; i < count; i++)
        {
            foreach (ObjectTile t in map.GetTargetTileList(rows[i].key))
                m_specialArrowTargets.Add(t.SceneObject);
        }
        if (leaveOutLast && m_specialArrowTargets.Count > 0)
            m_specialArrowTargets.RemoveAt(m_specialArrowTargets.Count - 1);
    }

    /// <summary>
    /// Calls while the arrows are hidden change nothing, so a popup or turn that calls this
    /// repeatedly does not keep pushing the next showing back.
    /// </summary>
    public void SetSpecialArrowHideAndNextTime()
    {
        if (!m_isShowSpecialArrow)
            return;
        LevelServices.tutorial.HideSpecialArrow();
        float now = GameClock.Time;
        m_showSpecialArrowNextTime = now + ShowSpecialArrowNextTime;
        m_showSpecialArrowEndTime = now + ShowSpecialArrowDurationTime;
        m_isShowSpecialArrow = false;
    }
}
