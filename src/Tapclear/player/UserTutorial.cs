/*
 * Remembers seen tutorials as bits of one integer and keeps it in step with the local save and the
 * back end. Callers pass a tutorial subtype, which GetConvertType turns into an index into
 * HexValue, whose entry is the bit to test or change. A real change sets the modified mark,
 * SaveToServer asks that mark whether to upload, and LoadFromServer replaces the bits and clears
 * it.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>Which new-content tutorials the player has seen, as one bit set.</summary>
public sealed class UserTutorial : IUserDataPart, IServerSyncPart
{
    /// <summary>
    /// Each value from 0 to 15 is an index into HexValue, so both must grow together and Max must
    /// stay equal to the table's length.
    /// </summary>
    public enum TutorialNewContentType
    {
        None = -1,
        StarChest = 0, PobbleChest = 1, StarRanking = 2, TeamRanking = 3, TeamChest = 4, PobbleAssist = 5,
        TumboGift = 6, DailyQuest = 7, DailyBonus = 8, Team = 9, StarChestReward = 10, StartLevel02 = 11,
        StartLevel03 = 12, StartLevel04 = 13, StartLevel05 = 14, StartLevel06 = 15,
        Max = 16,
    }

    public const string PlayerPrefsName_ShowTutorial = "TutorialData_ShowTutorial";
    public const string PlayerPrefsName_Modified = "TutorialData_Modifed";

    /// <summary>The bit of each tutorial; 2048 is not used.</summary>
    public static readonly int[] HexValue =
        [1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 4096, 8192, 16384, 32768, 65536];

    private int m_showTutorial;
    private readonly ModifiedMark m_modified = new();

    public int showTutorial => m_showTutorial;

    public static TutorialNewContentType GetConvertType(TutorialKinds.NewContentSub2Type tutorialSubType)
    {
        // Subtypes are numbered from 1000: 1007 gives 7, DailyQuest, while 999 and 1016 fall
        // outside and give None.
        int v = (int)tutorialSubType - 1000;
        return v >= 0 && v < (int)TutorialNewContentType.Max ? (TutorialNewContentType)v : TutorialNewContentType.None;
    }

    public static bool IsValid(TutorialNewContentType type) =>
        type != TutorialNewContentType.None && type != TutorialNewContentType.Max && (int)type >= 0 && type < TutorialNewContentType.Max;

    public bool GetData(TutorialKinds.NewContentSub2Type tutorialSubType)
    {
        TutorialNewContentType type = GetConvertType(tutorialSubType);
        // A subtype without a tutorial here reads as not seen, and the validity check also guards
        // the table index.
        return IsValid(type) && (m_showTutorial & HexValue[(int)type]) != 0;
    }

    public void SetData(TutorialKinds.NewContentSub2Type tutorialSubType, bool value)
    {
        TutorialNewContentType type = GetConvertType(tutorialSubType);
        if (!IsValid(type))
            return;
        int before = m_showTutorial;
        // The bit must come from the table and not from a shift by the index: StartLevel02 is 11
        // but uses 4096, as 2048 is skipped.
        int bit = HexValue[(int)type];
        // With 5 stored and bit 4, false gives 1 and true leaves 5; in the second case nothing
        // changed, so no mark is set.
        m_showTutorial = value ? before | bit : before & ~bit;
        if (m_showTutorial != before)
            SetModified();
    }

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();

    /// <summary>
    /// Calls through IServerSyncPart land here, while calls on the class itself use the
    /// unconditional Clear, so the type of the variable decides which one runs.
    /// </summary>
    void IServerSyncPart.SetModifiedFalse() => m_modified.ClearIfSent();

    public void Reset()
    {
        m_showTutorial = 0;
        m_modified.Restore(false);
    }

    /// <summary>The stored fields in the order of the save and of the upload.</summary>
    private static readonly FieldTable<UserTutorial> s_fields = new(nameof(UserTutorial),
        StoredField<UserTutorial>.Int(PlayerPrefsName_ShowTutorial, "tu_show", p => p.m_showTutorial, (p, v) => p.m_showTutorial = v),
        StoredField<UserTutorial>.Bool(PlayerPrefsName_Modified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.Restore(v)));

    public void Load() => s_fields.Read(this);

    public void Save() => s_fields.Save(this);

    public void SaveToServer(Post message)
    {
        // When BeginUpload returns false, no tutorial field is added to the message.
        if (m_modified.BeginUpload(message, "tutorial", null))
            s_fields.Upload(this, message);
    }

    /// <summary>Takes the back end's bit set; a missing or negative "show" rejects the element.</summary>
    public bool LoadFromServer(XmlNode? node)
    {
        XmlNode? data = UserDataXml.GetData(node, "data/tutorial", nameof(UserTutorial));
        if (data == null)
            return false;
        if (!UserDataXml.TryReadInt(data, "show", 0, int.MaxValue, nameof(UserTutorial), out int show))
            return false;
        // The back end's set replaces the local one without merging: 5 here and 1 there leaves 1.
        // With no difference left to send, the mark is then cleared.
        m_showTutorial = show;
        m_modified.Restore(false);
        return true;
    }

    public void Copy(UserTutorial data)
    {
        m_showTutorial = data.m_showTutorial;
        // The mark is copied with the bits, so a change not yet uploaded remains marked in the
        // copy.
        m_modified.Restore(data.IsModified());
    }
}
