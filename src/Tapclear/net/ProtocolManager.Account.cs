/*
 * Builds the support message and the three account requests and judges their answers. The public
 * methods are no iterator blocks: the call itself checks the player data and fills a Post, then
 * returns the enumerator of SendProtocol, or that of Refused without player data. The account
 * calls share SendAccount and differ in protocol, endpoint and handler. Each handler takes the
 * answer from the network manager and ends in Fail or in SetState with Ok; support and password
 * change need only the code, while register and restore also need content in the answer.
 */
using System.Collections;
using System.Xml;
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>The support message and the account calls: register an account id, change its password, restore it.</summary>
public sealed partial class ProtocolManager
{
    public const string PhpSaveSupport = "save_support.php";
    public const string PhpAccountRegister = "update_accountid_register.php";
    public const string PhpAccountChangePW = "update_accountid_changepw.php";
    public const string PhpAccountRestore = "update_accountid_restore.php";

    /// <summary>
    /// Sends a message to customer support: type 0 about a purchase (productId names the product), 1 any other
    /// matter; text is what the player typed.
    /// </summary>
    public IEnumerator SaveSupport(int type, string productId, string text, Callback? callback)
    {
        // Read during the call, not when the returned enumerator is first stepped, so the fields
        // below hold the values of that moment.
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(Protocol.SaveSupport, "no player data", callback);
        var message = new Post(PhpSaveSupport);
        message.AddField("userkey", net.userKey);
        // The cast picks the long overload of AddField, so a member number beyond int, such as
        // 3000000000, goes out as those digits.
        message.AddField("nid", (long)data.memberNo);
        message.AddField("market", (int)net.Market);
        message.AddField("lan", data.languageNum);
        message.AddField("device", data.deviceName);
        message.AddField("type", type);
        message.AddField("productId", productId);
        message.AddField("version", Version.Inst.VersionNum);
        message.AddField("msg", text);
        return SendProtocol(Protocol.SaveSupport, message, OnResSaveSupport, callback);
    }

    private void OnResSaveSupport(bool response) => TakeCodeOnly(Protocol.SaveSupport, response);

    /// <summary>Registers an account id with its password for the player; the answer's id becomes the player's.</summary>
    public IEnumerator UpdateAccountRegister(string accountId, string accountPw, Callback? callback) =>
        SendAccount(Protocol.AccountRegister, PhpAccountRegister, accountId, accountPw, OnResUpdateAccountRegister, callback);

    /// <summary>Sets a new password for the player's registered account.</summary>
    public IEnumerator UpdateAccountChangePW(string accountId, string accountPw, Callback? callback) =>
        SendAccount(Protocol.AccountChangePW, PhpAccountChangePW, accountId, accountPw, OnResUpdateAccountChangePW, callback);

    /// <summary>Takes over an account by id and password; the caller then goes back through the login.</summary>
    public IEnumerator UpdateAccountRestore(string accountId, string accountPw, Callback? callback) =>
        SendAccount(Protocol.AccountRestore, PhpAccountRestore, accountId, accountPw, OnResUpdateAccountRestore, callback);

    private IEnumerator SendAccount(Protocol protocol, string php, string accountId, string accountPw, NetworkManagerBase.Callback handler, Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(protocol, "no player data", callback);
        var message = new Post(php);
        message.AddField("userkey", net.userKey);
        message.AddField("nid", (long)data.memberNo);
        message.AddField("accountid", accountId);
        // The name "accountpw" is one of the keys Post masks; under another name the password
        // would stand readable in the text GetAllParamsForLog returns.
        message.AddField("accountpw", accountPw);
        return SendProtocol(protocol, message, handler, callback);
    }

    private void OnResUpdateAccountChangePW(bool response) => TakeCodeOnly(Protocol.AccountChangePW, response);

    /// <summary>
    /// Code 0 alone is not enough: the answer must also name the account id. With any other code
    /// the id stays "", so the one length test covers both failures.
    /// </summary>
    private void OnResUpdateAccountRegister(bool response)
    {
        if (!response)
        {
            Fail(Protocol.AccountRegister);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        string accountId = code == ResponseCode.Success ? doc.SelectSingleNode("response/data/info").GetAttrValue("accountid") : "";
        if (accountId.Length == 0)
        {
            manager.ResponseFail(code);
            Fail(Protocol.AccountRegister);
            return;
        }
        // Takes the id the answer holds, not the one sent. If the player data has gone since the
        // request, the id is dropped and the call still ends Ok.
        userData?.SetAccountId(accountId);
        Debug.Log("[Protocol] ''" + Protocol.AccountRegister + "'' Success");
        SetState(Protocol.AccountRegister, ProtocolState.Ok);
    }

    private void OnResUpdateAccountRestore(bool response)
    {
        if (!response)
        {
            Fail(Protocol.AccountRestore);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        // The data element only has to be there: code 0 without it fails, and nothing inside it is
        // read or put into the player data here.
        if (code != ResponseCode.Success || doc.SelectSingleNode("response/data") == null)
        {
            manager.ResponseFail(code);
            Fail(Protocol.AccountRestore);
            return;
        }
        SetState(Protocol.AccountRestore, ProtocolState.Ok);
    }

    /// <summary>An answer that carries nothing but its code: 0 is Ok, anything else a recorded failure.</summary>
    private void TakeCodeOnly(Protocol protocol, bool response)
    {
        // With a false response the XML is not touched, so there is no code to hand to
        // ResponseFail.
        if (!response)
        {
            Fail(protocol);
            return;
        }
        NetworkManager manager = net;
        int code = manager.GetResponseXml().GetInnerValue("response/code").ToInt();
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            Fail(protocol);
            return;
        }
        SetState(protocol, ProtocolState.Ok);
    }
}
