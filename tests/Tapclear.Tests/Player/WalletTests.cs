/*
 * Checks the rules for hearts, coins, items and the game clock on a local player, without a back
 * end. Each test opens its own player rig, in some cases writes preferences before Load reads
 * them, and then moves the device clock or spends something. Hearts refill by comparing the
 * current time with a stored start time, so the tests check that start time along with the count.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

public class WalletTests
{
    /// <summary>
    /// Has to run before Load, which takes both values from the preferences.
    /// </summary>
    private static void StoreHearts(int hearts, int chargeStart)
    {
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameHeart, hearts);
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameHeartCharge, chargeStart);
    }

    /// <summary>
    /// A period is 1800 seconds. After 3599 seconds one period has passed, so 3 hearts become 4 and
    /// the start moves to 1800, keeping the other 1799 seconds as progress. After 9000 seconds five
    /// periods have passed: 3 + 5 is capped at 5, and the start still moves by all 9000.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3599, 4, 1800)]     // one whole period: one heart, the timer moves by one period
    [InlineData(3, 0, 9000, 5, 9000)]     // capped at five; the periods passed still move the timer
    [InlineData(3, 0, 1799, 3, 0)]
    [InlineData(4, 600, 300, 4, 600)]     // start in the future (clock went back): nothing until it passes
    [InlineData(5, 0, 99999, 5, 0)]       // a full box does not count
    public void HeartsRefillOnePerPeriodUpToFive(int hearts, int startOffset, int later, int expectHearts, int expectStartOffset)
    {
        using var rig = GameRig.Player();
        // Taken before the clock moves, because both expected start times are counted from here.
        int t = rig.Now;
        StoreHearts(hearts, t + startOffset);
        rig.Data.Load();
        rig.Host.AdvanceDeviceClock(TimeSpan.FromSeconds(later));
        Assert.Equal(expectHearts, rig.Data.heart);
        Assert.Equal(t + expectStartOffset, rig.Data.dynamic.heartChargeStartTime);
    }

    /// <summary>
    /// The loaded player has a full box. The first heart spent starts the timer and the other four
    /// leave it alone, so the start equals the moment of spending.
    /// </summary>
    [Fact]
    public void HeartsSpentFromAFullBoxComeBackOverASimulatedDay()
    {
        using var rig = GameRig.Player();
        UserData d = rig.Data;
        d.Load();
        int spentAt = rig.Now;
        for (int i = 0; i < 5; i++)
            d.UpdateHeart(-1, false);
        Assert.Equal((0, spentAt), (d.heart, d.dynamic.heartChargeStartTime));
        Assert.Equal(1800, d.dynamic.GetHeartChargeLeftTime());

        var seen = new List<int>();
        for (int hour = 1; hour <= 24; hour++)
        {
            rig.Host.AdvanceDeviceClock(TimeSpan.FromHours(1));
            rig.Host.StepFrame();
            seen.Add(d.heart);
        }
        // Each hour holds two periods, giving 2, then 4, then 5, because the sixth heart is cut
        // off.
        Assert.Equal([2, 4, 5, 5, 5], seen.Take(5));
        Assert.Equal(5, seen[^1]);
        // A full box has nothing to wait for, so the time left is 0 and not another 1800.
        Assert.Equal(0, d.dynamic.GetHeartChargeLeftTime());
        Assert.True(d.dynamic.IsModified());

        // Spending from the full box again starts the timer at that moment.
        d.UpdateHeart(-1, false);
        Assert.Equal(rig.Now, d.dynamic.heartChargeStartTime);
    }

    /// <summary>
    /// The end second itself no longer counts: at 3599 seconds hearts are still unlimited, at 3600
    /// they are not.
    /// </summary>
    [Fact]
    public void UnlimitedHeartsEndAtTheirEndSecondAndTheEndStaysStored()
    {
        using var rig = GameRig.Player();
        UserData d = rig.Data;
        d.Load();
        int end = rig.Now + 3600;
        // For this category the number is the end time, not an amount. With true as the last
        // argument the value is set without marking the part as modified.
        d.UpdateItem(CommonValue.ItemCategory.HeartNoLimitTime, 0, end, true);
        Assert.True(d.dynamic.isHeartNoLimit);
        Assert.False(d.dynamic.IsModified());

        rig.Host.AdvanceDeviceClock(TimeSpan.FromSeconds(3599));
        Assert.True(d.dynamic.isHeartNoLimit);
        rig.Host.AdvanceDeviceClock(TimeSpan.FromSeconds(1));
        Assert.False(d.dynamic.isHeartNoLimit);
        d.Save();
        // The end is written out even though it has passed. Reading it back after a restart must
        // not turn unlimited hearts on again.
        Assert.Equal(end, rig.Restart().dynamic.heartNoLimitEndTime);
        Assert.False(rig.Data.dynamic.isHeartNoLimit);
    }

    /// <summary>
    /// Until a server time is known the device clock is used. Afterwards the time is the server's
    /// value plus the real seconds since, cut to whole ones, so 90.7 counts as 90.
    /// </summary>
    [Fact]
    public void TheGameClockFollowsTheServerTimeCarriedByRealTime()
    {
        using var rig = GameRig.Player();
        UserData d = rig.Data;
        Assert.Equal(rig.Now, d.GetUnixTimeNowUTC());
        const int server = 1_800_000_000;
        d.InitServerUtcTime(server);
        rig.Host.StepSeconds(90.7f);
        // The device's own clock no longer counts once the server time is known.
        rig.Host.AdvanceDeviceClock(TimeSpan.FromDays(3));
        Assert.Equal(server + 90, d.GetUnixTimeNowUTC());
        Assert.Equal(server + 90, CoreServices.serverClock.GetUnixTimeNowUTC());
    }

    /// <summary>
    /// 300 - 500 would be -200 and is stored as 0; an ordinary gain is added unchanged.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(300, 50, 350)]
    public void CoinsNeverGoBelowZero(int start, int add, int expect)
    {
        using var rig = GameRig.Player();
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameCoin, start);
        rig.Data.Load();
        rig.Data.UpdateCoin(add, false);
        Assert.Equal(expect, rig.Data.coin);
    }

    /// <summary>
    /// A held value of -1 means that no entry is created beforehand, which is a different case from
    /// an entry holding 0.
    /// </summary>
    [Theory]
    [InlineData(2, -1, 1)]
    [InlineData(1, -3, 0)]     // spending more than held stops at 0
    [InlineData(-1, -1, 0)]    // not held yet: the entry starts at 0, not below
    [InlineData(-1, 2, 2)]
    public void ItemSpendingNeverDrivesACountBelowZero(int held, int add, int expect)
    {
        using var rig = GameRig.Player();
        UserInven inven = rig.Data.inven;
        if (held >= 0)
            inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 1, held, true);
        inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 1, add, false);
        Assert.Equal(expect, inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1));
        // Holds in each case, even where nothing was held and the count still reads 0 afterwards.
        Assert.True(inven.IsModified());
    }

    /// <summary>
    /// The inventory takes only its own categories. Coins passed to it are dropped without creating
    /// an entry.
    /// </summary>
    [Fact]
    public void ItemsOutsideTheInventoryCategoriesAreRefusedAndGrantsReachTheirPart()
    {
        using var rig = GameRig.Player();
        UserData d = rig.Data;
        d.Load();
        d.inven.UpdateInvenItem(CommonValue.ItemCategory.Coin, 0, 5, false);
        Assert.Empty(d.inven.itemList);

        // Pays 50 of the starting 300 coins and adds three items. The price goes to the dynamic
        // part and the items to the inventory, so both must be marked for the next upload.
        d.BuyItem(50, CommonValue.ItemCategory.ConsumeIngame, 1, 3);
        Assert.Equal(250, d.coin);
        Assert.Equal(3, d.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 1));
        Assert.True(d.dynamic.IsModified() && d.inven.IsModified());
    }
}
