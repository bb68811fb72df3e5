/*
 * Loads and saves the player data as seven parts. GetUserDataAll fills serverCopies from the
 * answer, while SaveUserDataModifiedNormal writes syncParts into the request. Each handler leaves
 * the judging to a Read method, which returns true only after setting the slot to Ok; on false the
 * handler sets Error and clears m_isLogin. Parts are matched by position, so serverCopies must
 * keep the order of LoadNodeNames.
 */
using System.Collections;
using System.Xml;
using Tapclear.Core;

namespace Tapclear.Net;

public sealed partial class ProtocolManager
{
    /// <summary>Element names of the seven synchronised parts in the load answer, in the fixed part order.</summary>
    public static readonly string[] LoadNodeNames =
    {
        "get_userdata", "get_userinven", "get_userheartbox", "get_userlevelinfo", "get_userquest", "get_userquestserver", "get_usertutorial",
    };

    /// <summary>Number of synchronised player-data parts.</summary>
    public const int SyncPartCount = 7;

    private void AddCommonFields(Post message, IUserDataSync data)
    {
        message.AddField("userkey", net.userKey);
        message.AddField("ts", data.timestamp);
        message.AddField("nid", (long)data.memberNo);
    }

    /// <summary>
    /// Guards the loops over the parts: a null list or any count other than seven stops the call or
    /// its answer from being processed.
    /// </summary>
    private static bool HasParts(IUserDataSync data, IReadOnlyList<IServerSyncPart>? parts) =>
        parts != null && parts.Count == SyncPartCount;

    /// <summary>Loads the back end's copy of the seven parts into the login stage's copies.</summary>
    public IEnumerator GetUserDataAll(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null || !HasParts(data, data.serverCopies))
            return Refused(Protocol.LoadData, "no player data", callback);
        var message = new Post(PhpGetUserDataAll);
        AddCommonFields(message, data);
        return SendProtocol(Protocol.LoadData, message, OnResGetUserDataAll, callback);
    }

    /// <summary>
    /// A failed load also ends the login state, whereas a call the frame refuses never reaches this
    /// handler and leaves m_isLogin alone.
    /// </summary>
    private void OnResGetUserDataAll(bool response)
    {
        if (!ReadUserDataAll(response))
        {
            Fail(Protocol.LoadData);
            m_isLogin = false;
        }
    }

    private bool ReadUserDataAll(bool response)
    {
        if (!response)
            return false;
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            return false;
        }
        XmlNode? node = doc.SelectSingleNode("response/data");
        IUserDataSync? data = userData;
        // Checked again although GetUserDataAll did so, since userData may have been replaced or
        // cleared while the call was in flight.
        if (node == null || data == null || !HasParts(data, data.serverCopies))
        {
            manager.ResponseFail(ResponseCode.Success);
            return false;
        }
        IReadOnlyList<IServerSyncPart> copies = data.serverCopies;
        // Stops at the first part that refuses its node. If get_userquest (index 4) fails, copies
        // 0 to 3 are already loaded, but serverTimeStamp is not touched. A missing element reaches
        // LoadFromServer as null, and the part decides whether that is a failure.
        for (int i = 0; i < SyncPartCount; i++)
        {
            if (!copies[i].LoadFromServer(node[LoadNodeNames[i]]))
            {
                manager.ResponseFail(ResponseCode.Success);
                return false;
            }
        }
        // Only the server's stamp is set; data.timestamp, which the requests send, stays as it
        // was, and nothing is saved here.
        data.serverTimeStamp = doc.GetInnerValue("response/ts").ToInt();
        SetState(Protocol.LoadData, ProtocolState.Ok);
        return true;
    }

    /// <summary>
    /// Uploads the changed parts: the common fields, then the seven parts' blocks in the fixed order. The blocks are
    /// written (and the parts' changes recorded as sent) only when the call goes out, so a call refused because
    /// another is in flight cannot make that one's answer clear changes it never carried.
    /// </summary>
    public IEnumerator SaveUserDataModifiedNormal(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null || !HasParts(data, data.syncParts))
            return Refused(Protocol.SaveData, "no player data", callback);
        // The builder runs after the in-flight test and the version check, so the timestamp and
        // the parts' contents are those of the moment of sending, not of this call.
        return SendProtocol(Protocol.SaveData, () =>
        {
            var message = new Post(PhpSaveUserDataAll);
            AddCommonFields(message, data);
            foreach (IServerSyncPart part in data.syncParts)
                part.SaveToServer(message);
            return message;
        }, OnResSaveUserData, callback);
    }

    private void OnResSaveUserData(bool response)
    {
        if (!ReadSaveUserData(response))
        {
            Fail(Protocol.SaveData);
            m_isLogin = false;
        }
    }

    private bool ReadSaveUserData(bool response)
    {
        if (!response)
            return false;
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        IUserDataSync? data = userData;
        // These two codes mean the back end did not accept this copy's stamp or version, so the
        // data is told to reload before the failure is reported. They are tested first because the
        // general failure branch below does no reload.
        if (code == ResponseCode.DiffTimeStamp || code == ResponseCode.DiffVersionNum)
        {
            data?.ReloadByServer();
            manager.ResponseFail(code);
            return false;
        }
        XmlNode? node = code == ResponseCode.Success ? doc.SelectSingleNode("response/data") : null;
        if (node == null || data == null || !HasParts(data, data.syncParts))
        {
            manager.ResponseFail(code);
            return false;
        }
        // Reached only once the code, the node and the part count have passed, so no failed answer
        // clears a part's changes.
        foreach (IServerSyncPart part in data.syncParts)
            part.SetModifiedFalse();
        // This element is optional: without it the save still succeeds and the update is skipped.
        XmlNode? questServer = node["save_userquestserver"];
        if (questServer != null)
            data.UpdateSaveResultFromServer(questServer);
        // The next request sends this stamp through AddCommonFields. It is taken over before Save,
        // so the stored data holds the new stamp together with the cleared changes.
        data.timestamp = doc.GetInnerValue("response/ts").ToInt();
        data.Save();
        SetState(Protocol.SaveData, ProtocolState.Ok);
        return true;
    }
}
