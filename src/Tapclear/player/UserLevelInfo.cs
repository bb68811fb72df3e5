/*
 * Keeps the player's level, the time that level last changed, the nickname and the country number,
 * and carries them between memory, the local save, the upload and the back end's XML. Changes made
 * in play go through the Update methods, which set the shared changed mark; SaveToServer writes
 * the fields when BeginUpload, asked on that mark, says so. The country is not set by callers:
 * reading countryCode or saving may decide it once GeoData has an answer. Load, Save and
 * SaveToServer share the s_fields table, while LoadFromServer and Copy assign the values
 * themselves and then restore the mark.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>How far the player has come and what others see: the highest cleared level, the nickname and the country.</summary>
public sealed class UserLevelInfo : IUserDataPart, IServerSyncPart
{
    public const string PlayerPrefsNameCountryCodeNum = "Lv_CountryCodeNum";
    public const string PlayerPrefsNameClearLevelNum = "Lv_ClearLevelNum";
    public const string PlayerPrefsNameClearUpdateTime = "Lv_ClearUpdateTime";
    public const string PlayerPrefsNameNickName = "Lv_NickName";
    public const string PlayerPrefsNameModified = "Lv_Modified";

    /// <summary>Text key of country number 0; country n's name has the key 3000 + n.</summary>
    public const int CountyNameStringKey = 3000;

    /// <summary>
    /// The position in this array is the stored and uploaded country number, so new codes belong at
    /// the end; inserting or reordering would change the country of existing saves. "JP" is 2, and
    /// its name key is 3000 + 2 = 3002. Its length also bounds the numbers accepted on loading. It
    /// must stay declared above s_fields, whose initializer reads that length, because static
    /// initializers run in textual order.
    /// </summary>
    public static readonly string[] CountryCodeText =
    [
        "",
        "US", "JP", "GB", "CA", "DE", "AU", "FR", "IT", "RU", "CH",
        "AE", "NO", "SE", "BR", "KR", "MX", "DK", "NL", "ES", "AT",
        "ZA", "BE", "KW", "SG", "SA", "NZ", "TR", "MY", "TH", "IE",
        "CL", "ID", "PL", "QA", "CZ", "PT", "IL", "RO", "IN", "PH",
        "FI", "GR", "TW", "AR", "HU", "CO", "SK", "PE", "LU", "KZ",
    ];

    private readonly SecInt m_countryCodeNum = new();
    private readonly SecInt m_clearLevelNum = new();
    private readonly SecIntTime m_clearUpdateTime = new();
    private string m_nickName = "";
    private readonly ModifiedMark m_modified = new();

    /// <summary>
    /// Reading this can change state: it may settle the country and set the changed mark.
    /// </summary>
    public int countryCode
    {
        get
        {
            UpdateCountryCodeNum();
            return m_countryCodeNum.Data;
        }
    }

    public int clearLevelNum => m_clearLevelNum.Data;
    public int clearUpdateTime => m_clearUpdateTime.Data;
    public string nickName => m_nickName;
    public bool isNoNickName => m_nickName.Length == 0;

    /// <summary>Decides the country once, on the first read or save after the lookup answered.</summary>
    public void UpdateCountryCodeNum()
    {
        GeoData? geo = GeoData.Inst;
        if (m_countryCodeNum.Data != 0 || geo == null || !geo.isEnabled)
            return;
        string code = geo.countryCode.ToUpperInvariant();
        for (int i = 0; i < CountryCodeText.Length; i++)
        {
            if (CountryCodeText[i] == code)
            {
                m_countryCodeNum.Data = i;
                SetModified();
                break;
            }
        }
        // Still 0 after the search means the code gave no usable position, so the country falls
        // back to 1, "US". A nonzero number also stops later calls from searching again.
        if (m_countryCodeNum.Data == 0)
        {
            m_countryCodeNum.Data = 1;
            SetModified();
        }
    }

    public static string GetCountyNameStringKey(int idx) => Const.StringKey(CountyNameStringKey + idx);

    public string GetCountryCodeNameText()
    {
        // Reads the field directly, so unlike countryCode it does not trigger the decision and
        // gives the fallback text while the number is 0.
        int n = m_countryCodeNum.Data;
        return n > 0 && n < CountryCodeText.Length ? CountryCodeText[n] : "";
    }

    public void UpdateClearLevelNum(int add)
    {
        int old = m_clearLevelNum.Data;
        // Adds in long so a large step cannot wrap before the clamp. With 98 stored, a maximum of
        // 100 and add 5, the sum 103 becomes 100, and the time is stamped because 98 changed.
        long value = (long)old + add;
        int max = CSVManager.Inst.GetLevelNumMax();
        if (value > max)
            value = max;
        else if (value < 0)
            value = 0;
        m_clearLevelNum.Data = (int)value;
        if (m_clearLevelNum.Data != old)
            m_clearUpdateTime.Data = UserData.NowUtc();
        SetModified();
    }

    public void UpdateNickName(string nickName)
    {
        m_nickName = nickName ?? "";
        SetModified();
    }

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();

    /// <summary>
    /// Which clearing runs depends on the type of the reference: through IServerSyncPart it is
    /// ClearIfSent, through the class itself the plain Clear.
    /// </summary>
    void IServerSyncPart.SetModifiedFalse() => m_modified.ClearIfSent();

    public void Reset()
    {
        m_countryCodeNum.Data = 0;
        m_clearLevelNum.Data = 0;
        m_clearUpdateTime.Data = 0;
        m_nickName = "";
        m_modified.Restore(false);
    }

    /// <summary>The stored fields in the order of the save and of the upload; an unknown country loads as none.</summary>
    private static readonly FieldTable<UserLevelInfo> s_fields = new(nameof(UserLevelInfo),
        StoredField<UserLevelInfo>.Int(PlayerPrefsNameCountryCodeNum, "lv_countryCodeNum",
            p => p.m_countryCodeNum.Data, (p, v) => p.m_countryCodeNum.Data = v, 0, 0, CountryCodeText.Length - 1),
        StoredField<UserLevelInfo>.Int(PlayerPrefsNameClearLevelNum, "lv_clearLevelNum",
            p => p.m_clearLevelNum.Data, (p, v) => p.m_clearLevelNum.Data = v, 0, 0, SecInt.MaxValue),
        StoredField<UserLevelInfo>.Int(PlayerPrefsNameClearUpdateTime, "lv_clearUpdateTime",
            p => p.m_clearUpdateTime.Data, (p, v) => p.m_clearUpdateTime.Data = v),
        StoredField<UserLevelInfo>.Text(PlayerPrefsNameNickName, "lv_nickName", p => p.m_nickName, (p, v) => p.m_nickName = v),
        StoredField<UserLevelInfo>.Bool(PlayerPrefsNameModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.Restore(v)));

    public void Load() => s_fields.Read(this);

    public void Save()
    {
        // Settled before the table is written, so a freshly decided country and its changed mark
        // go into this same save.
        UpdateCountryCodeNum();
        s_fields.Save(this);
    }

    public void SaveToServer(Post message)
    {
        if (m_modified.BeginUpload(message, "levelinfo", "[SaveToServer] UserLevelInfo!!"))
            s_fields.Upload(this, message);
    }

    /// <summary>Takes the back end's copy; a missing or out-of-range number rejects the element.</summary>
    public bool LoadFromServer(XmlNode? node)
    {
        XmlNode? data = UserDataXml.GetData(node, "data/levelinfo", nameof(UserLevelInfo));
        if (data == null)
            return false;
        const string c = nameof(UserLevelInfo);
        // The three numbers are parsed into locals first, so a rejected element leaves the present
        // values untouched.
        if (!UserDataXml.TryReadInt(data, "countryCodeNum", 0, CountryCodeText.Length - 1, c, out int country)
            || !UserDataXml.TryReadInt(data, "clearLevelNum", 0, SecInt.MaxValue, c, out int level)
            || !UserDataXml.TryReadInt(data, "clearUpdateTime", 0, int.MaxValue, c, out int time))
            return false;
        m_countryCodeNum.Data = country;
        m_clearLevelNum.Data = level;
        m_clearUpdateTime.Data = time;
        m_nickName = UserDataXml.ReadText(data, "nickName");
        m_modified.Restore(false);
        return true;
    }

    public void Copy(UserLevelInfo data)
    {
        // The property may decide the source's country and mark the source as changed, so the
        // source's mark is read last, below.
        m_countryCodeNum.Data = data.countryCode;
        m_clearLevelNum.Data = data.clearLevelNum;
        m_clearUpdateTime.Data = data.clearUpdateTime;
        m_nickName = data.nickName;
        m_modified.Restore(data.IsModified());
    }
}
