/*
 * Builds the two social requests and judges their answers. GetFriendInfo and SaveFacebook check
 * the player data, fill a Post and hand it with a handler to SendProtocol. The handler reports its
 * verdict only through the call's slot in m_state, which CoSendProtocol reads afterwards, resets
 * to None and passes to the callback. Both handlers read userData again, because it can change
 * while the call is in flight.
 */
using System.Collections;
using System.Globalization;
using System.Xml;
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>The social calls: the friends who play, and the link to a social-network account with its friends.</summary>
public sealed partial class ProtocolManager
{
    public const string PhpGetFriendInfo = "get_friendinfo.php";
    public const string PhpSaveFacebook = "save_facebook.php";

    /// <summary>Fetches the social-network friends who play, with their member numbers and nicknames.</summary>
    public IEnumerator GetFriendInfo(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data is not ISocialSync)
            return Refused(Protocol.GetFriendInfo, "no player data", callback);
        var message = new Post(PhpGetFriendInfo);
        AddCommonFields(message, data);
        return SendProtocol(Protocol.GetFriendInfo, message, OnResGetFriendInfo, callback);
    }

    private void OnResGetFriendInfo(bool response)
    {
        if (!response)
        {
            Fail(Protocol.GetFriendInfo);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        // A null node stands for two failures: a code other than Success, or a Success answer
        // without response/data. Both end in the branch below, so nothing is stored from either.
        XmlNode? node = code == ResponseCode.Success ? doc.SelectSingleNode("response/data") : null;
        IUserDataSync? data = userData;
        if (node == null || data is not ISocialSync social)
        {
            manager.ResponseFail(code);
            Fail(Protocol.GetFriendInfo);
            return;
        }
        var fids = new List<(int nid, string fid)>();
        var taken = new HashSet<int>();
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is not XmlElement { Name: "friend" })
                continue;
            int nid = child.GetAttrValue("nid").ToInt();
            string fid = child.GetAttrValue("fid");
            // Add returns false for a number already taken, so the first entry wins: friends 7/"a"
            // and 7/"b" keep "a" and log "b". Number 0 is never accepted.
            if (nid == 0 || !taken.Add(nid))
            {
                Debug.LogError("[ProtocolManager] GetFriendInfo Invalid FacebookId:" + fid);
                continue;
            }
            fids.Add((nid, fid));
        }
        // Names are gathered in a pass of their own, so friend and user elements may come in any
        // order. As above, the first name for a number wins.
        var names = new Dictionary<int, string>();
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is not XmlElement { Name: "user" })
                continue;
            int nid = child.GetAttrValue("nid").ToInt();
            if (nid == 0 || names.ContainsKey(nid))
            {
                Debug.LogError("[ProtocolManager] GetFriendInfo Invalid Nid:" + nid.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            names[nid] = child.GetAttrValue("name");
        }
        var friends = new List<SocialFriend>(fids.Count);
        // The list follows the order of the friend elements. With friends 7 and 9 but a user
        // element only for 7, friend 9 is kept with an empty name; a user without a friend element
        // is dropped.
        foreach ((int nid, string fid) in fids)
            friends.Add(new SocialFriend(nid, names.GetValueOrDefault(nid, ""), fid));
        social.InitFriendList(friends);
        data.Save();
        Debug.Log("[Protocol] ''" + Protocol.GetFriendInfo + "'' Success");
        SetState(Protocol.GetFriendInfo, ProtocolState.Ok);
    }

    /// <summary>Stores the link to the signed-in social-network account and its friends' ids on the back end.</summary>
    public IEnumerator SaveFacebook(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data is not ISocialSync social)
            return Refused(Protocol.SaveFacebook, "no player data", callback);
        var message = new Post(PhpSaveFacebook);
        // Unlike AddCommonFields, this sends no "ts". The fields are read when SaveFacebook is
        // called, before any version check the call frame runs.
        message.AddField("userkey", net.userKey);
        message.AddField("nid", (long)data.memberNo);
        message.AddField("fid", social.socialUserId);
        IReadOnlyList<string> friends = social.socialFriendIds;
        message.AddField("fricnt", friends.Count);
        // Indexes run from 0 to fricnt - 1: two friends give fri[0] and fri[1], none gives fricnt
        // 0 and no fri field.
        for (int i = 0; i < friends.Count; i++)
            message.AddField("fri[" + i.ToString(CultureInfo.InvariantCulture) + "]", friends[i]);
        return SendProtocol(Protocol.SaveFacebook, message, OnResSaveFacebook, callback);
    }

    private void OnResSaveFacebook(bool response)
    {
        if (!response)
        {
            Fail(Protocol.SaveFacebook);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        // Success alone is not enough: the answer must also name the linked account, as an empty
        // fid is treated as a failure below.
        string fid = code == ResponseCode.Success ? doc.GetAttrValue("response/data/info", "fid") : "";
        IUserDataSync? data = userData;
        if (fid.Length == 0 || data == null)
        {
            manager.ResponseFail(code);
            Fail(Protocol.SaveFacebook);
            return;
        }
        // The id stored is the one in the answer, not the one sent. It is set before Save so that
        // the saved data includes it.
        data.InitFacebookId(fid);
        data.Save();
        Debug.Log("[Protocol] ''" + Protocol.SaveFacebook + "'' Success");
        SetState(Protocol.SaveFacebook, ProtocolState.Ok);
    }
}
