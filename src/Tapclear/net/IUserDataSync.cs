using System.Xml;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Net;

/// <summary>
/// One synchronised player-data part as the load and save calls use it: it reads its own element of the load
/// answer, writes its block into the save message and forgets its changes after a successful save.
/// </summary>
public interface IServerSyncPart
{
    /// <summary>Replaces the part's content from its element of the load answer; false when the element is unusable.</summary>
    bool LoadFromServer(XmlNode? node);

    /// <summary>Appends the part's marker field (0 unchanged, 1 changed) and, when changed, its fields.</summary>
    void SaveToServer(Post message);

    /// <summary>Clears the part's changed marks.</summary>
    void SetModifiedFalse();
}

/// <summary>
/// What the web calls read from and write into the player data. The player-data root implements it and
/// registers itself as <see cref="ProtocolManager.userData"/>.
/// </summary>
public interface IUserDataSync
{
    /// <summary>Timestamp of the player data last agreed with the back end (sent as "ts").</summary>
    int timestamp { get; set; }

    /// <summary>Member number (sent as "nid"; 0 before the first login).</summary>
    uint memberNo { get; set; }

    /// <summary>The device's unique id (sent as "deviceId").</summary>
    string deviceID { get; }

    /// <summary>The game-services user id (sent as "androidId"); empty before the platform sign-in.</summary>
    string platformID { get; }

    /// <summary>The device model (sent as "device").</summary>
    string deviceName { get; }

    /// <summary>Number of the current language (sent as "lan").</summary>
    int languageNum { get; }

    /// <summary>The player's team id, 0 without a team (sent as "teamId").</summary>
    uint teamId { get; }

    /// <summary>Stores the account id of the login answer.</summary>
    void SetAccountId(string accountId);

    /// <summary>Stores the social-network id of the login answer.</summary>
    void InitFacebookId(string facebookId);

    /// <summary>Re-bases the game clock on the back end's UTC seconds of the login answer.</summary>
    void InitServerUtcTime(int serverUtcTime);

    /// <summary>Stores the team id of the login answer.</summary>
    void SetTeamIdFromPHPServer(uint teamId);

    /// <summary>
    /// The seven synchronised parts of the live data in their fixed order: dynamic, inven, heartbox, levelinfo,
    /// quest, questserver, tutorial.
    /// </summary>
    IReadOnlyList<IServerSyncPart> syncParts { get; }

    /// <summary>The login stage's copies of the same seven parts, in the same order, filled by the load call.</summary>
    IReadOnlyList<IServerSyncPart> serverCopies { get; }

    /// <summary>The timestamp of the loaded server copy ("response/ts" of the load answer).</summary>
    int serverTimeStamp { get; set; }

    /// <summary>Reads the event slots the back end holds after a save (its "save_userquestserver" element).</summary>
    bool UpdateSaveResultFromServer(XmlNode node);

    /// <summary>Writes all player data to the device.</summary>
    void Save();

    /// <summary>Restarts into the login, which reloads the back end's copy.</summary>
    void ReloadByServer();

    /// <summary>
    /// Grants the items the back end lists (its "item" nodes) as changes the back end already holds, and gives
    /// them back as read, skipped nodes left out.
    /// </summary>
    List<ItemInfo> UpdateItemByServer(XmlNodeList nodeItemList) => new();

    /// <summary>
    /// Takes the data ("response/data") of a star-ranking answer with code 0 into the event data. Null when taken
    /// (an answer without "info" changes nothing and is taken too); otherwise why it was refused, with nothing changed.
    /// </summary>
    string? TakeStarRankingAnswer(XmlNode data) => "no event data";

    /// <summary>As <see cref="TakeStarRankingAnswer"/> for a team-ranking answer.</summary>
    string? TakeTeamRankingAnswer(XmlNode data) => "no event data";

    /// <summary>As <see cref="TakeStarRankingAnswer"/> for a team-chest answer.</summary>
    string? TakeTeamChestAnswer(XmlNode data) => "no event data";

    /// <summary>Queues the lobby's notice of items the back end granted (support or event rewards).</summary>
    void AddNoticeRewardItem(CommonValue.ServerRewardType type, List<ItemInfo> items)
    {
    }

    /// <summary>Records a store product as bought (the once-only products remember it).</summary>
    void PurchaseInAppPurchase(CSVInAppPurchaseInfo.Key key)
    {
    }

    /// <summary>Uploads the changed parts, with no one waiting for the result.</summary>
    void UploadModified()
    {
    }
}
