using System.Collections;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The lobby: the top bar, the five swiped pages and the menu bar under them, and a rising one-line message.
/// Other parts of the game reach it through <see cref="Inst"/> to switch pages, set menu badges and grant items
/// with their fly-in animations. It polls the back key and shows queued reward notices one at a time.
/// </summary>
public sealed class LobbyStage : BaseStage
{
    public enum Page
    {
        None = -1,
        Shop = 0,
        HeartBox = 1,
        Level = 2,
        Team = 3,
        Rank = 4,
        Max = 5,
    }

    public const string QuitNoticeKey = "114";
    /// <summary>How far below the page list's centre a granted item starts its flight without a given position.</summary>
    public const float ItemGrantOriginY = -200f;
    public const float InstanceMessageRise = 60f;

    public static LobbyStage? Inst => StageManager.Inst?.GetStage(StageManager.Stage.Lobby) as LobbyStage;

    public Page m_currPage = Page.None;
    public PageList? m_goPageList;
    public PageMenu? m_goPageMenu;
    public LobbyTop? m_goTop;
    /// <summary>The developer test editor panel (an <see cref="ITestEditor"/>); only debug builds have one.</summary>
    public SceneObject? m_goTestEditor;
    public UILabel? m_goInstanceMessage;
    public TweenController? m_goTweenInstanceMessage;
    public bool m_ignoreEscapeKey;

    private int m_enterCount;
    private Coroutine? m_coTeamHeart;
    private bool m_isTeamHeartAgain;

    public bool ignoreEscapeKey
    {
        get => m_ignoreEscapeKey;
        set => m_ignoreEscapeKey = value;
    }

    public Page currPage => m_currPage;

    /// <summary>How many times the lobby was entered during this run.</summary>
    public int enterCount => m_enterCount;

    protected override void Awake()
    {
        if (m_goInstanceMessage != null)
            m_goTweenInstanceMessage ??= m_goInstanceMessage.GetComponent<TweenController>();
    }

    protected override void Start()
    {
        if (NetworkManager.HasInst && NetworkManager.Inst.isLive && m_goTestEditor != null)
        {
            SceneObject.Destroy(m_goTestEditor);
            m_goTestEditor = null;
        }
    }

    public override void Init()
    {
        base.Init();
        if (m_goTop != null)
        {
            m_goTop.m_parent = this;
            m_goTop.UpdateHeartUI();
            m_goTop.UpdateCoinUI();
        }
        m_goPageList?.Init(Page.Level, this);
        m_goPageMenu?.Init(Page.Level);
        m_goTestEditor?.SetActive(false);
        if (UserData.InstOrNull is { team.isInitTeamId: true, team.isTeam: true })
            StartCoroutine(CoUpdateTeamHeartFromServer());
        HideInstanceMessage();
        SetMenuButtonHeartBoxCount();
    }

    private IEnumerator CoUpdateTeamHeartFromServer()
    {
        if (!ProtocolManager.HasInst)
            yield break;
        yield return ProtocolManager.Inst.WaitingProtocol();
        UpdateTeamHeartFromServer();
    }

    /// <summary>
    /// Fetches the hearts team mates sent into the heart box, then refreshes the hearts page's badge. One fetch runs
    /// at a time and starts only when no other web call is in flight; a refresh asked for while one is under way
    /// brings one more fetch after it, as its heart may have reached the back end after the first was answered.
    /// </summary>
    public void UpdateTeamHeartFromServer()
    {
        if (!ProtocolManager.HasInst)
            return;
        if (m_coTeamHeart is { IsDone: false })
        {
            m_isTeamHeartAgain = true;
            return;
        }
        m_isTeamHeartAgain = false;
        m_coTeamHeart = StartCoroutine(CoFetchTeamHeart());
    }

    private IEnumerator CoFetchTeamHeart()
    {
        do
        {
            ProtocolManager protocol = ProtocolManager.Inst;
            while (protocol.isWaitingProtocol)
                yield return null;
            // Refreshes asked for until now are served by this fetch.
            m_isTeamHeartAgain = false;
            yield return protocol.GetUserTeamHeart(OnCallbackGetUserTeamHeart);
        }
        while (m_isTeamHeartAgain);
        m_coTeamHeart = null;
    }

    public void OnCallbackGetUserTeamHeart(int ret, ProtocolError error, int errorCode)
    {
        if (ret == (int)ProtocolManager.ProtocolState.Ok)
            SetMenuButtonHeartBoxCount();
        else if (ret != (int)ProtocolManager.ProtocolState.Error)
            Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Called by the stage manager right after the lobby became current.</summary>
    public override void OnStageEntered() => EnterLobby();

    public void EnterLobby()
    {
        m_enterCount++;
        if (GetPage(Page.Level) is PageLevel level)
            level.ConnectChattingServer();
        UserData.InstOrNull?.questServer.RequestTeamChestData();
    }

    /// <summary>
    /// Never while a store purchase waits to be credited; with no popup open, unless reward notices wait; over an
    /// open popup only the ordinary step that follows the start-booster reward (the booster chooser's step).
    /// </summary>
    public override bool IsEnableTutorial()
    {
        if (FrameServices.store.hasUnprocessedPurchase)
            return false;
        PopupManager? popups = PopupManager.Inst;
        if (popups == null || popups.isPopupEmpty)
            return UserData.InstOrNull == null || !UserData.InstOrNull.stuff.HasNoticeRewardItem();
        ITutorialState tutorial = FrameServices.tutorial;
        return tutorial.tutorialNormalAvaiable && tutorial.lastTutorialKeyLobby == CSVTutorialInfo.Key_BoosterItem;
    }

    // ---- pages -----------------------------------------------------------------------------------------------

    public void SetPage(Page page)
    {
        if (page == m_currPage)
            return;
        m_currPage = page;
        m_goPageMenu?.SetPage(page);
        m_goPageList?.SetPage(page);
    }

    /// <summary>The page list reached a page by a swipe.</summary>
    public void SetPageByPageListScroll(Page page)
    {
        m_currPage = page;
        m_goPageMenu?.SetPage(page);
    }

    /// <summary>The page object at that index; none outside the list (logged).</summary>
    public PageBase? GetPage(Page page)
    {
        PageBase? found = m_goPageList?.GetPageBase(page);
        if (found == null && m_goPageList != null && m_goPageList.pageList.Count > 0)
            Debug.LogError("[LobbyStage] GetPage : no page " + page);
        return found;
    }

    public void SetPageMenuButtonCount(Page page, int count) => m_goPageMenu?.SetMenuButtonCount(page, count);

    /// <summary>The game server's team login result (also after leaving a team): the team page starts again.</summary>
    public void OnCallbackTeamLogin(RetCode ret)
    {
        if (GetPage(Page.Team) is PageTeam team)
            team.OnCallbackLogin(ret);
    }

    /// <summary>Refreshes the hearts page's badge (the hearts page owns the count).</summary>
    public void SetMenuButtonHeartBoxCount()
    {
        if (m_goPageList?.GetPageBase(Page.HeartBox) is PageHeartBox heartBox)
            heartBox.SetMenuButtonLivesCount();
    }

    public void ShowTestEditor()
    {
        if (m_goTestEditor == null)
            return;
        m_goTestEditor.GetComponent<ITestEditor>()?.Init(this);
        m_goTestEditor.SetActive(true);
    }

    // ---- back key and reward notices --------------------------------------------------------------------------

    protected override void Update()
    {
        if (!EngineInput.IsBackKeyDown)
            return;
        if (m_goTestEditor != null && m_goTestEditor.ActiveSelf)
        {
            ITestEditor? editor = m_goTestEditor.GetComponent<ITestEditor>();
            if (editor != null)
                editor.OnClickedEmptySpace();
            else
                m_goTestEditor.SetActive(false);
            return;
        }
        StageManager? stages = StageManager.Inst;
        if (m_ignoreEscapeKey || stages == null || stages.isChangingStage)
            return;
        PopupManager? popups = PopupManager.Inst;
        if (popups == null || popups.TryClosePopupAtLast())
            return;
        popups.AddNotice(Const.StringKey(114), OnCallbackEscape, false);
    }

    public void OnCallbackEscape(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
            return;
        UserData.InstOrNull?.Save();
        FrameServices.notifications.CheckNotificationHeartFull();
        Application.Quit();
    }

    protected override void LateUpdate()
    {
        PopupManager? popups = PopupManager.Inst;
        UserData? user = UserData.InstOrNull;
        if (popups == null || user == null || !popups.isPopupEmpty)
            return;
        string text = user.stuff.GetAndRemoveNoticeRewardItem();
        if (!string.IsNullOrEmpty(text))
            popups.AddNoticeText(text, null, false);
    }

    // ---- item grants ----------------------------------------------------------------------------------------

    /// <summary>Grants the item and, while the lobby is shown, plays its fly-in (coins, hearts) or its pop-up (other items).</summary>
    public void PlayAnimationUpdateItem(ItemInfo itemInfo, string spriteName, bool byServer, bool onlyNumber, Vector3[] prm_pos)
    {
        UserData.InstOrNull?.GiveRewardItem(itemInfo, byServer);
        if (!SceneObject.ActiveInHierarchy)
            return;
        CommonValue.ItemCategory category = itemInfo.itemCategory;
        bool coinOrHeart = category == CommonValue.ItemCategory.Coin || category == CommonValue.ItemCategory.Heart;
        if (onlyNumber && !coinOrHeart)
            return;

        Vector3 origin;
        if (prm_pos.Length > 0)
            origin = prm_pos[0];
        else if (m_goPageList != null)
            origin = m_goPageList.Transform.TransformPoint(new Vector3(0f, ItemGrantOriginY, 0f));
        else
            origin = Transform.TransformPoint(new Vector3(0f, ItemGrantOriginY, 0f));
        bool random = prm_pos.Length == 0;

        if (category == CommonValue.ItemCategory.Heart)
            m_goTop?.PlayAnimationHeartGet(origin, itemInfo.itemCount, onlyNumber, random);
        else if (category == CommonValue.ItemCategory.Coin)
            m_goTop?.PlayAnimationCoinGet(origin, itemInfo.itemCount, onlyNumber, random);
        else
            StartCoroutine(CoPlayAnimationUpdateItem(itemInfo, spriteName));
    }

    public void PlayAnimationUpdateItem(CommonValue.ItemCategory category, int index, int count, bool byServer, bool onlyNumber, Vector3[] prm_pos)
    {
        var item = new ItemInfo { itemCategory = category, itemIndex = index, itemCount = count };
        PlayAnimationUpdateItem(item, "", byServer, onlyNumber, prm_pos);
    }

    private IEnumerator CoPlayAnimationUpdateItem(ItemInfo itemInfo, string spriteName)
    {
        while (PopupManager.Inst != null && !PopupManager.Inst.isPopupEmpty)
            yield return null;
        yield return new WaitForSeconds(0.05f);
        if (GetPage(Page.Level) is PageLevel level)
            level.PlayAnimationUpdateItem(spriteName, itemInfo.itemCount);
    }

    // ---- rising message -------------------------------------------------------------------------------------

    /// <summary>Shows the text of the key rising from the point (centred across the screen), then fading out.</summary>
    public void ShowInstanceMesseage(string stringKey, Vector3 posWorldForm, float duration)
    {
        if (m_goInstanceMessage == null)
            return;
        SceneObject? parent = m_goInstanceMessage.Transform.Parent?.SceneObject;
        parent?.SetActive(true);
        m_goInstanceMessage.SetKey(stringKey);

        Transform? space = m_goInstanceMessage.Transform.Parent;
        Vector3 local = space != null ? space.InverseTransformPoint(posWorldForm) : posWorldForm;
        TweenController? tc = m_goTweenInstanceMessage;
        if (tc == null)
            return;
        TweenPosition[]? rises = tc.tweenOpenAnim?.tweenPositionList;
        TweenPosition? rise = rises != null && rises.Length > 0 ? rises[0] : null;
        if (rise != null)
        {
            rise.from = new Vector3(0f, local.Y, local.Z);
            rise.to = new Vector3(0f, local.Y + InstanceMessageRise, local.Z);
            rise.onFinished.Clear();
            rise.onFinished.Add(new EventDelegate(this, nameof(OnFinishShowIntanceMessage)));
        }
        tc.ResetTweenCloseAnim();
        tc.SetTweenOpenAnimDuration(duration);
        tc.PlayTweenOpenAnim();
    }

    public void OnFinishShowIntanceMessage()
    {
        TweenController? tc = m_goTweenInstanceMessage;
        if (tc == null)
            return;
        tc.SetTweenCloseAnimDuration(1f);
        TweenAlpha[]? fades = tc.tweenCloseAnim?.tweenAlphaList;
        TweenAlpha? fade = fades != null && fades.Length > 0 ? fades[0] : null;
        if (fade != null)
        {
            fade.onFinished.Clear();
            fade.onFinished.Add(new EventDelegate(this, nameof(OnFinishHideIntanceMessage)));
        }
        tc.PlayTweenCloseAnim();
    }

    public void OnFinishHideIntanceMessage() => HideInstanceMessage();

    private void HideInstanceMessage() => m_goInstanceMessage?.Transform.Parent?.SceneObject.SetActive(false);
}
