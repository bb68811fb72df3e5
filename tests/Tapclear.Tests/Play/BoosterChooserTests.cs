/*
 * Plays a level to its fail popup and works the booster chooser found there, checking its lock,
 * its toggles and its reset. The choice itself lives in the player data's lastBoosterItem, which
 * the clicks set and Init clears.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

public class BoosterChooserTests
{
    [Fact]
    public void TheChooserOpensAtItsLevelStartsEmptyAndChoosesOnlyHeldBoosters()
    {
        using var rig = GameRig.Level();
        int open = (int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum);
        rig.EnterLevel(open);
        // Running out of moves opens the continue popup first; cancelling that one leads to the
        // fail popup that holds the chooser.
        rig.Slot.leftMoves = 0;
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        rig.Popup<GameContinuePopup>(PopupManager.PopupType.GameContinue).OnClickedCancel();
        rig.WaitOpen(PopupManager.PopupType.GameFail);
        PopupBoosterUI chooser = rig.Popup<GameFailPopup>(PopupManager.PopupType.GameFail).m_goBoosterUI!;
        Assert.False(chooser.isBoosterLocked);

        // No boosters have been given yet, so this click must leave the box unchecked.
        chooser.OnClickedBoosterOnOff_01();
        Assert.False(chooser.IsChecked(1));
        rig.Data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 1, 2);
        rig.Data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 2, 1);
        chooser.OnClickedBoosterOnOff_01();
        chooser.OnClickedBoosterOnOff_02();
        // Boosters count from 1, so index 0 stays false.
        Assert.Equal(new[] { false, true, true }, rig.Data.lastBoosterItem);
        rig.Host.StepFrame();
        Assert.True(chooser.m_goBoosterOn[1].ActiveSelf);
        Assert.Equal("2", chooser.m_goBoosterOffNum[1].text);

        chooser.Init();
        Assert.Equal(new[] { false, false, false }, rig.Data.lastBoosterItem);

        // One level below the opening level is the nearest locked case; Init has to run again to
        // take in the new level number.
        rig.Data.lastLevelNum = open - 1;
        chooser.Init();
        Assert.True(chooser.isBoosterLocked);
        Assert.All(chooser.m_goBoosterLocked, l => Assert.True(l.ActiveSelf));
    }
}
