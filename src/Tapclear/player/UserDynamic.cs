using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// The fast-changing numbers of the player: coins, hearts with their refill timer, the end of unlimited hearts, the
/// losses in a row, the progress of the step-by-step tutorials and the once-only store packages bought.
/// </summary>
public sealed class UserDynamic : IUserDataPart, IServerSyncPart
{
    public const string PlayerPrefsNameCoin = "Dyn_Coin";
    public const string PlayerPrefsNameHeart = "Dyn_Heart";
    public const string PlayerPrefsNameHeartCharge = "Dyn_HeartCharge";
    public const string PlayerPrefsNameHeartNoLimit = "Dyn_HeartNoLimit";
    public const string PlayerPrefsNameLoseCount = "Dyn_LoseCount";
    public const string PlayerPrefsNameTutorialLobby = "Dyn_TutorialLobby";
    public const string PlayerPrefsNameTutorialGame = "Dyn_TutorialGame";
    public const string PlayerPrefsNameInAppPurchase = "Dyn_InAppPurchase";
    public const string PlayerPrefsNameModified = "Dyn_Modified";

    /// <summary>The packages that may be bought only once; bit i of the bit set belongs to entry i.</summary>
    public static readonly CSVInAppPurchaseInfo.Key[] PurchaseOnce_InAppKeyList = [CSVInAppPurchaseInfo.Key.Package01];

    private readonly SecInt m_coin = new();
    private readonly SecInt m_heart = new();
    private readonly SecIntTime m_heartChargeStartTime = new();
    private readonly SecIntTime m_heartNoLimitEndTime = new();
    private readonly SecInt m_loseCount = new();
    private readonly SecInt m_tutorialLobby = new();
    private readonly SecInt m_tutorialGame = new();
    private readonly SecInt m_inAppPurchase = new();
    private readonly ModifiedMark m_modified = new();

    public int coin => m_coin.Data;

    /// <summary>The hearts, after the refill of the time passed.</summary>
    public int heart
    {
        get
        {
            UpdateHeartCharge();
            return m_heart.Data;
        }
        set => m_heart.Data = Math.Min(value, CommonValue.HeartMax);
    }

    public bool isHeartNoLimit
    {
        get
        {
            int end = m_heartNoLimitEndTime.Data;
            return end != 0 && UserData.NowUtc() < end;
        }
    }

    public int heartChargeStartTime => m_heartChargeStartTime.Data;
    public int heartNoLimitEndTime => m_heartNoLimitEndTime.Data;
    public int loseCount => m_loseCount.Data;
    public int tutorialLobby => m_tutorialLobby.Data;
    public int tutorialGame => m_tutorialGame.Data;
    public int inAppPurchase => m_inAppPurchase.Data;

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();

    /// <summary>After a successful upload: cleared only when nothing changed since the upload was built.</summary>
    void IServerSyncPart.SetModifiedFalse() => m_modified.ClearIfSent();

    private void Changed(bool byServer)
    {
        if (!byServer)
            SetModified();
    }

    public void UpdateCoin(int add, bool byServer)
    {
        long value = (long)m_coin.Data + add;
        m_coin.Data = (int)Math.Clamp(value, 0, SecInt.MaxValue);
        Changed(byServer);
    }

    /// <summary>Adds the hearts of every whole refill period passed since the timer's start, up to the cap.</summary>
    public void UpdateHeartCharge()
    {
        int hearts = m_heart.Data;
        if (hearts > CommonValue.HeartMax - 1)
            return;
        long elapsed = (long)UserData.NowUtc() - m_heartChargeStartTime.Data;
        if (elapsed < CommonValue.HeartChargeTime)
            return;
        long n = elapsed / CommonValue.HeartChargeTime;
        m_heart.Data = (int)Math.Min(hearts + n, CommonValue.HeartMax);
        // The part of a period already elapsed stays counted, even when the hearts reached the cap.
        m_heartChargeStartTime.Data = (int)(m_heartChargeStartTime.Data + n * CommonValue.HeartChargeTime);
        SetModified();
    }

    public void UpdateHeart(int count, bool byServer)
    {
        UpdateHeartCharge();
        int now = UserData.NowUtc();
        int hearts = m_heart.Data;
        // The timer starts when the first heart is spent from a full box.
        if (count < 0 && hearts > CommonValue.HeartMax - 1 && m_heartChargeStartTime.Data < now)
            m_heartChargeStartTime.Data = now;
        m_heart.Data = (int)Math.Clamp((long)hearts + count, 0, CommonValue.HeartMax);
        Changed(byServer);
    }

    /// <summary>Unlimited hearts until the given absolute second of the game clock.</summary>
    public void SetHeartNoLimitTime(int endTime, bool byServer)
    {
        m_heartNoLimitEndTime.Data = endTime;
        Changed(byServer);
    }

    public void AddLoseCount()
    {
        m_loseCount.Data = m_loseCount.Data + 1;
        SetModified();
    }

    public void ResetLoseCount()
    {
        m_loseCount.Data = 0;
        SetModified();
    }

    public void SetTutorialLobby(int value)
    {
        m_tutorialLobby.Data = value;
        SetModified();
    }

    public void SetTutorialGame(int value)
    {
        m_tutorialGame.Data = value;
        SetModified();
    }

    private static int GetPurchaseMask(CSVInAppPurchaseInfo.Key key)
    {
        int mask = 0;
        for (int i = 0; i < PurchaseOnce_InAppKeyList.Length; i++)
            if (PurchaseOnce_InAppKeyList[i] == key)
                mask = 1 << i;
        return mask;
    }

    public bool IsEnableInAppPurchase(CSVInAppPurchaseInfo.Key key)
    {
        int mask = GetPurchaseMask(key);
        return mask == 0 || (m_inAppPurchase.Data & mask) == 0;
    }

    public void PurchaseInAppPurchase(CSVInAppPurchaseInfo.Key key)
    {
        int before = m_inAppPurchase.Data;
        int after = before | GetPurchaseMask(key);
        if (after == before)
            return;
        m_inAppPurchase.Data = after;
        SetModified();
    }

    /// <summary>Seconds until the next heart; 0 with a full box or a timer never started.</summary>
    public int GetHeartChargeLeftTime()
    {
        UpdateHeartCharge();
        if (m_heart.Data <= CommonValue.HeartMax - 1 && m_heartChargeStartTime.Data != 0)
            return GetRemainUnixTimeUTC(CommonValue.HeartChargeTime, m_heartChargeStartTime.Data);
        return 0;
    }

    public static int GetRemainUnixTimeUTC(int resetTime, int lastSetTime)
    {
        if (resetTime <= 0)
            return 0;
        long left = (long)lastSetTime + resetTime - UserData.NowUtc();
        return (int)Math.Clamp(left, 0, int.MaxValue);
    }

    public void Reset()
    {
        m_coin.Data = CommonValue.InitCoin;
        m_heart.Data = CommonValue.InitHeart;
        m_heartChargeStartTime.Data = 0;
        m_heartNoLimitEndTime.Data = 0;
        m_loseCount.Data = 0;
        m_tutorialLobby.Data = 0;
        m_tutorialGame.Data = 0;
        m_inAppPurchase.Data = 0;
        m_modified.Restore(false);
    }

    /// <summary>
    /// The stored fields in the order of the save, with the range a stored value must lie in (a value outside it
    /// counts as damaged and loads as the default), and the upload field names in the order of the upload.
    /// </summary>
    private static readonly FieldTable<UserDynamic> s_fields = new(nameof(UserDynamic),
        StoredField<UserDynamic>.Int(PlayerPrefsNameCoin, "d_coin", p => p.m_coin.Data, (p, v) => p.m_coin.Data = v,
            CommonValue.InitCoin, 0, SecInt.MaxValue),
        StoredField<UserDynamic>.Int(PlayerPrefsNameHeart, "d_heart", p => p.m_heart.Data, (p, v) => p.m_heart.Data = v,
            CommonValue.InitHeart, 0, CommonValue.HeartMax),
        StoredField<UserDynamic>.Int(PlayerPrefsNameHeartCharge, "d_heartCharge",
            p => p.m_heartChargeStartTime.Data, (p, v) => p.m_heartChargeStartTime.Data = v),
        StoredField<UserDynamic>.Int(PlayerPrefsNameHeartNoLimit, null,
            p => p.m_heartNoLimitEndTime.Data, (p, v) => p.m_heartNoLimitEndTime.Data = v),
        StoredField<UserDynamic>.Int(PlayerPrefsNameLoseCount, "d_loseCount", p => p.m_loseCount.Data, (p, v) => p.m_loseCount.Data = v,
            0, 0, SecInt.MaxValue),
        StoredField<UserDynamic>.Int(PlayerPrefsNameTutorialLobby, "d_tutorialLobby",
            p => p.m_tutorialLobby.Data, (p, v) => p.m_tutorialLobby.Data = v, 0, SecInt.MinValue, SecInt.MaxValue),
        StoredField<UserDynamic>.Int(PlayerPrefsNameTutorialGame, "d_tutorialGame",
            p => p.m_tutorialGame.Data, (p, v) => p.m_tutorialGame.Data = v, 0, SecInt.MinValue, SecInt.MaxValue),
        StoredField<UserDynamic>.Int(PlayerPrefsNameInAppPurchase, "d_inAppPurchase",
            p => p.m_inAppPurchase.Data, (p, v) => p.m_inAppPurchase.Data = v, 0, 0, SecInt.MaxValue),
        StoredField<UserDynamic>.Bool(PlayerPrefsNameModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.Restore(v)));

    public void Load() => s_fields.Read(this);

    public void Save() => s_fields.Save(this);

    public void SaveToServer(Post message)
    {
        if (m_modified.BeginUpload(message, "dynamic", "[SaveToServer] UserDynamic!!"))
            s_fields.Upload(this, message);
    }

    /// <summary>
    /// Takes the back end's copy. Every attribute must be present and within range (hearts 0..5, nothing
    /// negative); otherwise the element is rejected and the part stays as it was.
    /// </summary>
    public bool LoadFromServer(XmlNode? node)
    {
        XmlNode? data = UserDataXml.GetData(node, "data/dynamic", nameof(UserDynamic));
        if (data == null)
            return false;
        const string c = nameof(UserDynamic);
        if (!UserDataXml.TryReadInt(data, "coin", 0, SecInt.MaxValue, c, out int coinValue)
            || !UserDataXml.TryReadInt(data, "heart", 0, CommonValue.HeartMax, c, out int heartValue)
            || !UserDataXml.TryReadInt(data, "heartChargeStartTime", 0, int.MaxValue, c, out int charge)
            || !UserDataXml.TryReadInt(data, "heartNoLimitEndTime", 0, int.MaxValue, c, out int noLimit)
            || !UserDataXml.TryReadInt(data, "loseCount", 0, SecInt.MaxValue, c, out int lose)
            || !UserDataXml.TryReadInt(data, "tutorialLobby", 0, SecInt.MaxValue, c, out int lobby)
            || !UserDataXml.TryReadInt(data, "tutorialGame", 0, SecInt.MaxValue, c, out int game)
            || !UserDataXml.TryReadInt(data, "inAppPurchase", 0, SecInt.MaxValue, c, out int purchase))
            return false;
        m_coin.Data = coinValue;
        m_heart.Data = heartValue;
        m_heartChargeStartTime.Data = charge;
        m_heartNoLimitEndTime.Data = noLimit;
        m_loseCount.Data = lose;
        m_tutorialLobby.Data = lobby;
        m_tutorialGame.Data = game;
        m_inAppPurchase.Data = purchase;
        m_modified.Restore(false);
        return true;
    }

    /// <summary>Takes every value of the other part; its hearts are read with their refill applied.</summary>
    public void Copy(UserDynamic data)
    {
        m_coin.Data = data.coin;
        m_heart.Data = data.heart;
        m_heartChargeStartTime.Data = data.heartChargeStartTime;
        m_heartNoLimitEndTime.Data = data.heartNoLimitEndTime;
        m_loseCount.Data = data.loseCount;
        m_tutorialLobby.Data = data.tutorialLobby;
        m_tutorialGame.Data = data.tutorialGame;
        m_inAppPurchase.Data = data.inAppPurchase;
        m_modified.Restore(data.IsModified());
    }
}
