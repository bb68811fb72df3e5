/*
 * Exercises the lobby's top bar, and the level page's item pop-up, on a simulated lobby that each
 * test builds for itself with GameRig. A test changes the user's data or grants an item, steps the
 * host's frames or seconds by hand, then reads labels and active flags. Displays that follow the
 * data are read only after a step, while the wallet is checked straight after a grant. Shown
 * flattens a keyed label to one string, so that key and parameters are compared together.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;

namespace Tapclear.Tests.Lobby;

public class TopBarTests
{
    /// <summary>The key and the shown parameters of a keyed label.</summary>
    private static string Shown(Engine.UI.UILabel label)
    {
        ExLocalize loc = label.GetComponent<ExLocalize>()!;
        var parts = new List<string> { loc.key };
        for (int i = 0; i < 3; i++)
        {
            object? p = loc.GetParam(i);
            // Null and empty slots are left out, but a numeric zero is kept: a full hour reads
            // "14,1,0,0", not "14,1".
            if (p != null && !(p is string s && s.Length == 0))
                parts.Add(Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture)!);
        }
        return string.Join(",", parts);
    }

    /// <summary>
    /// From 3600 seconds on, key 14 takes hours, minutes and seconds: 7384 = 2*3600 + 3*60 + 4
    /// gives "14,2,3,4". Below that, key 4 takes minutes and seconds only, so 3599 gives "4,59,59".
    /// </summary>
    [Theory]
    // seconds of unlimited hearts left, key and parameters shown
    [InlineData(3600, "14,1,0,0")]
    [InlineData(3599, "4,59,59")]
    [InlineData(7384, "14,2,3,4")]
    [InlineData(61, "4,1,1")]
    public void UnlimitedHeartsCountDownInHoursOrMinutes(int left, string expected)
    {
        using var rig = GameRig.Lobby();
        // The expected text is exact to the second, so the end is set from the user's own clock
        // and just one frame passes before the label is read.
        rig.User.dynamic.SetHeartNoLimitTime(rig.User.GetUnixTimeNowUTC() + left, false);
        rig.Host.StepFrame();
        Assert.True(rig.Top.m_goHeartNoLimit!.ActiveSelf);
        Assert.False(rig.Top.m_goHeartFull!.ActiveSelf);
        Assert.False(rig.Top.m_goHeartCharging!.ActiveSelf);
        Assert.Equal(expected, Shown(rig.Top.m_goHeartNoLimitLeftTime!));

        // The fake clock runs on: the countdown follows it and, at its end, the charge display is back.
        if (left > 100)
            return;
        // Only the 61-second row gets here. The full display coming back relies on the rig's user
        // starting with full hearts, as this test sets none.
        rig.Host.StepSeconds(left + 1f);
        Assert.False(rig.Top.m_goHeartNoLimit.ActiveSelf);
        Assert.True(rig.Top.m_goHeartFull.ActiveSelf);
    }

    [Fact]
    public void FullHeartsShowFullAndFewerShowTheTimeToTheNextHeart()
    {
        using var rig = GameRig.Lobby();
        rig.User.dynamic.heart = CommonValue.HeartMax;
        rig.Host.StepFrame();
        Assert.True(rig.Top.m_goHeartFull!.ActiveSelf);
        Assert.False(rig.Top.m_goHeartCharging!.ActiveSelf);
        Assert.Equal("5", rig.Top.m_goHeartNum[0].text);

        // Spending the heart starts a charge, and the time left right after it must be the whole
        // HeartChargeTime or one second less.
        rig.User.UpdateHeart(-1, false);
        rig.Host.StepFrame();
        Assert.False(rig.Top.m_goHeartFull.ActiveSelf);
        Assert.True(rig.Top.m_goHeartCharging.ActiveSelf);
        Assert.Equal("4", rig.Top.m_goHeartNum[0].text);
        int left = rig.User.dynamic.GetHeartChargeLeftTime();
        Assert.InRange(left, CommonValue.HeartChargeTime - 1, CommonValue.HeartChargeTime);
        // Built from the time just read, because the range above allows two values; 125 seconds
        // left would read "4,2,5".
        Assert.Equal($"4,{left / 60},{left % 60}", Shown(rig.Top.m_goHeartCharginLeftTime!));

        // A minute and 5 seconds later.
        rig.Host.StepSeconds(65f);
        left = rig.User.dynamic.GetHeartChargeLeftTime();
        Assert.Equal($"4,{left / 60},{left % 60}", Shown(rig.Top.m_goHeartCharginLeftTime!));
        // The 65 stepped seconds, the frame before them and rounding to whole seconds make 64 to
        // 67 seconds of charge gone.
        Assert.InRange(left, CommonValue.HeartChargeTime - 67, CommonValue.HeartChargeTime - 64);
    }

    [Theory]
    // coins granted, movers flown, count-up seconds
    [InlineData(1, 1, 0f)]
    [InlineData(150, 4, 0.66f)]
    [InlineData(2500, 6, 1.0f)]
    public void CoinGrantsFlyTheirMoversAndCountUpToTheNewTotal(int count, int movers, float countUp)
    {
        using var rig = GameRig.Lobby();
        int before = rig.User.coin;
        // The wallet holds the new total as soon as this returns; the label and the movers catch
        // up over the following frames.
        rig.Lobby.PlayAnimationUpdateItem(CommonValue.ItemCategory.Coin, 0, count, false, false, []);
        Assert.Equal(before + count, rig.User.coin);
        Assert.True(rig.Top.m_animationCoin);
        Assert.Equal(movers, LobbyTop.GetMoverCount(CommonValue.ItemCategory.Coin, count));
        Assert.Equal(countUp, LobbyTop.GetNumberDuration(count));

        int maxShown = 0;
        int lastShown = -1;
        bool countedBelow = false;
        float t = 0f;
        // Movers and in-between totals exist only for some frames, so each frame of about three
        // seconds is sampled, keeping the peak mover count and the last number shown.
        while (t < 3f)
        {
            rig.Host.StepFrame();
            t += LobbyRig.Frame;
            int shownMovers = rig.Top.m_listCoinGetMove.Count(m => m.ActiveSelf);
            maxShown = Math.Max(maxShown, shownMovers);
            // The label groups its digits with commas, which int.Parse would refuse in its default
            // integer style.
            int value = int.Parse(rig.Top.m_goCoinNum!.text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
            if (value > before && value < before + count)
                countedBelow = true;
            lastShown = value;
        }
        Assert.Equal(movers, maxShown);
        // A grant of 1 has no whole number strictly between the old and new totals, which matches
        // its count-up time of 0.
        Assert.Equal(countUp > 0f, countedBelow);
        Assert.Equal(before + count, lastShown);
        Assert.False(rig.Top.m_animationCoin);
    }

    [Fact]
    public void AHeartGrantWithOnlyNumberCountsUpWithoutAMoverAndNothingPlaysForAnInactiveLobby()
    {
        using var rig = GameRig.Lobby();
        rig.SetHearts(2);
        // The second flag is onlyNumber: the count goes from 2 to 3 and the animation flag is down
        // again within 0.2 seconds, with no mover active.
        rig.Lobby.PlayAnimationUpdateItem(CommonValue.ItemCategory.Heart, 0, 1, false, true, []);
        rig.Host.StepSeconds(0.2f);
        Assert.All(rig.Top.m_listHeartGetMove, m => Assert.False(m.ActiveSelf));
        Assert.Equal("3", rig.Top.m_goHeartNum[0].text);
        Assert.False(rig.Top.m_animationHeart);

        // A grant while the lobby is switched off changes the wallet only.
        rig.Lobby.SceneObject.SetActive(false);
        int coins = rig.User.coin;
        rig.Lobby.PlayAnimationUpdateItem(CommonValue.ItemCategory.Coin, 0, 50, false, false, []);
        Assert.Equal(coins + 50, rig.User.coin);
        Assert.False(rig.Top.m_animationCoin);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    public void TheAddHeartButtonOpensTheChargeOrSaysTheHeartsAreFull(int hearts, bool chargeAsked)
    {
        using var rig = GameRig.Lobby();
        rig.SetHearts(hearts);
        rig.Top.OnClickedAddHeart();
        // The message is shown and hidden through its parent object, so the parent's flag is read.
        // Message and charge popup exclude each other: 5 hearts give the first, 4 the second.
        Assert.Equal(!chargeAsked, rig.Lobby.m_goInstanceMessage!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(chargeAsked, rig.Popups.IsActivePopup(Tapclear.Frame.PopupManager.PopupType.HeartCharge));
        if (!chargeAsked)
        {
            Assert.Equal("195", rig.Lobby.m_goInstanceMessage.GetComponent<ExLocalize>()!.key);
            rig.Host.StepSeconds(2.2f);
            Assert.False(rig.Lobby.m_goInstanceMessage.Transform.Parent.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void ABoosterGrantWaitsForTheOpenPopupThenPopsUpOnTheLevelPage()
    {
        using var rig = GameRig.Lobby();
        PageLevel level = rig.Level;
        // Opened first so that the second grant below has a popup to wait behind.
        rig.Popups.AddNotice("1", null, false);
        var item = new ItemInfo { itemCategory = CommonValue.ItemCategory.ConsumeBooster, itemIndex = 1, itemCount = 3 };
        rig.Lobby.PlayAnimationUpdateItem(item, "item_icon_booster_bomb", false, true, []);
        rig.Host.StepSeconds(0.3f);
        // With onlyNumber a booster only changes the inventory.
        Assert.False(level.m_goAnimatorItemGet!.ActiveSelf);
        int count = rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1);
        Assert.Equal(3, count);

        rig.Lobby.PlayAnimationUpdateItem(item, "item_icon_booster_bomb", false, false, []);
        rig.Host.StepSeconds(0.5f);
        // Half a second with the notice still open shows nothing; only after OnClickedOk does the
        // same wait bring the item up.
        Assert.False(level.m_goAnimatorItemGet.ActiveSelf);
        ((NoticePopup)rig.Popups.GetPopup(PopupManager.PopupType.Notice)!).OnClickedOk();
        rig.Host.StepSeconds(0.5f);
        Assert.True(level.m_goAnimatorItemGet.ActiveSelf);
        Assert.Equal("item_icon_booster_bomb", level.m_goSpItemGetIcon!.spriteName);
        ExLocalize label = level.m_goLbItemGet!.GetComponent<ExLocalize>()!;
        Assert.Equal("9", label.key);
        Assert.Equal(3, label.GetParam(0));
        // Half a second was already stepped since the notice closed, so a full itemGetDuration
        // more surely passes the end of the display.
        rig.Host.StepSeconds(level.itemGetDuration);
        Assert.False(level.m_goAnimatorItemGet.ActiveSelf);
        // Both grants of 3 count, the number-only one as well as the animated one.
        Assert.Equal(6, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1));
    }
}
