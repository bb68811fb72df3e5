/*
 * Has the back end check a store purchase and fetches the goods of a bought product. The fetch
 * runs as its own coroutine around CoSendProtocol: the response handler grants the goods, saves
 * the player data and sets m_uploadAfterPurchaseItem, and the coroutine starts the upload once the
 * inner call is done, then reports to the caller. Verification changes no player data; it only
 * ends in Ok or a failure.
 */
using System.Collections;
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Net;

public sealed partial class ProtocolManager
{
    public const string PhpVerifyReceiptGoogle = "verify_receipt_google.php";
    public const string PhpGetUserPurchaseItem = "get_userpurchaseitem.php";

    /// <summary>
    /// Carries one result from OnResGetUserPurchaseItem to CoGetUserPurchaseItem: set only when the
    /// goods were taken, cleared before each request and again before the upload.
    /// </summary>
    private bool m_uploadAfterPurchaseItem;

    /// <summary>Has the back end check a store purchase: Ok only when its answer's "ret" is 0.</summary>
    public IEnumerator VerifyReceipt_google(string productId, string packageName, string purchaseToken, Callback? callback)
    {
        IUserDataSync? data = userData;
        var message = new Post(PhpVerifyReceiptGoogle);
        message.AddField("userkey", net.userKey);
        message.AddField("pId", productId);
        message.AddField("pPn", packageName);
        message.AddField("pPt", purchaseToken);
        message.AddField("nid", (long)(data?.memberNo ?? 0));
        message.AddField("market", 1);
        return SendProtocol(Protocol.VerifyReceipt, message, OnResVerifyReceipt_google, callback);
    }

    private void OnResVerifyReceipt_google(bool response)
    {
        if (!response)
        {
            Fail(Protocol.VerifyReceipt);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            Fail(Protocol.VerifyReceipt);
            return;
        }
        // The code tells whether the request was handled, "ret" what the check found. An answer
        // with code 0 and ret 1 fails here, without ResponseFail because its code is a success.
        if (doc.GetInnerValue("response/ret").ToInt() != 0)
        {
            Fail(Protocol.VerifyReceipt);
            return;
        }
        Debug.Log("[Protocol] ''" + Protocol.VerifyReceipt + "'' Success");
        SetState(Protocol.VerifyReceipt, ProtocolState.Ok);
    }

    /// <summary>
    /// Asks the back end for the goods of a verified, consumed purchase: they are granted, the purchase is
    /// recorded, the data timestamp taken and the player data saved; the changed parts are uploaded as soon as
    /// the call has freed the one-call slot.
    /// </summary>
    public IEnumerator GetUserPurchaseItem(string productID, int marketCode, Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(Protocol.GetPurchaseItem, "no player data", callback);
        var message = new Post(PhpGetUserPurchaseItem);
        message.AddField("userkey", net.userKey);
        // The timestamp the player data holds now; a successful answer brings the one that
        // replaces it.
        message.AddField("ts", data.timestamp);
        message.AddField("nid", (long)data.memberNo);
        message.AddField("market", marketCode);
        message.AddField("pId", productID);
        return OnManager(cb => CoGetUserPurchaseItem(message, cb), callback);
    }

    private IEnumerator CoGetUserPurchaseItem(Post message, Callback callback)
    {
        // Starts as an error, so the caller is told of a failure if the inner call ends without
        // reporting a result.
        int ret = (int)ProtocolState.Error;
        ProtocolError error = ProtocolError.None;
        int errorCode = 0;
        m_uploadAfterPurchaseItem = false;
        // The inner callback only stores the three results; the caller's own callback waits until
        // the upload has been started.
        Coroutine task = StartCoroutine(CoSendProtocol(Protocol.GetPurchaseItem, () => message, OnResGetUserPurchaseItem, (r, e, c) => (ret, error, errorCode) = (r, e, c)));
        // A task that finished while being started needs no waiting, and the coroutine goes on in
        // the same step.
        if (!task.IsDone)
            yield return task;
        if (m_uploadAfterPurchaseItem)
        {
            // The slot is free again: the once-only purchase bit and any other change go up now.
            m_uploadAfterPurchaseItem = false;
            userData?.UploadModified();
        }
        callback(ret, error, errorCode);
    }

    private void OnResGetUserPurchaseItem(bool response)
    {
        if (!response)
        {
            Fail(Protocol.GetPurchaseItem);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        XmlNode? node = code == ResponseCode.Success ? doc.SelectSingleNode("response/data") : null;
        IUserDataSync? data = userData;
        // Code 0 without "response/data", or player data gone since the request, counts as a
        // failure, and nothing has been granted by then.
        if (node == null || data == null)
        {
            manager.ResponseFail(code);
            Fail(Protocol.GetPurchaseItem);
            return;
        }
        // A missing product element or id attribute gives "", which matches no row below.
        string productId = node.SelectSingleNode("product") is XmlElement product ? product.GetAttribute("id") : "";
        // The goods are granted before the product is looked up and do not depend on it. The
        // returned item list is not used, so no reward notice is queued here.
        XmlNodeList? items = node.SelectNodes("item");
        if (items != null)
            data.UpdateItemByServer(items);
        CSVInAppPurchaseInfo? row = null;
        foreach (CSVInAppPurchaseInfo candidate in CSVManager.Inst.inAppPurchaseInfo.Values)
        {
            // The comparison is exact, case included, and the first matching row wins. The length
            // test keeps an empty id from matching a row whose googleKey is empty.
            if (productId.Length > 0 && string.Equals(candidate.googleKey, productId, StringComparison.Ordinal))
            {
                row = candidate;
                break;
            }
        }
        // An id without a row is only logged: the purchase goes unrecorded, but the items stay
        // granted and the call still ends Ok.
        if (row != null)
            data.PurchaseInAppPurchase((CSVInAppPurchaseInfo.Key)row.key);
        else
            Debug.LogError("[ProtocolManager] Invalid CSV, ProductID:" + productId);
        // Set before Save so that the saved data holds the granted goods together with the
        // timestamp that belongs to them.
        data.timestamp = doc.GetInnerValue("response/ts").ToInt();
        data.Save();
        // Only a request for the upload, since this handler still runs inside the call that holds
        // the slot.
        m_uploadAfterPurchaseItem = true;
        Debug.Log("[Protocol] ''" + Protocol.GetPurchaseItem + "'' Success");
        SetState(Protocol.GetPurchaseItem, ProtocolState.Ok);
    }
}
