/*
 * Runs the level-complete sequence as coroutines: Init fills the labels and mission icons and
 * starts CoUpdateUI, which plays the celebration and then hands over to CoUpdateContentUI for the
 * stars. A request marked as skipped goes straight to the stars, and OnClickedSkipPlayEnd starts
 * them early. m_isShowContent ties these paths together: once it is set, the celebration waits
 * end, a second star run is prevented and the popup may be closed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>
/// The level-complete popup: a celebration with fireworks, then the result with the stars earned one by one,
/// the score and the level's mission icons. It cannot be closed until the result shows; closing it leads to the lobby.
/// </summary>
public sealed class GameSuccessPopup : Popup
{
    /// <summary>
    /// Unskipped, the celebration lasts 0.8 + 2.2 + 0.6 = 3.6 seconds. The result then waits 0.3
    /// seconds and spends 0.2 + 0.1 on each star, so three stars take 1.2 seconds in all.
    /// </summary>
    public const float CelebrateWait = 0.8f;
    public const float CelebrateShowTime = 2.2f;
    public const float CelebrateEndWait = 0.6f;
    public const float ContentOpenWait = 0.3f;
    public const float StarWait = 0.2f;
    public const float StarEffectWait = 0.1f;

    public UIPanel? m_goAniUI;
    public UIPanel? m_goUI;
    public UIPanel? m_goBottomUI;
    public SceneObject? m_goUIDepthWidget;
    public SceneObject? m_goContentAni;
    public SceneObject? m_goContentUI;
    public TweenController? m_goGameSuccessAni;
    public SceneObject? m_parentMission;
    public SceneObject? m_goMissionItemTemplate;
    public UIGrid? m_goMissionPosGrid;
    /// <summary>The three stars; each plays its own pop when earned.</summary>
    public SceneObject[] m_goStarIcon = [];
    public TweenController?[] m_goStarIconAni = [];
    public List<UILabel> m_levelNum = new();
    public UILabel? m_gamePoint;
    /// <summary>The fireworks of the celebration, while they run.</summary>
    public SceneObject? m_effectFireWorks;
    public SceneObject? m_goSkipButton;

    private readonly List<PopupMissionItem> m_missionItem = new();
    private GameSuccessParam? m_param;
    /// <summary>
    /// Handle of the celebration sound, kept so that skipping can stop it; zero means there is
    /// nothing to stop.
    /// </summary>
    private int m_clearLevelSoundIdx;
    private bool m_isShowContent;
    private int m_panelDepth;
    private Coroutine? m_coUpdateUI;
    private int m_shownStars;

    public bool isShowContent => m_isShowContent;
    public int shownStars => m_shownStars;

    public override bool IsAndroidBackButtonClose => false;

    protected override void Awake()
    {
        base.Awake();
        // Only logs the mismatch; the star loop checks each index, so a short array costs a pop
        // and not an exception.
        if (m_goStarIconAni.Length != GameValue.StarMax)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameSuccessPopup] Error m_goStarIconAni.Length != (int)GameValue.StarMax({0}/{1})",
                m_goStarIconAni.Length, GameValue.StarMax));
        }
    }

    /// <summary>
    /// Resets all the state of an earlier showing, since the same popup can be opened again. A
    /// parameter of another type leaves m_param null, which shows level 0, score 0 and no stars.
    /// </summary>
    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_panelDepth = panelDepth;
        // The three panels stack directly above the popup's own depth: with a depth of 10 they get
        // 11, 12 and 13, the bottom bar in front.
        if (m_goAniUI != null)
            m_goAniUI.depth = panelDepth + 1;
        if (m_goUI != null)
            m_goUI.depth = panelDepth + 2;
        if (m_goBottomUI != null)
            m_goBottomUI.depth = panelDepth + 3;
        m_clearLevelSoundIdx = 0;
        m_isAndroidBackButtonClose = false;
        m_isShowContent = false;
        m_shownStars = 0;
        m_param = param as GameSuccessParam;
        m_goSkipButton?.SetActive(true);

        InitMissions();
        m_effectFireWorks?.SetActive(false);

        string level = (m_param?.csv.levelNum ?? 0).ToString(CultureInfo.InvariantCulture);
        foreach (UILabel l in m_levelNum)
            l.text = level;
        if (m_gamePoint != null)
            m_gamePoint.text = (m_param?.gamePoint ?? 0).ToString(CultureInfo.InvariantCulture);

        m_goContentAni?.SetActive(false);
        m_goContentUI?.SetActive(false);
        // A sequence left from an earlier showing would go on switching the parts on and off
        // beside the new one. The flags above must be reset before the new one starts, as it reads
        // them.
        if (m_coUpdateUI != null)
            StopCoroutine(m_coUpdateUI);
        m_coUpdateUI = StartCoroutine(CoUpdateUI());
    }

    private void InitMissions()
    {
        // The icons are made once, up to the highest mission count, and reused afterwards. The
        // template is switched off only after copying, so that it does not show as an extra icon.
        if (m_missionItem.Count == 0 && m_parentMission != null && m_goMissionItemTemplate != null)
        {
            for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
            {
                SceneObject go = SceneObject.Instantiate(m_goMissionItemTemplate, m_parentMission.Transform);
                go.SetActive(true);
                if (go.GetComponent<PopupMissionItem>() is PopupMissionItem item)
                    m_missionItem.Add(item);
            }
            m_goMissionItemTemplate.SetActive(false);
        }
        List<MissionInfo>? missions = m_param?.csv.missionInfo;
        // Limits the count to the icons that exist; a missing list counts as zero and hides them
        // all.
        int n = Math.Clamp(missions?.Count ?? 0, 0, CSVLevelInfo.MissionMax);
        float cell = m_goMissionPosGrid?.cellWidth ?? 100f;
        for (int i = 0; i < m_missionItem.Count; i++)
        {
            PopupMissionItem item = m_missionItem[i];
            if (i >= n || missions == null)
            {
                item.SceneObject.SetActive(false);
                continue;
            }
            item.SceneObject.SetActive(true);
            // The row of MissionPosX is chosen by the number of missions and the column by the
            // icon. With two missions the first icon takes MissionPosX[1][0] times the cell width.
            // The index n - 1 is valid here because i < n means n is at least 1.
            item.Transform.LocalPosition = new Vector3(cell * GameStage.MissionPosX[n - 1][i], 0f, 0f);
            item.Init(CSVManager.Inst.GetMissionInfo((CSVMissionInfo.Type)missions[i].missionType)?.spriteName ?? "");
        }
    }

    /// <summary>
    /// Each step checks m_isShowContent again after its wait, because a skip during the wait has
    /// already put the result on screen and the celebration must not cover it.
    /// </summary>
    private IEnumerator CoUpdateUI()
    {
        if (m_param == null || !m_param.isSkip)
        {
            m_clearLevelSoundIdx = LevelServices.PlaySfx(CSVSoundInfo.Key.ClearLevelCelebrate);
            if (!m_isShowContent)
            {
                m_goContentAni?.SetActive(false);
                m_goContentUI?.SetActive(false);
                m_effectFireWorks?.SetActive(true);
                yield return Wait(CelebrateWait);
                if (!m_isShowContent)
                {
                    m_goContentAni?.SetActive(true);
                    m_goContentUI?.SetActive(false);
                    m_goGameSuccessAni?.PlayTweenOpenAnim();
                    yield return Wait(CelebrateShowTime);
                }
                if (!m_isShowContent)
                    yield return Wait(CelebrateEndWait);
            }
        }
        m_goContentAni?.SetActive(false);
        // After a skip the stars are already running in their own coroutine; starting them here
        // too would play them twice.
        if (!m_isShowContent)
            yield return CoUpdateContentUI();
        m_coUpdateUI = null;
    }

    /// <summary>A wait that ends early once the result part shows.</summary>
    private IEnumerator Wait(float seconds)
    {
        float end = GameClock.Time + seconds;
        while (GameClock.Time < end && !m_isShowContent)
            yield return null;
    }

    private IEnumerator CoUpdateContentUI()
    {
        // Set before the first wait, so the celebration's waits end and another click on skip is
        // ignored from here on.
        m_isShowContent = true;
        m_goSkipButton?.SetActive(false);
        m_goContentAni?.SetActive(false);
        m_goContentUI?.SetActive(true);
        foreach (SceneObject s in m_goStarIcon)
            s.SetActive(false);
        m_tweenContent?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(ContentOpenWait);
        int stars = m_param?.starCount ?? 0;
        for (int i = 0; i < GameValue.StarMax && i < stars; i++)
        {
            if (i < m_goStarIcon.Length)
                m_goStarIcon[i].SetActive(true);
            if (i < m_goStarIconAni.Length)
                m_goStarIconAni[i]?.PlayTweenOpenAnim();
            m_shownStars = i + 1;
            // Sound and effect are picked by adding the star's index to the first key, so the keys
            // of the three stars must stay consecutive in both enums.
            LevelServices.PlaySfx(CSVSoundInfo.Key.ClearLevelStar1 + i);
            yield return new WaitForSeconds(StarWait);
            if (i < m_goStarIcon.Length)
                // An interface effect has no board depth class: it draws in front of the popup's depth widget.
                EffectManager.Inst?.PlayEffectWithDepthObject(GameValue.EffectType.UIPopupGameSuccessStar00 + i, m_goUIDepthWidget,
                    RenderQueueModifier.renderType.front, m_goStarIcon[i].Transform.Position, m_goStarIcon[i].Transform, 1f);
            yield return new WaitForSeconds(StarEffectWait);
        }
        m_effectFireWorks?.SetActive(false);
    }

    /// <summary>
    /// Works only during the celebration. It silences the celebration sound and starts the result
    /// at once, while CoUpdateUI runs out by itself on the flag.
    /// </summary>
    public void OnClickedSkipPlayEnd()
    {
        if (m_isShowContent)
            return;
        if (m_clearLevelSoundIdx != 0)
            LevelServices.StopSfx(m_clearLevelSoundIdx);
        StartCoroutine(CoUpdateContentUI());
    }

    /// <summary>
    /// Taps outside are ignored until the result shows. The flag rises as the result opens, so
    /// closing is already possible while the stars are still popping.
    /// </summary>
    public override void OnClickedEmptySpace()
    {
        if (m_isShowContent)
            base.OnClickedEmptySpace();
    }

    /// <summary>
    /// The same rule holds for the close button, so neither way out can cut off the celebration.
    /// </summary>
    public override void OnClickedClose()
    {
        if (m_isShowContent)
            base.OnClickedClose();
    }
}
