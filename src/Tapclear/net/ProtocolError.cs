namespace Tapclear.Net;

/// <summary>
/// Error kind of a web call as the client sees it. Values 1 to 23 are context numbers callers show in their
/// error notices; 50 and up are set by the call framework and the transport.
/// </summary>
public enum ProtocolError
{
    None = 0,
    Err_VersionCheckFail = 1,
    Err_LoginFail = 2,
    Err_LoadServerDataFail = 3,
    Err_LoadServerStageFail = 4,
    Err_SaveServerDataFail = 5,
    Err_SaveWaitTimeOut = 6,
    Err_PurchaseSaveFail = 7,
    Err_ToFacebookSaveGuest = 8,
    Err_VerifyReceipt = 9,
    Err_HeartRequestFail = 10,
    Err_HeartSendFail = 11,
    Err_PurchaseItemFail = 20,
    Err_FriendFail = 21,
    Err_FriendRankFail = 22,
    Err_SupportFail = 23,
    Err_AlreadyRequest = 50,
    Err_NoLogin = 51,
    Err_NoGetVersion = 52,
    Err_ResponseFail = 53,
    Err_WWWErr = 100,
    Err_TimeOut = 101,
    Err_WWWXml = 102,
}
