using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Player;

/// <summary>One cached profile picture: when it was stored and, once loaded, the image.</summary>
public sealed class FacebookIconInfo
{
    public int profileTime;
    public EngineTexture? profileTexture;
    public bool isRequestProfile;

    public FacebookIconInfo(int profileTime) => this.profileTime = profileTime;
}

/// <summary>The friends' profile pictures by social-network user id, with the time each was stored.</summary>
public sealed class UserFacebookIcon : IUserDataPart
{
    public const string PlayerPrefsNameCount = "FacebookIconCount";
    public const string PlayerPrefsNameId = "FacebookIcon{0:00}_id";
    public const string PlayerPrefsNameProfileTime = "FacebookIcon{0:00}_profiletime";

    private readonly OrderedDictionary<string, FacebookIconInfo> m_facebookIcon = new(StringComparer.Ordinal);

    public OrderedDictionary<string, FacebookIconInfo> facebookIcon => m_facebookIcon;

    /// <summary>
    /// File name of a user's picture. Ids come from the network, so only plain digit ids name a file; anything
    /// else is logged and gives the empty text.
    /// </summary>
    public static string GetIconFacebookPath(string iconFacebook)
    {
        if (string.IsNullOrEmpty(iconFacebook) || iconFacebook.Length > 32 || !iconFacebook.All(char.IsAsciiDigit))
        {
            Debug.LogError("[UserFacebookIcon] Invalid id for a picture file:" + iconFacebook);
            return "";
        }
        return "f" + iconFacebook + ".jpg";
    }

    /// <summary>The loaded picture of the user, or none.</summary>
    public EngineTexture? GetProfileTexture(string iconFacebook) =>
        m_facebookIcon.TryGetValue(iconFacebook, out FacebookIconInfo? info) ? info.profileTexture : null;

    public void SetProfileTexture(string iconFacebook, EngineTexture? image)
    {
        if (!m_facebookIcon.TryGetValue(iconFacebook, out FacebookIconInfo? info))
        {
            info = new FacebookIconInfo(0);
            m_facebookIcon.Add(iconFacebook, info);
        }
        info.profileTime = Help.GetUnixTimeNow();
        info.profileTexture = image;
        info.isRequestProfile = false;
    }

    public void Reset() => m_facebookIcon.Clear();

    public void Load()
    {
        m_facebookIcon.Clear();
        int n = SecurityPlayerPrefs.GetInt(PlayerPrefsNameCount, 0);
        for (int i = 0; i < n; i++)
        {
            string id = SecurityPlayerPrefs.GetString(UserDataXml.Key(PlayerPrefsNameId, i), "");
            int time = SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsNameProfileTime, i), 0);
            if (m_facebookIcon.ContainsKey(id))
                continue;
            Debug.Log("[debug] ----------------- Add(" + id + ")");
            m_facebookIcon.Add(id, new FacebookIconInfo(time));
        }
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserFacebookIcon));
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameCount, m_facebookIcon.Count);
        int i = 0;
        foreach (KeyValuePair<string, FacebookIconInfo> kv in m_facebookIcon)
        {
            SecurityPlayerPrefs.SetString(UserDataXml.Key(PlayerPrefsNameId, i), kv.Key);
            SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsNameProfileTime, i), kv.Value.profileTime);
            i++;
        }
        SecurityPlayerPrefs.EndSave();
    }
}
