using System.Collections;
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Net;

public sealed partial class ProtocolManager
{
    /// <summary>Asks for the star-ranking list of the player's slot that holds the season starting on that day.</summary>
    public IEnumerator GetStarRanking(int startDate, int idx, Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(Protocol.GetStarRanking, "no player data", callback);
        var message = new Post(PhpGetStarRanking);
        AddCommonFields(message, data);
        message.AddField("startDate", startDate);
        message.AddField("idx", idx);
        return SendProtocol(Protocol.GetStarRanking, message, OnResGetStarRanking, callback);
    }

    private void OnResGetStarRanking(bool response) =>
        OnResRanking(Protocol.GetStarRanking, response, (data, node) => data.TakeStarRankingAnswer(node));

    /// <summary>Asks for the team-ranking lists (the teams, the player's team mates) of an event slot.</summary>
    public IEnumerator GetTeamRanking(int startDate, int endDate, int idx, Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(Protocol.GetTeamRanking, "no player data", callback);
        var message = new Post(PhpGetTeamRanking);
        AddCommonFields(message, data);
        message.AddField("startDate", startDate);
        message.AddField("endDate", endDate);
        message.AddField("idx", idx);
        message.AddField("teamId", (long)data.teamId);
        return SendProtocol(Protocol.GetTeamRanking, message, OnResGetTeamRanking, callback);
    }

    private void OnResGetTeamRanking(bool response) =>
        OnResRanking(Protocol.GetTeamRanking, response, (data, node) => data.TakeTeamRankingAnswer(node));

    /// <summary>
    /// Asks for the team-chest list of an event slot. Unlike every other call it first waits until no call is in
    /// flight instead of being refused.
    /// </summary>
    public IEnumerator GetTeamChest(int startDate, int endDate, int idx, Callback? callback)
    {
        yield return WaitingProtocol();
        IUserDataSync? data = userData;
        if (data == null)
        {
            yield return Refused(Protocol.GetTeamChest, "no player data", callback);
            yield break;
        }
        var message = new Post(PhpGetTeamChest);
        AddCommonFields(message, data);
        message.AddField("startDate", startDate);
        message.AddField("endDate", endDate);
        message.AddField("idx", idx);
        message.AddField("teamId", (long)data.teamId);
        yield return SendProtocol(Protocol.GetTeamChest, message, OnResGetTeamChest, callback);
    }

    private void OnResGetTeamChest(bool response) =>
        OnResRanking(Protocol.GetTeamChest, response, (data, node) => data.TakeTeamChestAnswer(node));

    /// <summary>
    /// The answer of the three ranking calls: -13 restarts into the login (the transport has recorded the code),
    /// any other code but 0 fails; code 0 without "response/data" changes nothing; otherwise the event data takes
    /// the data or refuses it (the call then fails with its reason in one line).
    /// </summary>
    private void OnResRanking(Protocol protocol, bool response, Func<IUserDataSync, XmlNode, string?> take)
    {
        if (!response)
        {
            Fail(protocol);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        IUserDataSync? data = userData;
        if (code == ResponseCode.RankingErrorResult)
        {
            data?.ReloadByServer();
            Fail(protocol);
            return;
        }
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            Fail(protocol);
            return;
        }
        XmlNode? node = doc.SelectSingleNode("response/data");
        if (node != null)
        {
            string? refused = data == null ? "no player data" : take(data, node);
            if (refused != null)
            {
                Fail(protocol, refused);
                return;
            }
        }
        Debug.Log("[Protocol] ''" + protocol + "'' Success");
        SetState(protocol, ProtocolState.Ok);
    }

    /// <summary>
    /// Fetches the rewards support and events granted the player: the back end has already put them into its copy,
    /// so they are granted here as changes it holds, their notice is queued for the lobby and its timestamp taken.
    /// Nothing to grant is a success that changes nothing.
    /// </summary>
    public IEnumerator GetUserReward(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(Protocol.GetReward, "no player data", callback);
        var message = new Post(PhpGetUserReward);
        AddCommonFields(message, data);
        return SendProtocol(Protocol.GetReward, message, OnResGetUserReward, callback);
    }

    private void OnResGetUserReward(bool response)
    {
        if (!response)
        {
            Fail(Protocol.GetReward);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        XmlNode? node = code == ResponseCode.Success ? doc.SelectSingleNode("response/data") : null;
        IUserDataSync? data = userData;
        if (node == null || data == null)
        {
            manager.ResponseFail(code);
            Fail(Protocol.GetReward);
            return;
        }
        bool granted = Grant(data, node, "support", CommonValue.ServerRewardType.Support);
        granted |= Grant(data, node, "event", CommonValue.ServerRewardType.Event);
        if (granted)
        {
            data.timestamp = doc.GetInnerValue("response/ts").ToInt();
            data.Save();
        }
        Debug.Log("[Protocol] ''" + Protocol.GetReward + "'' Success");
        SetState(Protocol.GetReward, ProtocolState.Ok);
    }

    /// <summary>Grants the items of one kind of reward element and queues their notice; false when there were none.</summary>
    private static bool Grant(IUserDataSync data, XmlNode node, string element, CommonValue.ServerRewardType type)
    {
        XmlNodeList? elements = node.SelectNodes(element);
        if (elements == null || elements.Count == 0)
            return false;
        List<ItemInfo> items = data.UpdateItemByServer(elements);
        if (items.Count == 0)
            return false;
        data.AddNoticeRewardItem(type, items);
        return true;
    }
}
