/*
 * Exercises the in-level item bar through a running level: arming an item, using it, disarming it,
 * the level locks and the count badges. Each test boots a rig, enters a level, puts items into the
 * in-memory inventory and taps either a button or the bar itself. The results are then read from
 * the bar's activeType, from IsConsumeItem on the game stage and from the game log. Taps take
 * effect at once, but the closing overlay, the back key and the badges need host frames, so steps
 * are placed before the checks or taps that depend on them.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Frame;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

public class ItemBarTests
{
    private const CommonValue.ItemCategory Ingame = CommonValue.ItemCategory.ConsumeIngame;

    [Fact]
    public void AnItemIsArmedOnlyWhenHeldAndIsTakenAndDisarmedOnceTheBoardUsedIt()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(20);
        ConsumeIngame bar = rig.Game.m_goConsumeIngame!;
        ButtonIngameItem hammer = bar.ingameItemList[(int)GameValue.ConsumeIngameItemType.Hammer];
        Assert.False(hammer.isLocked);
        // Snapshot of the panel depths at rest; arming raises the panels, and the same numbers
        // must be back after the item is used.
        int[] depths = bar.panelList.Select(p => p.depth).ToArray();

        // None held: the tap opens the buy offer instead of arming.
        hammer.OnClickedItem();
        Assert.Equal(GameValue.ConsumeIngameItemType.None, bar.activeType);
        Assert.False(rig.Game.IsConsumeItem);

        // The last argument is a change, not a new total: 1 here adds a hammer, and -1 further
        // down takes an anchor away.
        rig.Data.UpdateInvenItem(Ingame, (int)GameValue.ConsumeIngameItemType.Hammer, 1);
        hammer.OnClickedItem();
        Assert.Equal(GameValue.ConsumeIngameItemType.Hammer, bar.activeType);
        Assert.True(rig.Game.IsConsumeItem);
        Assert.False(rig.Game.isEnableGameOption);
        // While an item is armed, each panel in the list has to draw above the top panel.
        Assert.All(bar.panelList, p => Assert.True(p.depth > bar.m_goPanelTop!.depth));

        // Goes through the game stage, as a board report would: one call lowers the inventory from
        // 1 to 0, disarms the bar and raises ingameCount in the log to 1.
        rig.Game.DoConsumedItem(GameValue.ConsumeIngameItemType.Hammer);
        Assert.Equal(0, rig.Data.GetItemCount(Ingame, (int)GameValue.ConsumeIngameItemType.Hammer));
        Assert.Equal(GameValue.ConsumeIngameItemType.None, bar.activeType);
        Assert.False(rig.Game.IsConsumeItem);
        Assert.Equal(1, rig.Game.gameLog.ingameCount);
        Assert.Equal(depths, bar.panelList.Select(p => p.depth).ToArray());

        // Arming waits for the closing overlay; then a report of an item no longer held takes nothing and still disarms.
        Assert.True(bar.isPlayingTopUIOff);
        // Half a second lets the overlay finish closing, so the anchor tap below is accepted.
        rig.Host.StepSeconds(0.5f);
        rig.Data.UpdateInvenItem(Ingame, (int)GameValue.ConsumeIngameItemType.Anchor, 1);
        bar.OnClickedItem(GameValue.ConsumeIngameItemType.Anchor);
        Assert.Equal(GameValue.ConsumeIngameItemType.Anchor, bar.activeType);
        // Takes the anchor away while it is armed, so the report that follows finds a count of 0
        // and returns false.
        rig.Data.UpdateInvenItem(Ingame, (int)GameValue.ConsumeIngameItemType.Anchor, -1);
        Assert.False(bar.DoConsumedItem(GameValue.ConsumeIngameItemType.Anchor));
        Assert.Equal(GameValue.ConsumeIngameItemType.None, bar.activeType);
        Assert.False(rig.Game.IsConsumeItem);
        // Still 1 from the hammer: a use that took nothing is not logged.
        Assert.Equal(1, rig.Game.gameLog.ingameCount);
    }

    [Fact]
    public void ASecondButtonOrTheBackKeyDisarmsWithoutArmingAnother()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(20);
        ConsumeIngame bar = rig.Game.m_goConsumeIngame!;
        // Three of each of the four items, so an empty inventory cannot be the reason why the
        // second tap arms nothing.
        for (int i = 0; i < 4; i++)
            rig.Data.UpdateInvenItem(Ingame, i, 3);
        bar.OnClickedItem(GameValue.ConsumeIngameItemType.IronBall);
        // With the iron ball armed, this tap only puts it away; the result is None, not Hammer.
        bar.OnClickedItem(GameValue.ConsumeIngameItemType.Hammer);
        Assert.Equal(GameValue.ConsumeIngameItemType.None, bar.activeType);

        rig.Host.StepSeconds(0.5f);
        bar.OnClickedItem(GameValue.ConsumeIngameItemType.Shuffle);
        Assert.Equal(GameValue.ConsumeIngameItemType.Shuffle, bar.activeType);
        Tapclear.Engine.EngineInput.EnqueueBackKey();
        // The back key is queued, so it takes a frame before the bar sees it.
        rig.Host.StepFrame();
        Assert.Equal(GameValue.ConsumeIngameItemType.None, bar.activeType);
        // The same key press must not also open the options popup; the armed item uses it up.
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.GameOption));
    }

    [Fact]
    public void AnArmedItemSparklesBehindItsCopyUntilItIsPutAway_WithoutAnErrorLine()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(20);
        ConsumeIngame bar = rig.Game.m_goConsumeIngame!;
        rig.Data.UpdateInvenItem(Ingame, (int)GameValue.ConsumeIngameItemType.Hammer, 1);
        // Baseline count, because booting and loading may already have logged lines; only the
        // difference matters at the end.
        int errors = rig.Log.Errors.Count();

        bar.OnClickedItem(GameValue.ConsumeIngameItemType.Hammer);
        // Ten frames give the emitters time to produce particles, which the particleCount check
        // needs.
        rig.Host.StepFrames(10);
        EffectParticle sparkles = Assert.IsType<EffectParticle>(bar.ingameItemParticle);
        Assert.Same(bar.m_goDepthObject, sparkles.m_goInitTarget);
        Assert.Equal(RenderQueueModifier.renderType.back, sparkles.m_type);
        Assert.True(sparkles.IsPlaying());
        Assert.Contains(sparkles.m_particle, ps => ps.particleCount > 0);
        // Drawn behind the copy: on the far side of its glow, the lowest of its widgets.
        Tapclear.Engine.UI.UIWidget glow = bar.m_goDepthObject!.GetComponent<Tapclear.Engine.UI.UIWidget>()!;
        Assert.All(sparkles.m_renderers, r => Assert.Equal((glow, false), (r.depthWidget, r.drawInFront)));

        // Put away with the back key: the sparkles stop and go back to the effect manager.
        Tapclear.Engine.EngineInput.EnqueueBackKey();
        rig.Host.StepFrame();
        Assert.Null(bar.ingameItemParticle);
        Assert.False(sparkles.SceneObject.ActiveSelf);
        // A free count of 1 shows that the particle was handed back to its list and not merely
        // hidden.
        Assert.Equal(1, EffectManager.Inst!.GetFreeCount(GameValue.EffectType.UIIngameButtonActive));
        Assert.Equal(errors, rig.Log.Errors.Count());
    }

    [Theory]
    // level against each item's opening level: an item opens on the level after its value
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ItemsStayLockedUpToTheirOpeningLevel(int item)
    {
        using var rig = GameRig.Level();
        // Adds the item index to the hammer's key, so the four opening-level keys must be
        // consecutive and in the order of the item indices. Item 2, for example, reads the key two
        // after the hammer's.
        int open = (int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumHammer + item);
        rig.EnterLevel(open);
        ButtonIngameItem button = rig.Game.m_goConsumeIngame!.ingameItemList[item];
        Assert.True(button.isLocked);
        // One is held, so only the lock can keep the tap from arming it.
        rig.Data.UpdateInvenItem(Ingame, item, 1);
        button.OnClickedItem();
        Assert.Equal(GameValue.ConsumeIngameItemType.None, rig.Game.m_goConsumeIngame.activeType);

        rig.Game.OnClickedBack();
        rig.WaitLobby();
        // One level past the stored value is the first open one: with a value of 5, level 5 is
        // locked and level 6 is not.
        rig.EnterLevel(open + 1);
        Assert.False(rig.Game.m_goConsumeIngame.ingameItemList[item].isLocked);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void CountsBelowTenUseTheSmallBadgeAndLargerOnesAWiderBackground(int count, bool small)
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(20);
        rig.Data.UpdateInvenItem(Ingame, 0, count);
        // The badge objects are read only after a frame has passed with the new count.
        rig.Host.StepFrame();
        ButtonIngameItem b = rig.Game.m_goConsumeIngame!.ingameItemList[0];
        Assert.Equal(small, b.m_goCountUnder10!.ActiveSelf);
        Assert.Equal(!small, b.m_goCount!.ActiveSelf);
        // The wide background follows the rendered number: its width is the label's width plus the
        // fixed WidthBlank.
        if (!small)
            Assert.Equal(b.m_goCountNum!.width + ButtonIngameItem.WidthBlank, b.m_goCountBg!.width);
    }
}
