using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The heart charge: the hearts, the time to the next heart, and a refill of the hearts to five for coins (the
/// shop page when the coins are too few). A second button leads to the hearts page's gift hearts.
/// </summary>
public sealed class HeartChargePopup : Popup
{
    public const string KeyDescription = "211";
    public const string KeyTime = "2007";
    public static readonly Color const_RefillColorActive = new(238f / 255f, 174f / 255f, 0f, 1f);
    public static readonly Color const_RefillColorInactive = new(98f / 255f, 98f / 255f, 98f / 255f, 1f);
    public const string IconCoin = "icon_coin";
    public const string IconCoinInactive = "icon_coin_01";

    public UILabel? m_goLbHeartCount;
    public UILabel? m_goLbHeartCountShadow;
    public UILabel? m_goLbHeartDescription;
    public UILabel? m_goLbHeartChargeTime;
    public UIButton? m_goBtRefill;
    public UILabel? m_goLbRefill;
    public UISprite? m_goLbRefillIcon;
    public UILabel? m_goLbRefillCost;

    /// <summary>The refill price in coins (a system value of the data tables).</summary>
    public static int refillPrice => (int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.CostCoinByHeartRefill);

    private int m_shownHeart = -1;
    private int m_shownLeft = -1;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_shownHeart = -1;
        CheckHeartCount();
    }

    protected override void LateUpdate() => CheckHeartCount();

    /// <summary>Shows the hearts, the time to the next one and the refill button's state.</summary>
    public void CheckHeartCount()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        int h = user.heart;
        bool notFull = h < CommonValue.HeartMax;
        int left = notFull ? Math.Max(0, user.dynamic.GetHeartChargeLeftTime()) : 0;
        // The labels change only when a number they show does.
        if (h == m_shownHeart && left == m_shownLeft)
            return;
        m_shownHeart = h;
        m_shownLeft = left;
        m_goLbHeartCount?.SetParam(h);
        m_goLbHeartCountShadow?.SetParam(h);

        if (m_goLbHeartChargeTime != null)
        {
            m_goLbHeartChargeTime.Transform.Parent?.SceneObject.SetActive(notFull);
            if (notFull)
            {
                DateTime t = Help.GetDateTimeFromUnixTimeUTC(left);
                m_goLbHeartChargeTime.SetKey(KeyTime);
                m_goLbHeartChargeTime.SetParam((t.Day - 1) * 24 + t.Hour, t.Minute, t.Second);
            }
        }
        // The description shows the refill hint while hearts are missing, the hearts-full message otherwise.
        m_goLbHeartDescription?.SetKey(notFull ? KeyDescription : PageHeartBox.KeyHeartsFull);

        Color outline = notFull ? const_RefillColorActive : const_RefillColorInactive;
        if (m_goLbRefill != null)
            m_goLbRefill.effectColor = outline;
        if (m_goLbRefillCost != null)
        {
            m_goLbRefillCost.effectColor = outline;
            m_goLbRefillCost.SetParam(refillPrice);
        }
        if (m_goLbRefillIcon != null)
            m_goLbRefillIcon.spriteName = notFull ? IconCoin : IconCoinInactive;
        if (m_goBtRefill != null)
            m_goBtRefill.isEnabled = notFull;
    }

    public void OnClickedRefill()
    {
        UserData? user = UserData.InstOrNull;
        LobbyStage? lobby = LobbyStage.Inst;
        if (user == null || isClosing)
            return;
        int price = refillPrice;
        if (user.dynamic.coin < price)
        {
            lobby?.SetPage(LobbyStage.Page.Shop);
        }
        else if (user.heart < CommonValue.HeartMax)
        {
            if (lobby != null)
            {
                lobby.PlayAnimationUpdateItem(CommonValue.ItemCategory.Coin, 0, -price, false, false, []);
                lobby.PlayAnimationUpdateItem(CommonValue.ItemCategory.Heart, 0, CommonValue.HeartMax - user.heart, false, false, []);
            }
            else
            {
                user.UpdateCoin(-price, false);
                user.dynamic.UpdateHeart(CommonValue.HeartMax - user.heart, false);
            }
            user.Save();
        }
        ClosePopup();
    }

    public void OnClickedFreeHearts()
    {
        if (isClosing)
            return;
        LobbyStage.Inst?.SetPage(LobbyStage.Page.HeartBox);
        ClosePopup();
    }
}
