using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Frame;

/// <summary>
/// Makes one popup of every type at start-up and opens them on request with a parameter record and a callback:
/// stacked by panel depth, queued until the same popup is free when asked, closed one by one, all at once or by
/// the back key. It also counts the loading-spinner requests, offers the notice shortcuts and asks the stage
/// manager for the strongest blur the open popups want.
/// </summary>
public sealed class PopupManager : Component
{
    /// <summary>
    /// The popup types whose screens a later part of the game builds, with what each waits for; the game's
    /// composition root fills it. Their missing templates are noted, not reported as errors.
    /// </summary>
    public static readonly Dictionary<PopupType, string> pendingPopups = new();

    public enum PopupType
    {
        None = -1,
        Notice = 0,
        NoticeYesNo = 1,
        Loading = 2,
        GameSuccess = 3,
        GameFail = 4,
        GameContinue = 5,
        LevelSelect = 6,
        GameOption = 7,
        GameQuit = 8,
        TeamInfoMyself = 9,
        TeamInfoOther = 10,
        TeamEdit = 11,
        TeamCreate = 12,
        TeamIcon = 13,
        TeamSearch = 14,
        NickNameEdit = 15,
        HeartCharge = 16,
        LobbyOption = 17,
        ShopList = 18,
        BuyItem = 19,
        Support = 20,
        EpisodeList = 21,
        EpisodeUnlock = 22,
        Terms = 23,
        AccountRegister = 24,
        AccountChange = 25,
        AccountStore = 26,
        LobbyChattingList = 27,
        LobbyChattingChannelList = 28,
        QuestDailyBonus = 29,
        QuestDailyQuest = 30,
        QuestChest = 31,
        QuestRewardChest = 32,
        QuestPobbleAssist = 33,
        QuestTumboGift = 34,
        QuestStarRankingNotice = 35,
        QuestStarRankingRanking = 36,
        QuestStarRankingResult = 37,
        QuestTeamRankingNotice = 38,
        QuestTeamRankingRanking = 39,
        QuestTeamRankingResult = 40,
        QuestTeamChestNotice = 41,
        QuestTeamChest = 42,
        Max = 43,
    }

    /// <summary>The popup templates by <see cref="PopupType"/> value, under the template folder.</summary>
    public static readonly string[] PopupPaths =
    [
        "Popup\\NoticePopup",
        "Popup\\NoticeYesNoPopup",
        "Popup\\LoadingPopup",
        "Popup\\GameSuccessPopup",
        "Popup\\GameFailPopup",
        "Popup\\GameContinuePopup",
        "Popup\\LevelSelectPopup",
        "Popup\\GameOptionPopup",
        "Popup\\GameQuitPopup",
        "Popup\\TeamInfoMyselfPopup",
        "Popup\\TeamInfoOtherPopup",
        "Popup\\TeamEditPopup",
        "Popup\\TeamCreatePopup",
        "Popup\\TeamIconPopup",
        "Popup\\TeamSearchPopup",
        "Popup\\NickNameEditPopup",
        "Popup\\HeartChargePopup",
        "Popup\\LobbyOptionPopup",
        "Popup\\ShopListPopup",
        "Popup\\BuyItemPopup",
        "Popup\\SupportPopup",
        "Popup\\EpisodeListPopup",
        "Popup\\EpisodeUnlockPopup",
        "Popup\\TermsPopup",
        "Popup\\AccountRegisterPopup",
        "Popup\\AccountChangePopup",
        "Popup\\AccountRestorePopup",
        "Popup\\LobbyChattingListPopup",
        "Popup\\LobbyChattingChannelListPopup",
        "Popup\\QuestDailyBonusPopup",
        "Popup\\QuestDailyQuestPopup",
        "Popup\\QuestChestPopup",
        "Popup\\QuestRewardChestPopup",
        "Popup\\QuestPobbleAssistPopup",
        "Popup\\QuestTumboGiftPopup",
        "Popup\\QuestStarRankingNoticePopup",
        "Popup\\QuestStarRankingRankingPopup",
        "Popup\\QuestStarRankingResultPopup",
        "Popup\\QuestTeamRankingNoticePopup",
        "Popup\\QuestTeamRankingRankingPopup",
        "Popup\\QuestTeamRankingResultPopup",
        "Popup\\QuestTeamChestNoticePopup",
        "Popup\\QuestTeamChestPopup",
    ];

    public const int PanelDepthMin = 50;
    public const int PanelDepthDiff = 10;

    public static PopupManager? Inst { get; private set; }

    /// <summary>The popup root: every popup is made under it and returns there when it closes.</summary>
    public SceneObject? m_parentPopup;
    /// <summary>A sample object in the scene, switched off at start.</summary>
    public SceneObject? m_goSample;

    private readonly List<Popup?> m_popupList = new((int)PopupType.Max);
    private readonly List<Popup> m_currentPopupList = new();
    private readonly List<Popup> m_closeSnapshot = new();
    private readonly Queue<PopupParam> m_wait = new();
    private bool m_isInit;
    private bool m_isInitStarted;
    private int m_loadingCount;

    public bool isInit => m_isInit;
    public bool isLoading => m_loadingCount > 0;
    public int loadingCount => m_loadingCount;
    public bool isPopupEmpty => m_currentPopupList.Count == 0;
    public int activePopupCount => m_currentPopupList.Count;
    public int waitCount => m_wait.Count;

    /// <summary>The open popups in opening order; the last is the top.</summary>
    public IReadOnlyList<Popup> currentPopupList => m_currentPopupList;

    protected override void Awake()
    {
        Inst = this;
        m_goSample?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    // ---- making the instances ------------------------------------------------------------------------------

    /// <summary>Starts making the popup instances, one per frame.</summary>
    public void Init()
    {
        if (m_isInitStarted)
            return;
        m_isInitStarted = true;
        StartCoroutine(CoUpdateInit());
    }

    private IEnumerator CoUpdateInit()
    {
        Transform? root = m_parentPopup?.Transform ?? Transform;
        for (int i = 0; i < (int)PopupType.Max; i++)
        {
            string path = StageManager.TemplatePath(PopupPaths[i]);
            if (pendingPopups.TryGetValue((PopupType)i, out string? waitsFor) && !Templates.Exists(path))
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[PopupManager] CoUpdateInit : popup {0} waits for {1}", (PopupType)i, waitsFor));
                m_popupList.Add(null);
                continue;
            }
            var template = ResourceManager.Inst.LoadResource<Template>(path);
            SceneObject? go = template?.Instantiate(root);
            Popup? popup = go?.GetComponent<Popup>();
            if (go == null || popup == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PopupManager] CoUpdateInit : no popup template, type:{0}, path:{1}", i, path));
                if (go != null)
                    SceneObject.Destroy(go);
                m_popupList.Add(null);
                continue;
            }
            go.SetActive(false);
            m_popupList.Add(popup);
            yield return null;
        }
        m_isInit = true;
    }

    // ---- opening -------------------------------------------------------------------------------------------

    /// <summary>
    /// Opens the popup of the request's type. While the login stage is current it opens above the screen cover.
    /// An open popup of that type is queued behind (wait) or replaced (no wait).
    /// </summary>
    public void AddPopup(PopupParam param, bool wait)
    {
        if (StageManager.Inst != null && StageManager.Inst.stage == StageManager.Stage.Login)
        {
            SceneObject? parent = FadeInOutManager.Inst?.parentPopup;
            if (parent != null)
            {
                AddPopupToParent(parent, param, wait);
                return;
            }
        }
        Open(null, param, wait);
    }

    /// <summary>Like <see cref="AddPopup"/>, with the popup placed under the parent and given its layer.</summary>
    public void AddPopupToParent(SceneObject parent, PopupParam param, bool wait) => Open(parent, param, wait);

    private void Open(SceneObject? parent, PopupParam param, bool wait)
    {
        Popup? popup = GetInstance(param.popupType);
        if (popup == null && pendingPopups.TryGetValue(param.popupType, out string? waitsFor))
        {
            // A popup a later part of the game builds: the request is noted, not taken for a fault.
            Debug.Log("[PopupManager] AddPopup : " + param.popupType + " waits for " + waitsFor);
            return;
        }
        if (popup == null)
        {
            Debug.LogError("[PopupManager] AddPopup : no popup of type " + param.popupType + ", ignored");
            return;
        }
        if (popup.SceneObject.ActiveSelf)
        {
            if (wait)
            {
                m_wait.Enqueue(param);
                return;
            }
            DeleteCurrentPopup(popup);
            CheckWaitPopup();
        }
        if (parent != null)
            PlaceUnder(popup, parent);
        popup.SceneObject.SetActive(true);
        popup.Init(GetCurrentPanelDepth(), param);
        popup.RefreshInputLock();
        // Completing an earlier close inside Init sends the popup back to the root; it belongs to the parent.
        if (parent != null)
            PlaceUnder(popup, parent);
        m_currentPopupList.Remove(popup);
        m_currentPopupList.Add(popup);
    }

    /// <summary>The depth for the next popup: above every open popup, the tutorial and the minimum.</summary>
    public int GetCurrentPanelDepth()
    {
        int depth = PanelDepthMin;
        foreach (Popup p in m_currentPopupList)
            depth = Math.Max(depth, p.panelDepth);
        if (FrameServices.tutorial.isTutorialPlaying)
            depth = Math.Max(depth, FrameServices.tutorial.tutorialTopPanelDepth);
        return depth + PanelDepthDiff;
    }

    // ---- notices -------------------------------------------------------------------------------------------

    public void AddNotice(object msgKey, Popup.Callback? callback, bool wait) =>
        AddPopup(new NoticeParam(PopupType.Notice, msgKey, null, callback), wait);

    public void AddNoticeText(object msgText, Popup.Callback? callback, bool wait) =>
        AddPopup(new NoticeParam(PopupType.Notice, "1", [msgText], callback), wait);

    public void AddNoticeYesNo(object titleKey, object msgKey, Popup.Callback? callback, bool wait) =>
        AddPopup(new NoticeYesNoParam(PopupType.NoticeYesNo, titleKey, null, msgKey, null, callback), wait);

    public void AddNoticeYesNoText(object titleText, object msgText, Popup.Callback? callback, bool wait) =>
        AddPopup(new NoticeYesNoParam(PopupType.NoticeYesNo, "1", [titleText], "1", [msgText], callback), wait);

    /// <summary>The network error notice with the call's result, error kind and back-end code.</summary>
    public void AddNoticeProtocolError(int ret, ProtocolError error, int errorCode)
    {
        string detail = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", ret, (int)error, errorCode);
        AddNoticeText(NoticeText.Format("132", detail), null, false);
    }

    public void AddNoticeNetworkError(int ret) => AddNoticeNetworkError("184", ret);

    public void AddNoticeNetworkError(string stringKey, int ret) =>
        AddNoticeText(NoticeText.Format(stringKey, ret.ToString(CultureInfo.InvariantCulture)), null, false);

    // ---- loading spinner -----------------------------------------------------------------------------------

    /// <summary>Counts one wait; the first outstanding one opens the loading popup.</summary>
    public void AddLoading()
    {
        if (m_loadingCount == 0)
        {
            Popup? popup = GetInstance(PopupType.Loading);
            if (popup == null)
            {
                Debug.LogError("[PopupManager] AddLoading : no loading popup");
            }
            else
            {
                popup.SceneObject.SetActive(true);
                popup.Init(GetCurrentPanelDepth(), new PopupParam(PopupType.Loading, null));
                popup.RefreshInputLock();
                m_currentPopupList.Remove(popup);
                m_currentPopupList.Add(popup);
            }
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[debug] AddLoading : {0} -> {1}", m_loadingCount, m_loadingCount + 1));
        m_loadingCount++;
    }

    /// <summary>Ends one wait; when none is left the loading popup closes. Surplus calls are harmless.</summary>
    public void CloseLoading()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[debug] CloseLoading : {0} -> {1}", m_loadingCount, m_loadingCount - 1));
        m_loadingCount--;
        if (m_loadingCount > 0)
            return;
        m_loadingCount = 0;
        Popup? popup = GetInstance(PopupType.Loading);
        if (popup != null && popup.SceneObject.ActiveSelf)
            popup.ClosePopup();
    }

    // ---- closing and queries -------------------------------------------------------------------------------

    /// <summary>Called by a popup when its close ends: releases it and opens the next queued request.</summary>
    public void ClosePopup(Popup popup)
    {
        DeleteCurrentPopup(popup);
        CheckWaitPopup();
    }

    /// <summary>Closes the popup of that type with its animation, when it is open.</summary>
    public void ClosePopup(PopupType type)
    {
        Popup? popup = GetInstance(type);
        if (popup != null && popup.SceneObject.ActiveSelf)
            popup.ClosePopup();
    }

    /// <summary>Empties the queue and closes every open popup with its animation.</summary>
    public void ClosePopupAll()
    {
        m_wait.Clear();
        m_closeSnapshot.Clear();
        m_closeSnapshot.AddRange(m_currentPopupList);
        foreach (Popup p in m_closeSnapshot)
            p.ClosePopup();
        m_closeSnapshot.Clear();
        if (m_currentPopupList.Count > 0)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[PopupManager] Error ClosePopupAll, but m_currentPopupList.Count > 0 : {0}", m_currentPopupList.Count));
        }
    }

    /// <summary>
    /// Empties the queue and switches off every popup open at the call, oldest first, each callback called with
    /// its close result. Popups that a callback opens meanwhile stay open.
    /// </summary>
    public void ClosePopupAllImmediately()
    {
        m_wait.Clear();
        var snapshot = new List<Popup>(m_currentPopupList);
        foreach (Popup p in snapshot)
        {
            if (m_currentPopupList.Contains(p))
                p.CloseImmediately();
        }
    }

    /// <summary>The back key: closes the top popup when it allows it; false when none is open or it refuses.</summary>
    public bool TryClosePopupAtLast()
    {
        if (m_currentPopupList.Count == 0)
            return false;
        Popup top = m_currentPopupList[^1];
        if (!top.IsAndroidBackButtonClose)
            return false;
        top.ClosePopup();
        return true;
    }

    /// <summary>Takes the popup out of the open list and puts it back under the popup root.</summary>
    public void DeleteCurrentPopup(Popup popup)
    {
        if (m_currentPopupList.Count > 0)
            m_currentPopupList.Remove(popup);
        if (m_parentPopup != null && popup.Transform.Parent != m_parentPopup.Transform)
            PlaceUnder(popup, m_parentPopup);
    }

    /// <summary>Opens the head of the queue when its popup is free.</summary>
    public void CheckWaitPopup()
    {
        if (m_wait.Count == 0)
            return;
        PopupParam head = m_wait.Peek();
        Popup? popup = GetInstance(head.popupType);
        if (popup != null && popup.SceneObject.ActiveSelf)
            return;
        m_wait.Dequeue();
        AddPopup(head, true);
    }

    /// <summary>The first instance whose last opening had the type; none when no instance was opened so.</summary>
    public Popup? GetPopup(PopupType type)
    {
        foreach (Popup? p in m_popupList)
        {
            if (p != null && p.isOpened && p.popupType == type)
                return p;
        }
        return null;
    }

    /// <summary>True when the popup of the type was made (its screen is built), open or not.</summary>
    public bool HasPopup(PopupType type) => GetInstance(type) != null;

    public bool IsActivePopup(PopupType type)
    {
        Popup? popup = GetInstance(type);
        return popup != null && popup.SceneObject.ActiveSelf;
    }

    protected override void LateUpdate()
    {
        BaseStage? game = StageManager.Inst?.GetStage(StageManager.Stage.Game);
        if (game != null && game.isPopupBlurHeld)
            return;
        StageManager.BlurType blur = StageManager.BlurType.None;
        foreach (Popup p in m_currentPopupList)
        {
            StageManager.BlurType want = p.blurType;
            if (want > blur)
                blur = want;
        }
        StageManager.Inst?.SetBlur(blur);
    }

    private Popup? GetInstance(PopupType type)
    {
        int i = (int)type;
        if (i < 0 || i >= m_popupList.Count)
            return null;
        Popup? popup = m_popupList[i];
        return popup != null && !popup.SceneObject.IsDestroyed ? popup : null;
    }

    private static void PlaceUnder(Popup popup, SceneObject parent)
    {
        popup.Transform.SetParent(parent.Transform, false);
        popup.SceneObject.ChangeLayersRecursively(parent.Layer);
    }
}
