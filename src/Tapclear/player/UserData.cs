using System.Collections;
using System.Globalization;
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Player;

/// <summary>
/// The root of everything the game keeps about the player: thirteen parts in a fixed order, their local save and
/// load, the data timestamp agreed with the back end, the upload of the changed parts, the game clock (the back
/// end's UTC time at login carried forward by real time) and the level results and item grants.
/// </summary>
public sealed partial class UserData : Component, IUserDataSync, ISocialSync, ITeamHeartSync
{
    public delegate void CallbackSaveDataToServer(bool success);

    public enum SaveToServerErrorCode
    {
        ErrCSVPurchaseTargetNull = -1,
        ErrCSVPurchaseTargetNotNull = -2,
        ErrSaveCallbackNotNull = -3,
    }

    public const string PlayerPrefsNameTimeStamp = "User_TimeStamp";

    private static UserData? m_inst;

    private bool m_isLoad;
    private readonly SecIntTime m_timestamp = new();
    private readonly UserAccount m_account = new();
    private readonly UserStuff m_stuff = new();
    private readonly UserTeam m_team = new();
    private readonly UserRank m_rank = new();
    private readonly UserDynamic m_dynamic = new();
    private readonly UserInven m_inven = new();
    private readonly UserHeartBox m_heartBox = new();
    private readonly UserLevelInfo m_levelInfo = new();
    private readonly UserQuest m_quest = new();
    private readonly UserQuestServer m_questServer = new();
    private readonly UserTutorial m_tutorial = new();
    private readonly UserFriend m_friend = new();
    private readonly UserFacebookIcon m_facebookIcon = new();
    private readonly UserDataServerCopy m_server = new();
    private CallbackSaveDataToServer? m_callbackForSaveToServer;
    private bool m_isSaveToServerPending;
    private SecIntTime? m_serverUtcTime;
    private SecIntTime? m_clientUtcTime;
    private SecFloat? m_serverUtcTimeStart;
    private IUserDataPart[]? m_parts;
    private IServerSyncPart[]? m_syncParts;
    private CSVInAppPurchaseInfo? m_csvPurchaseTarget;

    /// <summary>The player data; made (with an error line) when the first scene has none.</summary>
    public static UserData Inst
    {
        get
        {
            if (m_inst != null && !m_inst.SceneObject.IsDestroyed)
                return m_inst;
            Debug.LogError("[UserData] Not Find UserData, Create");
            var go = new SceneObject("UserData");
            return m_inst = go.AddComponent<UserData>();
        }
    }

    /// <summary>The player data when one exists.</summary>
    public static UserData? InstOrNull => m_inst != null && !m_inst.SceneObject.IsDestroyed ? m_inst : null;

    /// <summary>The game clock of the player data, or the device's UTC clock while there is none.</summary>
    public static int NowUtc() => InstOrNull?.GetUnixTimeNowUTC() ?? Help.GetUnixTimeNowUTC();

    protected override void Awake()
    {
        m_inst = this;
        if (SceneObject.GetComponent<GeoData>() == null)
            SceneObject.AddComponent<GeoData>();
        ProtocolManager.userData = this;
    }

    protected override void OnDestroy()
    {
        if (m_inst != this)
            return;
        m_inst = null;
        if (ReferenceEquals(ProtocolManager.userData, this))
            ProtocolManager.userData = null;
    }

    /// <summary>The thirteen parts in the fixed order of creation, save, load and logout.</summary>
    public IReadOnlyList<IUserDataPart> parts => m_parts ??=
        [m_account, m_stuff, m_team, m_rank, m_dynamic, m_inven, m_heartBox, m_levelInfo, m_quest, m_questServer, m_tutorial, m_friend, m_facebookIcon];

    // ---- parts ---------------------------------------------------------------------------------------------

    public UserAccount account => m_account;
    public UserStuff stuff => m_stuff;
    public UserTeam team => m_team;
    public UserRank rank => m_rank;
    public UserDynamic dynamic => m_dynamic;
    public UserInven inven => m_inven;
    public UserHeartBox heartBox => m_heartBox;
    public UserLevelInfo levelInfo => m_levelInfo;
    public UserQuest quest => m_quest;
    public UserQuestServer questServer => m_questServer;
    public UserTutorial tutorial => m_tutorial;
    public UserFriend @friend => m_friend;
    public UserFacebookIcon facebookIcon => m_facebookIcon;

    /// <summary>The back end's copy of the uploaded parts that the login fills.</summary>
    public UserDataServerCopy server => m_server;

    public bool isLoad => m_isLoad;

    // ---- reads ---------------------------------------------------------------------------------------------

    public int timestamp
    {
        get => m_timestamp.Data;
        set
        {
            if (value < m_timestamp.Data)
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UserData] TimeStamp is Error!!, {0} / {1}", m_timestamp.Data, value));
            m_timestamp.Data = value;
        }
    }

    public int coin => m_dynamic.coin;
    public int heart => m_dynamic.heart;
    public uint memberNo { get => m_account.memberNo; set => m_account.memberNo = value; }
    public uint teamId => m_team.teamId;
    public UserAccount.LoginType loginType => m_account.loginType;
    public string deviceID => m_account.deviceID;
    public string platformID => m_account.platformID;
    public string deviceName => m_account.deviceName;
    public string facebookID => m_friend.facebookId;
    public bool isFacebookId => m_friend.isFacebookId;
    public int clearLevelNum => m_levelInfo.clearLevelNum;
    public int nextLevelNum => Math.Min(clearLevelNum + 1, CSVManager.Inst.GetLevelNumMax());
    public string nickName => m_levelInfo.nickName;
    public int countryCode => m_levelInfo.countryCode;
    public bool retForAuth => false;

    public int languageNum => (int)(ExLocalization.Inst?.CurrentLanguage ?? 0);

    private ProtocolManager? m_protocol;

    /// <summary>The web layer is logged in (false while there is no web layer).</summary>
    public bool isWebLogin
    {
        get
        {
            if (m_protocol == null || m_protocol.SceneObject.IsDestroyed)
            {
                m_protocol = null;
                foreach (SceneObject root in SceneObject.Roots)
                    if ((m_protocol = root.GetComponentInChildren<ProtocolManager>(true)) != null)
                        break;
            }
            return m_protocol != null && m_protocol.isLogin;
        }
    }

    /// <summary>The id the game-server login sends: the device id.</summary>
    public string loginID
    {
        get
        {
            UserAccount.LoginType type = m_account.loginType;
            if (type == UserAccount.LoginType.Device)
                return m_account.deviceID;
            Debug.LogError("[UserData] Invalid loginType:" + type);
            return "";
        }
    }

    public bool isModifiedNormal =>
        m_dynamic.IsModified() || m_inven.IsModified() || m_heartBox.IsModified() || m_levelInfo.IsModified()
        || m_quest.IsModified() || m_questServer.IsModified() || m_tutorial.IsModified();

    public bool isModifiedAll => isModifiedNormal;

    /// <summary>An upload with a completion is under way.</summary>
    public bool isSaveToServerPending => m_isSaveToServerPending;

    // ---- local save ----------------------------------------------------------------------------------------

    public void Save()
    {
        if (Const.Inst != null && Const.Inst.isLogSaveData)
            Debug.LogError("[debug] UserData Save()");
        // A save before the first load would overwrite the stored data with defaults.
        if (!m_isLoad)
            Load();
        foreach (IUserDataPart part in parts)
            part.Save();
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameTimeStamp, timestamp);
        SecurityPlayerPrefs.Save();
        TakeStorageNotices();
    }

    public void Load()
    {
        foreach (IUserDataPart part in parts)
            part.Load();
        m_timestamp.Data = SecurityPlayerPrefs.GetInt(PlayerPrefsNameTimeStamp, 0);
        m_isLoad = true;
        TakeStorageNotices();
    }

    // ---- what the player is told about the saved file ---------------------------------------------------

    /// <summary>Text key of the notice: the saved file was damaged and the backup copy was read.</summary>
    public const int NoticeRestoredFromBackup = 1770;
    /// <summary>Text key: the saved file was damaged, kept aside, and no backup could be read.</summary>
    public const int NoticeDamagedNotRestored = 1771;
    /// <summary>Text key: the saved file cannot be opened; the game plays without saving.</summary>
    public const int NoticeNotSaving = 1772;
    /// <summary>Text key: a save failed; the game keeps trying.</summary>
    public const int NoticeSaveFailed = 1773;

    /// <summary>The text key of a notice of the preference store; 0 for none.</summary>
    public static int StorageNoticeKey(PreferenceNotice notice) => notice switch
    {
        PreferenceNotice.RestoredFromBackup => NoticeRestoredFromBackup,
        PreferenceNotice.DamagedNotRestored => NoticeDamagedNotRestored,
        PreferenceNotice.NotSaving => NoticeNotSaving,
        PreferenceNotice.SaveFailed => NoticeSaveFailed,
        _ => 0,
    };

    /// <summary>
    /// Hands every notice the preference store holds to the frame, which shows it once the player can see it
    /// (each notice is handed out once per run).
    /// </summary>
    private void TakeStorageNotices()
    {
        PreferenceNotice notice;
        while ((notice = PreferenceStore.Current.TakeNotice()) != PreferenceNotice.None)
        {
            int key = StorageNoticeKey(notice);
            Debug.LogWarning("[UserData] saved data: " + notice);
            if (SceneObject.ActiveInHierarchy)
                StartCoroutine(CoShowStorageNotice(Const.StringKey(key)));
        }
    }

    private static IEnumerator CoShowStorageNotice(string textKey)
    {
        while (!PlayerServices.frame.isNoticeReady)
            yield return null;
        PlayerServices.frame.ShowNotice(textKey);
    }

    /// <summary>Forgets the player (the developer tool's reset) and saves the defaults.</summary>
    public void Logout()
    {
        UserAccount.LoginType type = m_account.loginType;
        if (type != UserAccount.LoginType.Device)
            Debug.LogError("[UserData] Invalid loginType:" + type);
        foreach (IUserDataPart part in parts)
            part.Reset();
        m_timestamp.Data = 0;
        Save();
    }

    public void DeviceSignOut()
    {
    }

    // ---- the login's use of the back end's copy -----------------------------------------------------------

    /// <summary>Puts the back end's copy back to its defaults before it is loaded.</summary>
    public void ResetServerCopy() => m_server.Reset();

    /// <summary>Takes the back end's copy into the live parts and its timestamp.</summary>
    public void CopyFromServer()
    {
        m_dynamic.Copy(m_server.dynamic);
        m_inven.Copy(m_server.inven);
        m_heartBox.Copy(m_server.heartBox);
        m_levelInfo.Copy(m_server.levelInfo);
        m_quest.Copy(m_server.quest);
        m_questServer.Copy(m_server.questServer);
        m_tutorial.Copy(m_server.tutorial);
        timestamp = m_server.timestamp;
    }

    /// <summary>
    /// Drops the data's time stamp without the check against going back: the data is another member's, so the
    /// next login loads the member's copy instead of sending this one up over it.
    /// </summary>
    public void ForgetTimeStamp() => m_timestamp.Data = 0;

    /// <summary>True when the back end's copy carries a lower time stamp than the local data: the local data is newer.</summary>
    public bool isServerCopyOlder => m_server.timestamp < m_timestamp.Data;

    /// <summary>
    /// The back end holds an older copy than the device (its store was reset or rolled back): the local parts stay,
    /// take the back end's time stamp so that their upload is accepted, and all seven are marked for upload.
    /// </summary>
    public void KeepLocalOverServerCopy()
    {
        m_timestamp.Data = m_server.timestamp;
        m_dynamic.SetModified();
        m_inven.SetModified();
        m_heartBox.SetModified();
        m_levelInfo.SetModified();
        m_quest.SetModified();
        m_questServer.SetModified();
        m_tutorial.SetModified();
    }

    /// <summary>A new account: every uploaded part but the tutorial flags goes up.</summary>
    public void SetModifiedForJoin()
    {
        m_dynamic.SetModified();
        m_inven.SetModified();
        m_heartBox.SetModified();
        m_levelInfo.SetModified();
        m_quest.SetModified();
        m_questServer.SetModified();
    }

    // ---- upload --------------------------------------------------------------------------------------------

    /// <summary>
    /// Uploads the changed parts, logging in first when needed; while another web call is in flight the upload waits
    /// for it to end. The callback is called exactly once: true after a successful upload or when nothing needs one,
    /// false on every failure, also when the upload is refused because another one with a callback is under way.
    /// </summary>
    public void SaveToServer(CallbackSaveDataToServer? callback)
    {
        if (m_isSaveToServerPending)
        {
            Debug.LogError("[UserData] SaveToServer Callback Not Null");
            ShowErrorNotice(SaveToServerErrorCode.ErrSaveCallbackNotNull);
            callback?.Invoke(false);
            return;
        }
        ProtocolManager protocol = ProtocolManager.Inst;
        m_callbackForSaveToServer = callback;
        m_isSaveToServerPending = callback != null;
        if (protocol.isWaitingProtocol)
        {
            // Another call is in flight (the level start's own upload, say): this upload starts once it has ended
            // rather than being refused, so the changes it carries are not left waiting for some later upload.
            Debug.Log("[UserData] UserData Save To Server Waiting!!");
            protocol.StartWhenIdle(() => BeginSaveToServer(protocol));
            return;
        }
        BeginSaveToServer(protocol);
    }

    private void BeginSaveToServer(ProtocolManager protocol)
    {
        if (protocol.isLogin)
            DoSaveToServer();
        else
            StartCoroutine(protocol.Login(OnCallbackLogin));
    }

    private static void ShowErrorNotice(SaveToServerErrorCode code) =>
        PlayerServices.frame.ShowNetworkError(Const.StringKey(132), (int)code);

    public void DoSaveToServer()
    {
        // Today's periods are taken before the upload, so the upload carries them and the local save after its
        // answer finds nothing left to change.
        m_questServer.TakeTodaysPeriods();
        if (isModifiedNormal)
            StartCoroutine(ProtocolManager.Inst.SaveUserDataModifiedNormal(OnCallbackSaveToServerNormal));
        else
            SaveToServerSuccess();
    }

    public void SaveToServerSuccess() => Complete(true);

    public void SaveToServerFail() => Complete(false);

    private void Complete(bool success)
    {
        CallbackSaveDataToServer? callback = m_callbackForSaveToServer;
        m_callbackForSaveToServer = null;
        m_isSaveToServerPending = false;
        callback?.Invoke(success);
    }

    private static void LogProtocolError(int ret, ProtocolError error, int errorCode) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[OnCallbackProtocol] Return Error {0}:{1}:{2}", ret, error, errorCode));

    public void OnCallbackLogin(int ret, ProtocolError error, int errorCode)
    {
        switch (ret)
        {
            case 1:
                DoSaveToServer();
                break;
            case 2:
            case 4:
                LogProtocolError(ret, error, errorCode);
                SaveToServerFail();
                break;
            case 3:
            case 5:
            case 6:
                LogProtocolError(ret, error, errorCode);
                SaveToServerFail();
                PlayerServices.frame.GotoLogin(ret);
                break;
            default:
                // An answer the upload does not know ends it as a failure rather than leaving it pending.
                Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
                SaveToServerFail();
                break;
        }
    }

    public void OnCallbackSaveToServerNormal(int ret, ProtocolError error, int errorCode)
    {
        switch (ret)
        {
            case 1:
                SaveToServerSuccess();
                break;
            case 2:
                LogProtocolError(ret, error, errorCode);
                SaveToServerFail();
                break;
            default:
                Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
                SaveToServerFail();
                break;
        }
    }

    /// <summary>Restarts into the login, whose sequence then loads the back end's copy.</summary>
    public void ReloadByServer() => PlayerServices.frame.GotoLogin(0);

    // ---- the game clock ------------------------------------------------------------------------------------

    private static float RealTime => GameClock.UnscaledTime;

    public void InitServerUtcTime(int serverUtcTime)
    {
        m_serverUtcTime ??= new SecIntTime();
        m_clientUtcTime ??= new SecIntTime();
        m_serverUtcTimeStart ??= new SecFloat();
        m_serverUtcTime.Data = serverUtcTime;
        int client = Help.GetUnixTimeNowUTC();
        m_clientUtcTime.Data = client;
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[UserData] ServerTime:{0} ClientTime:{1} DiffTime:{2}",
            serverUtcTime, client, (long)serverUtcTime - client));
        m_serverUtcTimeStart.Data = RealTime;
    }

    /// <summary>The back end's UTC seconds at login plus the whole seconds of real time since; the device's UTC clock before.</summary>
    public int GetUnixTimeNowUTC()
    {
        if (m_serverUtcTime == null || m_serverUtcTimeStart == null || m_serverUtcTime.Data <= 0)
            return Help.GetUnixTimeNowUTC();
        double since = (double)RealTime - m_serverUtcTimeStart.Data;
        return (int)Math.Clamp(m_serverUtcTime.Data + (long)Math.Truncate(since), int.MinValue, int.MaxValue);
    }

    // ---- level results, teams --------------------------------------------------------------------------------

    public void SetLevelSuccess(int levelNum, int gamePoint)
    {
        if (clearLevelNum < levelNum)
            m_levelInfo.UpdateClearLevelNum(levelNum - clearLevelNum);
        m_dynamic.ResetLoseCount();
        m_friend.AddLevelRankMyself(levelNum, gamePoint);
        PlayerServices.quests.ReflectGameResult();
    }

    public void SetLevelFail(int levelNum)
    {
        m_dynamic.AddLoseCount();
        PlayerServices.quests.ReflectGameResult();
    }

    public void JoinTeam(uint teamId)
    {
        m_questServer.m_teamChestServer.Reset();
        m_questServer.m_teamRankingServer.Reset();
        m_team.SetTeamIdFromTCPServer(teamId);
    }

    /// <summary>
    /// The rest of a successful game-server login reply: a value not used, the member number (only logged) and
    /// the team id, which becomes the game server's view of the player's team.
    /// </summary>
    public void SetLoginResult(ReceivePacket packet)
    {
        packet.Decode4();
        uint nid = packet.Decode4();
        uint teamId = packet.Decode4();
        if (packet.isFailed)
        {
            Debug.LogError("[UserData] SetLoginResult : the reply is cut short");
            return;
        }
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[debug] SetLoginResult nid:{0} teamId:{1}", nid, teamId));
        m_team.SetTeamIdFromTCPServer(teamId);
    }

    public void LeaveTeam()
    {
        m_team.LeaveTeam();
        m_questServer.m_teamChestServer.Reset();
        m_questServer.m_teamRankingServer.Reset();
    }

    // ---- holdings ------------------------------------------------------------------------------------------

    public void UpdateCoin(int count, bool byServer) => m_dynamic.UpdateCoin(count, byServer);

    public void UpdateHeart(int count, bool byServer) => m_dynamic.UpdateHeart(count, byServer);

    public void UpdateItem(CommonValue.ItemCategory itemCategory, int itemIndex, int itemCount, bool byServer)
    {
        switch (itemCategory)
        {
            case CommonValue.ItemCategory.Coin:
                m_dynamic.UpdateCoin(itemCount, byServer);
                break;
            case CommonValue.ItemCategory.Heart:
                m_dynamic.UpdateHeart(itemCount, byServer);
                break;
            case CommonValue.ItemCategory.ConsumeBooster:
            case CommonValue.ItemCategory.ConsumeIngame:
                m_inven.UpdateInvenItem(itemCategory, itemIndex, itemCount, byServer);
                break;
            case CommonValue.ItemCategory.HeartNoLimitTime:
                m_dynamic.SetHeartNoLimitTime(itemCount, byServer);
                break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UserData] UpdateItem Invalid ItemCategory:{0} index:{1} count:{2}",
                    itemCategory, itemIndex, itemCount));
                break;
        }
    }

    public void GiveRewardItem(ItemInfo info, bool byServer) => UpdateItem(info.itemCategory, info.itemIndex, info.itemCount, byServer);

    public void BuyItem(int priceCoin, CommonValue.ItemCategory itemCategory, int itemIndex, int itemCount)
    {
        m_dynamic.UpdateCoin(-priceCoin, false);
        UpdateItem(itemCategory, itemIndex, itemCount, false);
    }

    // ---- store purchases -----------------------------------------------------------------------------------

    /// <summary>The product asked for and not yet handed to the store (null when none).</summary>
    public CSVInAppPurchaseInfo? purchaseTarget => m_csvPurchaseTarget;

    /// <summary>
    /// Buys a store product: unsent changes go up first, then the store purchase runs; the goods come from the
    /// back end once the purchase is verified. A second request while one is held is refused.
    /// </summary>
    public void PurchaseInApp(CSVInAppPurchaseInfo csv)
    {
        if (m_csvPurchaseTarget != null)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[UserData] Already Purchase InApp, Curr : {0} Request : {1}",
                m_csvPurchaseTarget.key, csv.key));
            ShowErrorNotice(SaveToServerErrorCode.ErrCSVPurchaseTargetNotNull);
            return;
        }
        m_csvPurchaseTarget = csv;
        DoPurchase();
    }

    public void DoPurchase()
    {
        if (m_csvPurchaseTarget == null)
        {
            Debug.LogError("[UserData] Invalid m_csvPurchaseTarget");
            ShowErrorNotice(SaveToServerErrorCode.ErrCSVPurchaseTargetNull);
            return;
        }
        Debug.Log("[UserData] DoPurchase:" + m_csvPurchaseTarget.googleKey);
        if (!isWebLogin)
        {
            Debug.Log("[UserData] DoPurchase, Not Login!");
            PlayerServices.frame.ShowNotice(Const.StringKey(131));
            m_csvPurchaseTarget = null;
            return;
        }
        if (!isModifiedNormal)
        {
            ShowPurchaseIAB();
            m_csvPurchaseTarget = null;
            return;
        }
        PlayerServices.shop.AddLoading();
        Save();
        SaveToServer(OnCallbackSaveToServerForPurchase);
    }

    /// <summary>The upload before a purchase ended: on success the store purchase starts; on failure the request is dropped.</summary>
    public void OnCallbackSaveToServerForPurchase(bool success)
    {
        PlayerServices.shop.CloseLoading();
        if (!success)
        {
            m_csvPurchaseTarget = null;
            return;
        }
        if (m_csvPurchaseTarget == null)
        {
            Debug.LogError("[UserData] Invalid m_csvPurchaseTarget");
            ShowErrorNotice(SaveToServerErrorCode.ErrCSVPurchaseTargetNull);
            return;
        }
        ShowPurchaseIAB();
    }

    public void ShowPurchaseIAB()
    {
        CSVInAppPurchaseInfo? csv = m_csvPurchaseTarget;
        if (csv == null)
        {
            Debug.LogError("[UserData] Invalid m_csvPurchaseTarget");
            ShowErrorNotice(SaveToServerErrorCode.ErrCSVPurchaseTargetNull);
            return;
        }
        // Cleared before the store is asked, so a store that answers at once finds the player data free.
        m_csvPurchaseTarget = null;
        PlayerServices.shop.Purchase(csv, OnCallbackPurchase);
    }

    public void OnCallbackPurchase(bool success, object? result)
    {
        if (success)
        {
            PlayerServices.frame.ShowNotice(Const.StringKey(133));
            return;
        }
        if (result is string text)
            Debug.Log("OnCallbackPurchase Fail : " + text);
    }

    /// <summary>
    /// Grants the items of the back end's item nodes in document order (unlimited hearts directly, everything
    /// else through the lobby's gain display) and gives back what was granted. A node whose category, index,
    /// count or (for unlimited hearts) end second is missing, not a number or negative is logged and skipped.
    /// </summary>
    public List<ItemInfo> UpdateItemByServer(XmlNodeList nodeItemList)
    {
        if (isModifiedNormal)
            Debug.LogError("[UserData] Check Logic, UpdateItemByServer() isModifiedAll==false");
        var list = new List<ItemInfo>();
        bool heartNoLimit = false;
        var heldBefore = new HashSet<int>(m_inven.itemList.Keys);
        foreach (XmlNode node in nodeItemList)
        {
            if (node is not XmlElement element)
                continue;
            int category = ReadCount(element, "category");
            int index = ReadCount(element, "index");
            int count = ReadCount(element, "count");
            int result = category == (int)CommonValue.ItemCategory.HeartNoLimitTime ? ReadCount(element, "result") : 0;
            if (category < 0 || index < 0 || count < 0 || result < 0)
            {
                Debug.LogError("[UserData] UpdateItemByServer : skipped an item without a usable category, index, count or result : " + element.OuterXml);
                continue;
            }
            var info = new ItemInfo { itemCategory = (CommonValue.ItemCategory)category, itemIndex = index, itemCount = count };
            list.Add(info);
            if (info.itemCategory == CommonValue.ItemCategory.HeartNoLimitTime)
            {
                UpdateItem(CommonValue.ItemCategory.HeartNoLimitTime, index, result, true);
                heartNoLimit = true;
            }
            else
            {
                PlayerServices.shop.GrantItemByServer(info);
            }
        }
        // A kind the player held none of gets a new entry, and a new entry starts marked for upload; the back end
        // put these goods into its own copy before answering, so nothing of such an entry waits for an upload.
        foreach ((int key, UserItem item) in m_inven.itemList)
        {
            if (!heldBefore.Contains(key))
                item.SetModifiedFalse();
        }
        if (isModifiedNormal)
            Debug.LogError("[UserData] Check Logic, UpdateItemByServer() isModifiedAll==false");
        if (heartNoLimit && heart <= 4)
        {
            m_dynamic.UpdateHeart(5 - heart, false);
            Save();
        }
        return list;
    }

    public string? TakeStarRankingAnswer(XmlNode data) => RankingAnswers.TakeStarRanking(m_questServer, data);

    public string? TakeTeamRankingAnswer(XmlNode data) => RankingAnswers.TakeTeamRanking(m_questServer, m_team, data);

    public string? TakeTeamChestAnswer(XmlNode data) => RankingAnswers.TakeTeamChest(m_questServer, m_team, data);

    public void AddNoticeRewardItem(CommonValue.ServerRewardType type, List<ItemInfo> items) => m_stuff.AddNoticeRewardItem(type, items);

    /// <summary>A non-negative decimal attribute; -1 when it is missing or anything else.</summary>
    private static int ReadCount(XmlElement element, string name)
    {
        string text = element.GetAttribute(name);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : -1;
    }

    public void PurchaseInAppPurchase(CSVInAppPurchaseInfo.Key key) => m_dynamic.PurchaseInAppPurchase(key);

    public void UploadModified() => SaveToServer(null);

    // ---- what the web calls use ----------------------------------------------------------------------------

    public void SetAccountId(string accountId) => m_account.accountId = accountId;

    public void InitFacebookId(string facebookId) => m_friend.InitFacebookId(facebookId);

    public void SetTeamIdFromPHPServer(uint teamId) => m_team.SetTeamIdFromPHPServer(teamId);

    public IReadOnlyList<IServerSyncPart> syncParts => m_syncParts ??= [m_dynamic, m_inven, m_heartBox, m_levelInfo, m_quest, m_questServer, m_tutorial];

    public IReadOnlyList<IServerSyncPart> serverCopies => m_server.parts;

    public int serverTimeStamp
    {
        get => m_server.timestamp;
        set => m_server.timestamp = value;
    }

    public bool UpdateSaveResultFromServer(XmlNode node) => m_questServer.UpdateSaveResultFromServer(node);
}
