using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The lobby's home page: the play button with the next level's number over the current episode's background,
/// the episode button, the road of the episode's levels, the two columns of quest and event icons and the lobby
/// chat button. It starts a level (heart check, heart spent, stage change) and presents granted items.
/// </summary>
public sealed class PageLevel : PageBase
{
    /// <summary>Distance between two icons of a column.</summary>
    public const float IconPitch = 212f;
    /// <summary>Levels up to this one start without the level-select popup.</summary>
    public const int DirectStartLevelMax = 3;
    public const string NoHeartNoticeKey = "134";
    public const string ItemCountKey = "9";

    public CSVLevelInfo? m_csvLevel;
    public CSVEpisodeInfo? m_csvEpisode;

    public UITexture? m_goEpisodeSprite;
    public SceneObject? m_goLevelButton;
    public UILabel? m_goLevelNum;
    /// <summary>The episode button's number and name labels.</summary>
    public UILabel? m_goEpisodeNum;
    public UILabel? m_goEpisodeName;
    public UISprite? m_goEpisodeThumb;
    /// <summary>The road of the episode's levels.</summary>
    public LevelRoad? m_goLevelRoad;

    public TweenController? m_goEpLevelUp;
    public TweenController? m_goEpItemGet;
    public TweenController? m_goTcItemGet;
    public SceneObject? m_goAnimatorItemGet;
    public UISprite? m_goSpItemGetIcon;
    public UILabel? m_goLbItemGet;
    public float itemGetDuration = 1.0f;

    /// <summary>The two stacking icon columns, top first.</summary>
    public List<SceneObject> m_listLeftQuest = new();
    public List<SceneObject> m_listRightQuest = new();

    public SceneObject? m_goChattingEnable;
    public SceneObject? m_goChattingDisable;
    public float m_chattingLastUpdateTime;
    public float m_chattingIgnoreEndTime;

    public bool m_onFinishShowPage;
    public bool activeLobbyProduce;

    public CSVLevelInfo? csvLevel => m_csvLevel;
    public SceneObject? goLevelButton => m_goLevelButton;
    public bool isOnFnishiShowPage => m_onFinishShowPage;
    public float chattingLastUpdateTime => m_chattingLastUpdateTime;
    public float chattingIgnoreEndTime => m_chattingIgnoreEndTime;
    public bool isChattingIgnore => m_chattingIgnoreEndTime > 0f && m_chattingIgnoreEndTime > GameClock.RealtimeSinceStartup;

    public override void Init(PageList parent)
    {
        base.Init(parent);
        InitLevel();
        m_onFinishShowPage = true;
        m_chattingIgnoreEndTime = 0f;
        m_chattingLastUpdateTime = 0f;
        SetUI();
    }

    private void InitLevel()
    {
        int next = UserData.InstOrNull?.nextLevelNum ?? 1;
        m_csvLevel = CSVManager.Inst.GetLevelInfo(next);
        m_csvEpisode = CSVManager.Inst.GetEpisodeByLevelNum(next);
    }

    /// <summary>The level shown on the play button: the next level to play.</summary>
    public int shownLevelNum => m_csvLevel?.levelNum ?? UserData.InstOrNull?.nextLevelNum ?? 1;

    /// <summary>Lays the icon columns out and shows the play button's level, its episode and the episode's background.</summary>
    public void SetUI()
    {
        LayoutColumn(m_listLeftQuest);
        LayoutColumn(m_listRightQuest);

        int level = shownLevelNum;
        m_goLevelNum?.SetParam(level);
        CSVEpisodeInfo? episode = CSVManager.Inst.GetEpisodeByLevelNum(level);
        if (episode != null)
        {
            if (m_goEpisodeSprite != null)
                m_goEpisodeSprite.mainTexture = CSVManager.Inst.GetEpisodeGameBg(episode);
            m_goEpisodeNum?.SetParam(episode.key);
            m_goEpisodeName?.SetKey(episode.nameKey);
            EpisodeInfoItem.SetThumbnail(m_goEpisodeThumb, episode);
        }
        m_goLevelRoad?.Show(episode, level);
    }

    /// <summary>Active icons stack downwards from the column's top without gaps.</summary>
    public static void LayoutColumn(List<SceneObject> column)
    {
        int n = 0;
        foreach (SceneObject icon in column)
        {
            icon.Transform.LocalPosition = new Vector3(0f, -IconPitch * n, 0f);
            if (icon.ActiveSelf)
                n++;
        }
    }

    public override void ShowThisPage(bool isShow)
    {
        m_onFinishShowPage = false;
        if (isShow)
            ConnectChattingServer();
    }

    public override void OnFinishedShowPage() => m_onFinishShowPage = true;

    protected override void OnDisable()
    {
        m_goAnimatorItemGet?.SetActive(false);
        m_goEpItemGet?.SceneObject.SetActive(false);
        m_goEpLevelUp?.SceneObject.SetActive(false);
    }

    protected override void LateUpdate() => UpdateChattingButton();

    // ---- level start -------------------------------------------------------------------------------------------

    public void OnClickedPlay()
    {
        StageManager? stages = StageManager.Inst;
        UserData? user = UserData.InstOrNull;
        if (stages == null || stages.isChangingStage || user == null || m_csvLevel == null)
            return;
        user.stuff.lastLevelNum = m_csvLevel.levelNum;
        if (m_csvLevel.levelNum <= DirectStartLevelMax)
        {
            OnCallbackLevelSelect((int)Popup.Return.Ok);
            return;
        }
        PopupManager.Inst?.AddPopup(new LevelSelectParam(PopupManager.PopupType.LevelSelect, m_csvLevel, OnCallbackLevelSelect), false);
    }

    public void OnCallbackLevelSelect(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
            return;
        UserData? user = UserData.InstOrNull;
        StageManager? stages = StageManager.Inst;
        if (user == null || stages == null || m_csvLevel == null)
            return;
        if (!user.dynamic.isHeartNoLimit)
        {
            if (user.heart <= 0)
            {
                PopupManager.Inst?.AddNotice(NoHeartNoticeKey, null, false);
                return;
            }
            user.UpdateHeart(-1, false);
            user.Save();
        }
        user.stuff.lastLevelNum = m_csvLevel.levelNum;
        stages.ChangeStage(StageManager.Stage.Game);
    }

    public void OnClickedEpisode() =>
        PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.EpisodeList, null), false);

    // ---- item pop-up -------------------------------------------------------------------------------------------

    public void PlayAnimationUpdateItem(string spriteName, int count)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        StartCoroutine(CoPlayAnimationUpdateItem(spriteName, count));
    }

    private IEnumerator CoPlayAnimationUpdateItem(string spriteName, int count)
    {
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.RewardConsumeItemCreate);
        if (m_goSpItemGetIcon != null)
        {
            m_goSpItemGetIcon.spriteName = spriteName;
            m_goSpItemGetIcon.MakePixelPerfect();
            m_goSpItemGetIcon.SetDimensions(m_goSpItemGetIcon.width * 2, m_goSpItemGetIcon.height * 2);
        }
        if (m_goLbItemGet != null)
        {
            m_goLbItemGet.SetKey(ItemCountKey);
            m_goLbItemGet.SetParam(count);
        }
        if (m_goAnimatorItemGet != null)
        {
            m_goAnimatorItemGet.SetActive(true);
            TweenController? pop = m_goAnimatorItemGet.GetComponent<TweenController>();
            pop?.ResetTweenOpenAnim();
            pop?.PlayTweenOpenAnim();
        }
        yield return new WaitForSeconds(itemGetDuration);

        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.RewardConsumeItemMoveEnd);

        if (m_goEpItemGet != null)
        {
            m_goEpItemGet.SceneObject.SetActive(true);
            m_goEpItemGet.ResetTweenOpenAnim();
            m_goEpItemGet.PlayTweenOpenAnim();
        }
        m_goTcItemGet?.PlayTweenOpenAnim();
        m_goAnimatorItemGet?.SetActive(false);
    }

    // ---- lobby chat --------------------------------------------------------------------------------------------

    /// <summary>Joins a lobby chat channel; the game-server link is not part of this build, so nothing is joined.</summary>
    public void ConnectChattingServer()
    {
    }

    /// <summary>The chat button works only with the web login done and a chat server known.</summary>
    public void UpdateChattingButton()
    {
        bool enable = false;
        if (m_goChattingEnable != null && m_goChattingEnable.ActiveSelf != enable)
            m_goChattingEnable.SetActive(enable);
        if (m_goChattingDisable != null && m_goChattingDisable.ActiveSelf == enable)
            m_goChattingDisable.SetActive(!enable);
    }
}
