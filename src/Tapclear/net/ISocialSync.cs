namespace Tapclear.Net;

/// <summary>One friend as the friend-info call hands it to the player data.</summary>
public readonly record struct SocialFriend(int nid, string nickName, string facebookId);

/// <summary>
/// What the social-link and friend-info calls read from and write into the player data; the player-data root
/// implements it beside <see cref="IUserDataSync"/>.
/// </summary>
public interface ISocialSync
{
    /// <summary>The signed-in social-network user id (sent as "fid").</summary>
    string socialUserId { get; }

    /// <summary>The signed-in user's friend ids, in list order (sent as "fri[0]", "fri[1]", ...).</summary>
    IReadOnlyList<string> socialFriendIds { get; }

    /// <summary>Replaces the friends who play with the call's answer.</summary>
    void InitFriendList(IReadOnlyList<SocialFriend> friends);
}
