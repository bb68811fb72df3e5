/*
 * Keeps the player's on/off settings, which are stored on the device, beside run-only state that
 * is not. Load reads the settings through the field table and passes music and sound to the frame
 * service; Save writes the same table back. Reward notices are built as finished text when the
 * reward arrives, wait in a first-in first-out queue and are taken out one at a time. Reset clears
 * the run-only state and leaves the settings alone.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>
/// The player's settings (sound effects, music, vibration, terms accepted, rating done) and what lives only in
/// memory for the run: the level about to be played, its chosen and granted boosters, the level music variant and
/// the queue of reward notices.
/// </summary>
public sealed class UserStuff : IUserDataPart
{
    public const string PlayerPrefsNameTerms = "Stuff_Terms";
    public const string PlayerPrefsNameSfx = "Stuff_SfxOn";
    public const string PlayerPrefsNameBgm = "Stuff_BgmOn";
    public const string PlayerPrefsNameVibration = "Stuff_VibrationOn";
    public const string PlayerPrefsNameRate = "Stuff_Rate";

    /// <summary>
    /// The five settings are false until Load runs, because the "on" defaults are held by the field
    /// table and not by these fields.
    /// </summary>
    private bool m_sfxOn;
    private bool m_bgmOn;
    private bool m_vibrationOn;
    private bool m_terms;
    private bool m_rate;
    private int m_lastLevelNum;
    private int m_ingameBgmNum;
    /// <summary>
    /// Both booster arrays are indexed by the numeric value of ConsumeBoosterItemType, with Max as
    /// their length.
    /// </summary>
    private readonly bool[] m_lastBoosterItem = new bool[(int)GameValueKinds.ConsumeBoosterItemType.Max];
    private readonly int[] m_continueBoosterItem = new int[(int)GameValueKinds.ConsumeBoosterItemType.Max];
    private readonly Queue<string> m_noticeServerReward = new();

    /// <summary>
    /// The setters change memory only: storing takes a call to Save, and the sound itself is
    /// switched in Load.
    /// </summary>
    public bool sfxOn { get => m_sfxOn; set => m_sfxOn = value; }
    public bool bgmOn { get => m_bgmOn; set => m_bgmOn = value; }
    public bool vibrationOn { get => m_vibrationOn; set => m_vibrationOn = value; }
    public bool terms { get => m_terms; set => m_terms = value; }
    public bool rate { get => m_rate; set => m_rate = value; }
    public int lastLevelNum { get => m_lastLevelNum; set => m_lastLevelNum = value; }
    public int ingameBgmNum { get => m_ingameBgmNum; set => m_ingameBgmNum = value; }
    /// <summary>
    /// Callers get the live arrays and may write into them; Reset clears the same arrays in place,
    /// so a held reference stays valid.
    /// </summary>
    public bool[] lastBoosterItem => m_lastBoosterItem;
    public int[] continueBoosterItem => m_continueBoosterItem;

    public void Reset()
    {
        m_lastLevelNum = 0;
        m_ingameBgmNum = 0;
        Array.Clear(m_lastBoosterItem);
        Array.Clear(m_continueBoosterItem);
        m_noticeServerReward.Clear();
    }

    /// <summary>The stored settings in the order of the save; sound and vibration are on until switched off.</summary>
    private static readonly FieldTable<UserStuff> s_fields = new(nameof(UserStuff),
        StoredField<UserStuff>.Bool(PlayerPrefsNameTerms, null, p => p.m_terms, (p, v) => p.m_terms = v),
        StoredField<UserStuff>.Bool(PlayerPrefsNameSfx, null, p => p.m_sfxOn, (p, v) => p.m_sfxOn = v, true),
        StoredField<UserStuff>.Bool(PlayerPrefsNameBgm, null, p => p.m_bgmOn, (p, v) => p.m_bgmOn = v, true),
        StoredField<UserStuff>.Bool(PlayerPrefsNameVibration, null, p => p.m_vibrationOn, (p, v) => p.m_vibrationOn = v, true),
        StoredField<UserStuff>.Bool(PlayerPrefsNameRate, null, p => p.m_rate, (p, v) => p.m_rate = v));

    /// <summary>Reads the settings and switches the sound to them before anything plays.</summary>
    public void Load()
    {
        // The settings must be read first, or the sound would be switched to the fields' old
        // values.
        s_fields.Read(this);
        PlayerServices.frame.ApplySoundSettings(m_bgmOn, m_sfxOn);
    }

    public void Save() => s_fields.Save(this);

    /// <summary>
    /// Without a localization instance or a text for the key, the key itself is shown.
    /// </summary>
    private static string GetText(string key) => ExLocalization.Inst?.GetString(key) ?? key;

    private static string Format(string format, params object[] args)
    {
        // The format is localized text, so a malformed one, such as "{2}" with two arguments, must
        // not stop a reward notice; it is shown unfilled instead.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>One line of a reward notice: the item's name and its count.</summary>
    public string GetStringRewardItemCount(ItemInfo itemInfo)
    {
        string name = GetText(CommonValue.GetItemNameKey(itemInfo.itemCategory, itemInfo.itemIndex));
        // Unlimited-heart time has a text of its own; both texts receive the name as {0} and the
        // count as {1}.
        string key = itemInfo.itemCategory == CommonValue.ItemCategory.HeartNoLimitTime ? "247" : "246";
        return Format(GetText(key), name, itemInfo.itemCount);
    }

    public void AddNoticeRewardItem(CommonValue.ServerRewardType type, List<ItemInfo> itemList)
    {
        // The unsigned cast lets one comparison reject both ends: a negative type becomes a huge
        // number and fails like one past the table.
        if ((uint)type >= (uint)CommonValue.ServerRewardStringKey.Length)
        {
            Debug.LogError("[UserStuff] AddNoticeRewardItem Invalid ServerRewardType:" + type);
            return;
        }
        var lines = new System.Text.StringBuilder();
        for (int i = 0; i < itemList.Count; i++)
            lines.Append(i == 0 ? "" : ", ").Append(GetStringRewardItemCount(itemList[i]));
        // The joined items go in as an argument, so braces in an item's name are not read as
        // placeholders. An empty item list still queues a notice.
        m_noticeServerReward.Enqueue(Format(GetText(CommonValue.ServerRewardStringKey[(int)type]), lines.ToString()));
    }

    /// <summary>
    /// An empty string means that nothing is waiting; HasNoticeRewardItem tells this without
    /// removing a notice.
    /// </summary>
    public string GetAndRemoveNoticeRewardItem() => m_noticeServerReward.Count > 0 ? m_noticeServerReward.Dequeue() : "";

    public bool HasNoticeRewardItem() => m_noticeServerReward.Count > 0;
}
