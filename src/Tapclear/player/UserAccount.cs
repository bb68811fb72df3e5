using System.Runtime.InteropServices;
using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>
/// The identity the game logs in with: the login type, the installation's device id, the game-services id, the
/// member number the back end gave, the registered account id and the device model.
/// </summary>
public sealed class UserAccount : IUserDataPart
{
    public enum LoginType
    {
        None = 0,
        Device = 1,
        Max = 2,
    }

    public delegate void CallbackPlatformAuth(bool success);

    public const string PlayerPrefsNameLoginType = "Account_LoginType";
    public const string PlayerPrefsNameMemberNo = "Account_MemberNo";

    /// <summary>Key of the installation's random device id, made once and kept.</summary>
    public const string PlayerPrefsNameDeviceId = "Account_DeviceId";

    /// <summary>
    /// The platform's game-services sign-in: it answers once with true or false. The desktop has no such service,
    /// so by default it answers false at once.
    /// </summary>
    public static Action<Action<bool>> platformSignIn { get; set; } = static answer => answer(false);

    private LoginType m_loginType = LoginType.None;
    private string m_deviceID = "";
    private string m_platformID = "";
    private bool m_isPlatformAuth;
    private readonly SecIntTime m_memberNo = new();
    private string m_accountId = "";
    private string m_deviceName = "";

    public LoginType loginType
    {
        get
        {
            if (m_loginType == LoginType.None)
                m_loginType = LoginType.Device;
            return m_loginType;
        }
    }

    /// <summary>The installation's unique id: a random id made on the first run and kept in the preferences.</summary>
    public string deviceID
    {
        get
        {
            if (m_deviceID.Length > 0)
                return m_deviceID;
            string stored = SecurityPlayerPrefs.GetString(PlayerPrefsNameDeviceId, "");
            if (!IsDeviceIdText(stored))
            {
                stored = Guid.NewGuid().ToString("N");
                SecurityPlayerPrefs.SetString(PlayerPrefsNameDeviceId, stored);
                // Kept at once: an id lost to an early quit would make a second account for this installation.
                SecurityPlayerPrefs.Save();
            }
            m_deviceID = stored;
            return m_deviceID;
        }
    }

    private static bool IsDeviceIdText(string text)
    {
        if (text.Length != 32)
            return false;
        foreach (char ch in text)
            if (!char.IsAsciiHexDigitLower(ch))
                return false;
        return true;
    }

    public string platformID
    {
        get
        {
            if (!m_isPlatformAuth)
            {
                Debug.Log("[UserAccount] platformID before Auth");
                return "";
            }
            return m_platformID;
        }
    }

    public bool isPlatformAuth => m_isPlatformAuth;

    public uint memberNo
    {
        get => unchecked((uint)m_memberNo.Data);
        set => m_memberNo.Data = unchecked((int)value);
    }

    public string accountId
    {
        get => m_accountId;
        set => m_accountId = value ?? "";
    }

    public bool isAccountRegister => m_accountId.Length > 0;

    public string deviceName
    {
        get
        {
            if (m_deviceName.Length == 0)
                m_deviceName = "Desktop " + RuntimeInformation.OSArchitecture;
            return m_deviceName;
        }
    }

    /// <summary>Signs in to the platform's game services once per run; a second call never calls back.</summary>
    public void DoPlatformAuth(CallbackPlatformAuth? callback)
    {
        if (m_isPlatformAuth)
            return;
        platformSignIn(result =>
        {
            if (m_isPlatformAuth)
                return;
            m_isPlatformAuth = true;
            callback?.Invoke(result);
        });
    }

    public void Reset()
    {
        m_loginType = LoginType.None;
        m_memberNo.Data = 0;
        m_deviceID = "";
        m_accountId = "";
    }

    /// <summary>The stored fields in the order of the save; an unknown login type loads as none.</summary>
    private static readonly FieldTable<UserAccount> s_fields = new(nameof(UserAccount),
        StoredField<UserAccount>.Int(PlayerPrefsNameLoginType, null, p => (int)p.m_loginType, (p, v) => p.m_loginType = (LoginType)v,
            (int)LoginType.None, 0, (int)LoginType.Max - 1),
        StoredField<UserAccount>.Int(PlayerPrefsNameMemberNo, null, p => p.m_memberNo.Data, (p, v) => p.m_memberNo.Data = v));

    public void Load() => s_fields.Read(this);

    public void Save() => s_fields.Save(this);
}
