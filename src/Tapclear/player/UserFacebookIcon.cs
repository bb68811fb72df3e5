using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Net;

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

    /// <summary>Longest user id that names a picture file.</summary>
    public const int MaxIdLength = 64;

    /// <summary>A stored picture older than this (device local time, seconds) is not read from its file.</summary>
    public const int ProfileFileMaxAge = CommonValue.TimeFriendProfileDownload - 1;

    /// <summary>The folder of the picture files, under the user's data folder.</summary>
    public const string PictureFolder = "pictures";

    /// <summary>True when the id may name a picture file and an address: ASCII letters and digits only, 1 to 64 of them.</summary>
    public static bool IsValidId(string? iconFacebook) =>
        !string.IsNullOrEmpty(iconFacebook) && iconFacebook.Length <= MaxIdLength && iconFacebook.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// File name of a user's picture. Ids come from the network, so only ids of ASCII letters and digits (at most
    /// 64) name a file; anything else is logged and gives the empty text.
    /// </summary>
    public static string GetIconFacebookPath(string iconFacebook)
    {
        if (!IsValidId(iconFacebook))
        {
            Debug.LogError("[UserFacebookIcon] Invalid id for a picture file:" + iconFacebook);
            return "";
        }
        return "f" + iconFacebook + ".jpg";
    }

    /// <summary>The full path of the picture file of the id in the pictures folder; empty for a refused id.</summary>
    public static string GetIconFacebookFile(string iconFacebook)
    {
        string name = GetIconFacebookPath(iconFacebook);
        return name.Length == 0 ? "" : Path.Combine(Application.PersistentDataPath, PictureFolder, name);
    }

    /// <summary>
    /// The picture of the user: the loaded one, else the stored file when it is fresh enough (read and decoded
    /// once); none when there is no entry, the file is too old, missing or not a picture.
    /// </summary>
    public EngineTexture? GetProfileTexture(string iconFacebook)
    {
        if (!m_facebookIcon.TryGetValue(iconFacebook, out FacebookIconInfo? info))
            return null;
        if (info.profileTexture != null)
            return info.profileTexture;
        if ((long)Help.GetUnixTimeNow() - info.profileTime > ProfileFileMaxAge)
            return null;
        string file = GetIconFacebookFile(iconFacebook);
        if (file.Length == 0 || !File.Exists(file))
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[UserFacebookIcon] Read failed:" + e.Message);
            return null;
        }
        EngineTexture? image = PlayerServices.pictures.Decode(bytes, "profile_" + iconFacebook);
        if (image == null)
            Debug.LogError("[UserFacebookIcon] Not a picture:" + iconFacebook);
        info.profileTexture = image;
        return image;
    }

    /// <summary>Starts the download of the user's picture unless it is loaded or being downloaded.</summary>
    public void RequestProfileTexture(string iconFacebook)
    {
        if (!IsValidId(iconFacebook))
        {
            Debug.LogError("[UserFacebookIcon] RequestProfileTexture refused id:" + iconFacebook);
            return;
        }
        if (!m_facebookIcon.TryGetValue(iconFacebook, out FacebookIconInfo? info))
        {
            info = new FacebookIconInfo(0);
            m_facebookIcon.Add(iconFacebook, info);
        }
        if (info.profileTexture != null || info.isRequestProfile)
            return;
        UserData? data = UserData.InstOrNull;
        string url = FacebookManager.GetProfileUrl(iconFacebook);
        if (data == null || !data.SceneObject.ActiveInHierarchy || url.Length == 0)
        {
            Debug.LogError("[UserFacebookIcon] RequestProfileTexture : no picture address or player data");
            return;
        }
        info.isRequestProfile = true;
        data.StartCoroutine(data.LoadProfile(url, iconFacebook, CallbackDownloadProfile));
    }

    /// <summary>
    /// The end of a picture download: a decoded picture is kept and its bytes stored in the picture file. A failed
    /// download keeps no picture (the default shows) and may be asked again later.
    /// </summary>
    public static void CallbackDownloadProfile(string iconFacebook, WebDownload download)
    {
        UserData? data = UserData.InstOrNull;
        if (data == null)
            return;
        UserFacebookIcon icons = data.facebookIcon;
        EngineTexture? image = null;
        if (download.error != null)
            Debug.LogError("[UserFacebookIcon] Download failed:" + iconFacebook + " " + download.error);
        else
        {
            byte[] bytes = download.bytes;
            image = PlayerServices.pictures.Decode(bytes, "profile_" + iconFacebook);
            if (image == null)
                Debug.LogError("[UserFacebookIcon] Download is not a picture:" + iconFacebook);
            else
                WriteFile(iconFacebook, bytes);
        }
        if (image == null)
        {
            if (icons.m_facebookIcon.TryGetValue(iconFacebook, out FacebookIconInfo? info))
                info.isRequestProfile = false;
            return;
        }
        icons.SetProfileTexture(iconFacebook, image);
        data.Save();
    }

    /// <summary>Writes the picture file through a temporary file, so a crash never leaves half a picture.</summary>
    private static void WriteFile(string iconFacebook, byte[] bytes)
    {
        string file = GetIconFacebookFile(iconFacebook);
        if (file.Length == 0)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temp = file + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[UserFacebookIcon] Write failed:" + e.Message);
        }
    }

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
        int n = UserFriend.ReadCount(PlayerPrefsNameCount, nameof(UserFacebookIcon));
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
