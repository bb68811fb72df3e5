namespace Tapclear.Net;

/// <summary>
/// Result codes of the web back end ("response/code"). Negative codes are errors, 0 is success, the positive
/// codes are outcomes some calls act on.
/// </summary>
public static class ResponseCode
{
    public const int CommonErrorMin = -99;
    public const int NoMatchAccountPw = -18;
    public const int NoMatchAccountId = -17;
    public const int AlreadyExistAccountId = -16;
    public const int EmptyAccountId = -15;
    public const int InvalidAccountId = -14;
    public const int RankingErrorResult = -13;
    public const int InvalidTeamId = -12;
    public const int RankingInvalidDate = -11;
    public const int SessionDisconnected = -10;
    public const int DBEmpty = -9;
    public const int DBAlreadyExist = -8;
    public const int QueryFailed = -7;
    public const int EncryptionError = -6;
    public const int ParamsMismatch = -5;
    public const int ParamsCountMismatch = -4;
    public const int ExistedID = -3;
    public const int InvalidID = -2;
    public const int InvalidParams = -1;
    public const int Success = 0;
    public const int Join = 1;
    public const int DiffVersionNum = 2;
    public const int DiffTimeStamp = 3;
    public const int InvalidMarketCode = 4;
    public const int InvalidInAppItem = 5;
    public const int InvalidPurchaseItem = 6;
    public const int InvalidUserAccount = 7;
    public const int BlockedUser = 8;

    /// <summary>True for the codes the transport itself records as a failed answer (-98 to -1).</summary>
    public static bool IsTransportError(int code) => code >= CommonErrorMin + 1 && code <= InvalidParams;
}
