/*
 * Sends the record of one played level and turns the answer's code into the state of the
 * SaveGameLog call. SaveGameLog copies the record into a Post during the call itself, so later
 * changes to the GameLog object do not reach the message; OnResSaveGameLog then judges the answer
 * without touching the player data.
 */
using System.Collections;
using System.Xml;
using Tapclear.Core;

namespace Tapclear.Net;

public sealed partial class ProtocolManager
{
    public const string PhpSaveGameLog = "save_gamelog.php";

    /// <summary>Sends the play record of a finished level; the answer carries nothing but its code.</summary>
    public IEnumerator SaveGameLog(GameLog gameLog, Callback? callback)
    {
        IUserDataSync? data = userData;
        var message = new Post(PhpSaveGameLog);
        message.AddField("userkey", net.userKey);
        // Missing player data does not refuse this call, unlike the support and account calls: the
        // record then goes out with member number 0.
        message.AddField("nid", (long)(data?.memberNo ?? 0));
        message.AddField("level", gameLog.levelNum);
        message.AddField("iswin", gameLog.isWin ? 1 : 0);
        message.AddField("left", gameLog.leftMoves);
        message.AddField("booster", gameLog.boosterCount);
        message.AddField("ingame", gameLog.ingameCount);
        message.AddField("continue", gameLog.continueCount);
        message.AddField("clientversion", Version.Inst.VersionNum);
        return SendProtocol(Protocol.SaveGameLog, message, OnResSaveGameLog, callback);
    }

    private void OnResSaveGameLog(bool response)
    {
        if (!response)
        {
            Fail(Protocol.SaveGameLog);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            Fail(Protocol.SaveGameLog);
            return;
        }
        SetState(Protocol.SaveGameLog, ProtocolState.Ok);
    }
}
