using System.Collections;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>The player data's social sign-in, its friends for the web calls and the profile-picture download.</summary>
public sealed partial class UserData
{
    public delegate void CallbackFacebookLogin(bool success);

    public delegate void CallbackDownloadProfile(string iconFacebook, WebDownload download);

    /// <summary>How long the sign-in waits for the social adapter to be initialised (real time).</summary>
    public const float FacebookInitSeconds = 10f;

    private CallbackFacebookLogin? m_callbackFacebookLogin;

    /// <summary>A sign-in is waiting for the social adapter's answer.</summary>
    public bool isFacebookLoginPending => m_callbackFacebookLogin != null;

    /// <summary>
    /// Signs in with the social network. While another sign-in is pending the request is refused and its
    /// callback gets false at once, so every caller hears back exactly once.
    /// </summary>
    public void LoginFacebook(CallbackFacebookLogin? callback)
    {
        if (m_callbackFacebookLogin != null)
        {
            Debug.LogError("[UserData] LoginFacebook Already Callback");
            callback?.Invoke(false);
            return;
        }
        StartCoroutine(CoInitFacebookAndLogin(callback));
    }

    public IEnumerator CoInitFacebookAndLogin(CallbackFacebookLogin? callback)
    {
        // A caller without a callback still holds the pending slot until the answer.
        m_callbackFacebookLogin = callback ?? (_ => { });
        FacebookManager? facebook = FacebookManager.Inst;
        if (facebook == null)
        {
            Debug.LogError("[UserData] LoginFacebook : no FacebookManager");
            OnCallbackFacebookManagerLogin(false);
            yield break;
        }
        if (!facebook.isInit)
        {
            facebook.Init();
            double deadline = GameClock.RealtimeAsDouble + FacebookInitSeconds;
            while (GameClock.RealtimeAsDouble < deadline && !facebook.isInit)
                yield return null;
        }
        facebook.LoginFacebook(result => OnCallbackFacebookManagerLogin(result == 1));
    }

    public void OnCallbackFacebookManagerLogin(bool ok)
    {
        Debug.Log("[FB] OnCallbackFacebookLogin " + ok + "/" + (FacebookManager.Inst?.facebookUniqueId ?? ""));
        CallbackFacebookLogin? callback = m_callbackFacebookLogin;
        m_callbackFacebookLogin = null;
        callback?.Invoke(ok);
    }

    /// <summary>
    /// Downloads a picture (only from hosts on the server settings' allow-list, within the download's size and
    /// time limits) and hands the finished download to the callback.
    /// </summary>
    public IEnumerator LoadProfile(string url, string iconFacebook, CallbackDownloadProfile callback)
    {
        Func<Uri, bool> allowed = NetworkManager.HasInst ? NetworkManager.Inst.DownloadCheck() : _ => false;
        using WebDownload download = WebDownload.Get(url, allowed);
        yield return download.Wait();
        callback(iconFacebook, download);
    }

    // ---- what the social calls use -------------------------------------------------------------------------

    public string socialUserId => FacebookManager.Inst?.facebookUniqueId ?? "";

    public IReadOnlyList<string> socialFriendIds =>
        FacebookManager.Inst?.friendList.Select(f => f.id).ToList() ?? (IReadOnlyList<string>)[];

    public void InitFriendList(IReadOnlyList<SocialFriend> friends)
    {
        m_friend.InitFriendList(friends.Select(f => new FriendInfo(f.nid, f.nickName, f.facebookId)).ToList());
        RequestFriendPictures();
    }

    /// <summary>
    /// Starts the downloads of the linked account's and the friends' pictures that are neither loaded in this run
    /// nor stored fresh on the device, so the ranking rows can show them.
    /// </summary>
    public void RequestFriendPictures()
    {
        if (m_friend.isFacebookId)
            RequestPicture(m_friend.facebookId);
        foreach (FriendInfo f in m_friend.facebookFriendList.Values)
            RequestPicture(f.facebookId);
    }

    private void RequestPicture(string id)
    {
        if (UserFacebookIcon.IsValidId(id) && m_facebookIcon.GetProfileTexture(id) == null)
            m_facebookIcon.RequestProfileTexture(id);
    }
}
