namespace Tapclear.Net;

/// <summary>The result of every game-server request: normally the reply's first byte; 0-3 are also the client's own.</summary>
public enum RetCode
{
    kInvalid = 0,
    kSuccess = 1,
    kNotConnect = 2,
    kNotLogin = 3,
    kErrInvalidUser = 4,
    kErrQueryDB = 5,
    kErrPacket = 6,
    kErrServerEmpty = 7,
    kErrQuerySend = 8,
    kErrHack = 9,
    kErrTeamSessionNull = 10,
    kErrTeamError = 11,
    kErrTeamMemberFull = 12,
    kErrTeamNoSuitable = 13,
    kErrTeamAskHeartTimeError = 14,
    kErrTeamMemberError = 15,
    kNotRankDate = 16,
    kErrRank = 17,
    kErrTeamDeleted = 18,
    kErrLobbyChattingTooMany = 19,
    kErrLobbyChattingInvalidItem = 20,
    kErrChattingChannelNull = 21,
    kErrUnknown = 99,
}

/// <summary>The game server's login result byte.</summary>
public enum LoginRetCode
{
    kInvalid = 0,
    kSuccess = 1,
    kNotConnect = 2,
    kAlreadyConnected = 3,
    kInvalidToJoin = 4,
    kInitUserFailDBError = 5,
    kBlockedUser = 6,
    kVersionError = 7,
    kLoginError = 8,
    kDBError = 9,
}
