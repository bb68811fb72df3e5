/*
 * Sets hearts, coins, gifts and team data on a lobby rig's user, opens the hearts page or the
 * charge popup, then taps buttons and reads back what the objects show. Page, ShownRows and Shown
 * read the hearts page, while OpenCharge reaches the popup through the top bar's button. The tests
 * step the host after a page change or a take, because what they check may need frames to settle.
 * Each test makes and disposes its own rig, so no user state passes between tests.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;
using Tapclear.Lobby;
using Tapclear.Player;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The hearts page and the heart charge popup of the shipped lobby.</summary>
public sealed class HeartPageTests
{
    /// <summary>
    /// The cast throws if the lobby holds another page type here, so a wrong page fails at once
    /// rather than in a later assert.
    /// </summary>
    private static PageHeartBox Page(LobbyRig rig) => (PageHeartBox)rig.Lobby.GetPage(LobbyStage.Page.HeartBox)!;

    /// <summary>
    /// The page's list can hold rows that are switched off, so rows count as shown by ActiveSelf.
    /// The result is a snapshot in list order: call it again after a take, or it still names the
    /// old rows.
    /// </summary>
    private static List<HeartItem> ShownRows(PageHeartBox page) => page.m_listHeartItem.Where(r => r.SceneObject.ActiveSelf).ToList();

    /// <summary>
    /// The first active message object wins, in the order joined, not joined, init failed. "none"
    /// therefore means that all three are off.
    /// </summary>
    private static string Shown(PageHeartBox page) =>
        page.m_goNoHeartJoinedTeam!.ActiveSelf ? "joined" : page.m_goNoHeartNotJoinedTeam!.ActiveSelf ? "not joined"
        : page.m_goNoHeartInitFailed!.ActiveSelf ? "init failed" : "none";

    // team id known, team id (0 = none), cleared level -> empty-box message
    [Theory]
    [InlineData(true, 77u, 5, "joined")]
    [InlineData(true, 0u, 40, "not joined")]
    [InlineData(false, 0u, 19, "not joined")]
    [InlineData(false, 0u, 20, "init failed")]
    public void AnEmptyBoxSaysWhyByTeamAndLevel(bool teamKnown, uint teamId, int cleared, string message)
    {
        using LobbyRig rig = GameRig.Lobby();
        // UpdateClearLevelNum is given a difference, so the target less the current value lands on
        // the wanted level whatever the rig starts with.
        rig.User.levelInfo.UpdateClearLevelNum(cleared - rig.User.clearLevelNum);
        // Without this call the team id stays unknown, which is not the same as a known 0. A known
        // 0 gives "not joined" even at level 40, while an unknown id gives it at 19 and "init
        // failed" from 20.
        if (teamKnown)
            rig.User.team.SetTeamIdFromTCPServer(teamId);
        rig.Lobby.SetPage(LobbyStage.Page.HeartBox);
        rig.Host.StepSeconds(0.5f);
        PageHeartBox page = Page(rig);
        Assert.Equal(message, Shown(page));
        Assert.False(page.m_goListBack!.ActiveSelf);
        Assert.Empty(ShownRows(page));
    }

    [Fact]
    public void TheEmptyBoxTextStaysBetweenItsHeartAndItsButtonInEveryLanguage()
    {
        using LobbyRig rig = GameRig.Lobby();
        // Faults are gathered rather than asserted one by one, so a single run names every
        // language and box that fails.
        var faults = new List<string>();
        using (new RealFonts())
        {
            rig.Lobby.SetPage(LobbyStage.Page.HeartBox);
            rig.Host.StepSeconds(0.5f);
            PageHeartBox page = Page(rig);
            foreach (ExLocalization.Language lang in RealFonts.Languages)
            {
                ExLocalization.Inst!.SetLanguage(lang);
                // A frame passes after the language switch so that the labels can take up the new
                // text before they are measured.
                rig.Host.StepFrame();
                // All three boxes are measured, whichever of them the page is showing at the time.
                foreach (SceneObject box in new[] { page.m_goNoHeartJoinedTeam!, page.m_goNoHeartNotJoinedTeam!, page.m_goNoHeartInitFailed! })
                {
                    UILabel text = box.Transform.Find("Text")!.SceneObject.GetComponent<UILabel>()!;
                    // The label is laid out here because printedSize is read straight after.
                    text.ProcessText();
                    // The label's position is taken as its middle, with half the printed height on
                    // each side: y 10 and height 60 give top 40 and bottom -20. Text, icon and
                    // button are found directly under the same box, so their local positions can
                    // be compared.
                    float y = text.Transform.LocalPosition.Y;
                    (float top, float bottom) = (y + text.printedSize.Y * 0.5f, y - text.printedSize.Y * 0.5f);
                    UISprite heart = box.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>()!;
                    // The heart's lower edge is its middle less half its height. The comparison is
                    // strict, so text that just touches the edge passes.
                    if (top > heart.Transform.LocalPosition.Y - heart.height * 0.5f)
                        faults.Add(lang + " " + box.Name + ": the text reaches into the heart");
                    // A box without a BtTeam child has no lower limit to check, so the null skips
                    // that half.
                    UISprite? button = box.Transform.Find("BtTeam")?.SceneObject.GetComponent<UISprite>();
                    if (button != null && bottom < button.Transform.LocalPosition.Y + button.height * 0.5f)
                        faults.Add(lang + " " + box.Name + ": the text reaches into the button");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void GiftsAreListedOldestFirstAndEachTapTakesOneHeartUntilTheHeartsAreFull()
    {
        using LobbyRig rig = GameRig.Lobby();
        UserHeartBox box = rig.User.heartBox;
        // The gifts go in with times 300, 100, 200, so the expected 100, 200, 300 cannot come from
        // the order of adding.
        box.AddTeamHeart(12, "Jun", 300);
        box.AddHeartBox(0, "Event", 100);
        box.AddTeamHeart(11, "Mina <b>", 200);
        // Four hearts leave room for exactly one gift: the first take makes five and the second
        // must be refused.
        rig.SetHearts(4);
        rig.Lobby.Init();
        rig.Lobby.SetPage(LobbyStage.Page.HeartBox);
        rig.Host.StepSeconds(0.6f);
        PageHeartBox page = Page(rig);
        Assert.Equal("none", Shown(page));
        Assert.Equal("3", rig.Menu.m_goButton[(int)LobbyStage.Page.HeartBox].m_goIconNewText!.text);

        List<HeartItem> rows = ShownRows(page);
        Assert.Equal([100, 200, 300], rows.Select(r => r.userHeartBoxData!.sendTime));
        // The gift added with sender id 0 shows the system look, and the team gift in the next row
        // shows the user look.
        Assert.Equal((false, true), (rows[0].m_goFromUser!.ActiveSelf, rows[0].m_goFromSystem!.ActiveSelf));
        Assert.True(rows[1].m_goFromUser!.ActiveSelf);
        // A nickname is shown as typed, never read as mark-up.
        Assert.Equal(UILabel.Escape("Mina <b>") + " sent you a life!", rows[1].m_goName!.text);

        rig.TapButton(rows[0], nameof(HeartItem.OnClickedGet));
        Assert.Equal(5, rig.User.heart);
        Assert.Equal([200, 300], ShownRows(page).Select(r => r.userHeartBoxData!.sendTime));
        // A taken gift stays in heartData with isReceived set. It leaves the shown rows, not the
        // data.
        Assert.True(box.heartData.Single(d => d.sendTime == 100).isReceived);

        rig.Host.StepSeconds(2.5f);
        // With five hearts the tap changes neither the rows nor the heart count. Its sole visible
        // effect is the message with key 195.
        rig.TapButton(ShownRows(page)[0], nameof(HeartItem.OnClickedGet));
        Assert.Equal(2, ShownRows(page).Count);
        Assert.Equal(5, rig.User.heart);
        Assert.Equal("195", rig.Lobby.m_goInstanceMessage!.GetComponent<ExLocalize>()!.key);
        // The message's parent object is the one checked, since the label could be active itself
        // under a hidden parent.
        Assert.True(rig.Lobby.m_goInstanceMessage.Transform.Parent!.SceneObject.ActiveSelf);

        // Leaving the page puts the badge at the gifts still waiting.
        rig.Lobby.SetPage(LobbyStage.Page.Level);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("2", rig.Menu.m_goButton[(int)LobbyStage.Page.HeartBox].m_goIconNewText!.text);
    }

    [Fact]
    public void TakingFromTheEndOfALongScrolledListKeepsTheEndAtTheBottomOfTheView()
    {
        using LobbyRig rig = GameRig.Lobby();
        // Send times 1000 to 1008 rise with the index, so the last mate added is also the last
        // row.
        for (int i = 0; i < 9; i++)
            rig.User.heartBox.AddTeamHeart(20 + i, "Mate" + i, 1000 + i);
        // One heart leaves room for four more, so both takes below succeed: 1 to 2, then 2 to 3.
        rig.SetHearts(1);
        rig.Lobby.SetPage(LobbyStage.Page.HeartBox);
        rig.Host.StepSeconds(0.6f);
        PageHeartBox page = Page(rig);
        UIScrollVertical list = page.m_scrollVertical!;
        list.MoveToBottom();
        rig.Host.StepSeconds(0.3f);
        float bottomBefore = list.scrollPanel!.Transform.LocalPosition.Y;
        // This guards the test itself: if the list had not scrolled, the position checks after the
        // take would prove nothing.
        Assert.True(bottomBefore > 100f, "the list did not scroll: " + bottomBefore);

        rig.TapButton(ShownRows(page)[^1], nameof(HeartItem.OnClickedGet));
        rig.Host.StepSeconds(1.5f);
        // The panel's Y grows as the list scrolls down, so losing one of nine rows must lower it
        // by one constHeartItemSpace, give or take 2 units.
        Assert.Equal(8, ShownRows(page).Count);
        // One row shorter: the list's end still meets the bottom of the view.
        Assert.InRange(list.scrollPanel.Transform.LocalPosition.Y, bottomBefore - PageHeartBox.constHeartItemSpace - 2f, bottomBefore - PageHeartBox.constHeartItemSpace + 2f);

        // From the top of the list a take leaves it at its top.
        list.MoveToTop();
        rig.Host.StepSeconds(0.3f);
        // The top is measured rather than taken as 0, so the check holds wherever the panel rests.
        float top = list.scrollPanel.Transform.LocalPosition.Y;
        rig.TapButton(ShownRows(page)[0], nameof(HeartItem.OnClickedGet));
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(7, ShownRows(page).Count);
        Assert.InRange(list.scrollPanel.Transform.LocalPosition.Y, top - 2f, top + 2f);
    }

    /// <summary>
    /// Hearts and coins should be set before this call when the popup is to open on them. WaitOpen
    /// hands back the live popup, so later taps and reads go to the same object.
    /// </summary>
    private static HeartChargePopup OpenCharge(LobbyRig rig)
    {
        rig.TapButton(rig.Top, nameof(LobbyTop.OnClickedAddHeart));
        return rig.WaitOpen<HeartChargePopup>(T.HeartCharge);
    }

    [Fact]
    public void TheChargePopupShowsTheTimeToTheNextHeartAndRefillsForItsPrice()
    {
        using LobbyRig rig = GameRig.Lobby();
        int price = HeartChargePopup.refillPrice;
        // The tests below work from refillPrice, so it is first tied to the value in the system
        // table.
        Assert.Equal((int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.CostCoinByHeartRefill), price);
        // UpdateCoin takes a difference too. This leaves price + 5 coins, so exactly 5 must remain
        // after the refill.
        rig.User.UpdateCoin(price + 5 - rig.User.coin, false);
        rig.SetHearts(2);
        HeartChargePopup popup = OpenCharge(rig);
        int left = rig.User.dynamic.GetHeartChargeLeftTime();
        // The wait for one heart starts at 1800 seconds, and the range allows ten for the popup to
        // open.
        Assert.InRange(left, 1790, 1800);
        rig.Host.StepFrame();
        // The time is read again after the frame so that the number and the label belong to the
        // same moment. For example, 1795 seconds gives 29 minutes and 55 seconds, shown as
        // "0:29:55".
        left = rig.User.dynamic.GetHeartChargeLeftTime();
        Assert.Equal($"0:{left / 60:00}:{left % 60:00}", popup.m_goLbHeartChargeTime!.text);
        Assert.Equal(("2", "icon_coin", true, "211"), (popup.m_goLbHeartCount!.text, popup.m_goLbRefillIcon!.spriteName, popup.m_goBtRefill!.isEnabled,
            popup.m_goLbHeartDescription!.GetComponent<ExLocalize>()!.key));

        rig.TapButton(popup, nameof(HeartChargePopup.OnClickedRefill));
        Assert.Equal((5, 5), (rig.User.heart, rig.User.coin));
        rig.Host.StepSeconds(1f);
        Assert.False(rig.IsOpen(T.HeartCharge));
    }

    [Fact]
    public void WithTooFewCoinsTheRefillLeadsToTheShopAndTakesNothing_FullHeartsDisableIt()
    {
        using LobbyRig rig = GameRig.Lobby();
        // One coin short of the price is the closest case that must be refused.
        rig.User.UpdateCoin(HeartChargePopup.refillPrice - 1 - rig.User.coin, false);
        rig.SetHearts(3);
        HeartChargePopup popup = OpenCharge(rig);
        rig.TapButton(popup, nameof(HeartChargePopup.OnClickedRefill));
        Assert.Equal((3, HeartChargePopup.refillPrice - 1), (rig.User.heart, rig.User.coin));
        // The refused refill moves the lobby to the shop, and the popup then closes without a tap
        // on its close button.
        Assert.Equal(LobbyStage.Page.Shop, rig.Lobby.currPage);
        rig.Host.StepSeconds(1f);
        Assert.False(rig.IsOpen(T.HeartCharge));

        // Opened with full hearts (from the test's side): the time line hides and the refill is off.
        rig.Popups.AddPopup(new Tapclear.Frame.PopupParam(T.HeartCharge, null), false);
        // The hearts are filled before WaitOpen returns, so the reads below see the popup with
        // five hearts.
        rig.SetHearts(5);
        popup = rig.WaitOpen<HeartChargePopup>(T.HeartCharge);
        Assert.False(popup.m_goLbHeartChargeTime!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(("icon_coin_01", false, "195"), (popup.m_goLbRefillIcon!.spriteName, popup.m_goBtRefill!.isEnabled,
            popup.m_goLbHeartDescription!.GetComponent<ExLocalize>()!.key));
        Assert.Equal(HeartChargePopup.const_RefillColorInactive, popup.m_goLbRefillCost!.effectColor);

        // The free hearts button still works with full hearts and leads to the hearts page.
        rig.TapButton(popup, nameof(HeartChargePopup.OnClickedFreeHearts));
        Assert.Equal(LobbyStage.Page.HeartBox, rig.Lobby.currPage);
    }
}
