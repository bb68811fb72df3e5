using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Linking the social account from a ranking view (the ranking page's friends tab, the level's friends strip): only
/// while logged in to the back end and not yet linked, the platform sign-in under the loading popup, then the
/// link saved to the back end; the view asks for the friends once the save succeeds.
/// </summary>
public static class SocialLinkFlow
{
    /// <summary>Starts the sign-in; the view's completion gets whether it succeeded.</summary>
    public static void Connect(string logTag, UserData.CallbackFacebookLogin onSignedIn)
    {
        if (!ProtocolManager.HasInst || !ProtocolManager.Inst.isLogin)
        {
            PopupManager.Inst?.AddNotice(PageRank.KeyNotLoggedIn, null, false);
            return;
        }
        if (UserData.InstOrNull is not { } user)
            return;
        if (user.isFacebookId)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}] Error Logic, isFacebook=true '{1}'", logTag, user.@friend.facebookId));
            return;
        }
        PopupManager.Inst?.AddLoading();
        user.LoginFacebook(onSignedIn);
    }

    /// <summary>After the sign-in: closes the loading popup and, signed in, saves the link on the view's own task.</summary>
    public static void SignedIn(string logTag, bool ok, Component view, ProtocolManager.Callback onSaved)
    {
        PopupManager.Inst?.CloseLoading();
        if (!ok || UserData.InstOrNull is not { } user)
            return;
        string signedIn = FacebookManager.Inst?.facebookUniqueId ?? "";
        if (user.isFacebookId)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}] Error Logic, isFacebook=true '{1}' '{2}'", logTag, user.@friend.facebookId, signedIn));
            return;
        }
        if (signedIn.Length == 0)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}] FacebookManager.Inst.facebookUniqueId == '{1}'", logTag, signedIn));
        if (ProtocolManager.HasInst)
            view.StartCoroutine(ProtocolManager.Inst.SaveFacebook(onSaved));
    }
}
