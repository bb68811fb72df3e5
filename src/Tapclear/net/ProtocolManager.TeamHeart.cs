using System.Collections;
using System.Xml;
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>The team-hearts call: the hearts team mates sent land in the player's heart box.</summary>
public sealed partial class ProtocolManager
{
    public const string PhpGetUserTeamHeart = "get_userteamheart.php";

    /// <summary>Fetches the hearts team mates sent since the last call and adds them to the heart box, then saves.</summary>
    public IEnumerator GetUserTeamHeart(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data is not ITeamHeartSync)
            return Refused(Protocol.GetTeamHeart, "no player data", callback);
        var message = new Post(PhpGetUserTeamHeart);
        AddCommonFields(message, data);
        return SendProtocol(Protocol.GetTeamHeart, message, OnResGetUserTeamHeart, callback);
    }

    private void OnResGetUserTeamHeart(bool response)
    {
        if (!response)
        {
            Fail(Protocol.GetTeamHeart);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            Fail(Protocol.GetTeamHeart);
            return;
        }
        IUserDataSync? data = userData;
        XmlNode? node = doc.SelectSingleNode("response/data");
        // A missing list is a failure of its own: no back-end code to report.
        if (node == null || data is not ITeamHeartSync hearts || !hearts.LoadFromServerTeamHeart(node))
        {
            Fail(Protocol.GetTeamHeart);
            return;
        }
        data.Save();
        SetState(Protocol.GetTeamHeart, ProtocolState.Ok);
    }
}
