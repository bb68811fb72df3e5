/*
 * Tests three lobby popups: the list of episodes, the notice of an unlocked episode and the
 * question before quitting. Each test builds its own lobby, opens its popup, steps the host
 * forward by set times and then looks at the popup's state. The steps are part of the checks,
 * since scrolling, self-closing and the back key take effect as frames run.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.Tests.Lobby;

public class EpisodePopupTests
{
    /// <summary>Stands for the first level of the newest episode in the cases below.</summary>
    private const int Newest = -1;

    [Theory]
    // next level, whether the row the list scrolls to is centred in the view (the oldest lies at the bottom, the
    // newest at the top, neither centred)
    [InlineData(1, false)]
    [InlineData(7, true)]
    [InlineData(Newest, false)]
    public void TheEpisodeListIsNewestFirstLocksUnreachedEpisodesAndOpensAtThePlayersEpisode(int next, bool centred)
    {
        using var rig = GameRig.Lobby();
        // The expected rows come from the loaded episode table: hidden episodes are left out and
        // the highest key comes first.
        int[] shown = CSVManager.Inst.episodeInfo.Where(e => e.isShow).Select(e => e.key).OrderDescending().ToArray();
        // Attribute arguments must be constants, so the marker is replaced here by the first level
        // of the highest shown episode.
        if (next == Newest)
            next = CSVManager.Inst.GetEpisode(shown[0])!.levelMin;
        rig.SetNextLevel(next);
        rig.Level.OnClickedEpisode();
        rig.Host.StepSeconds(0.5f);
        var popup = (EpisodeListPopup)rig.Popups.GetPopup(PopupManager.PopupType.EpisodeList)!;
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeList));

        int[] keys = popup.m_itemList.Select(i => i.csv!.key).ToArray();
        Assert.Equal(shown, keys);
        int current = CSVManager.Inst.GetEpisodeByLevelNum(next)!.key;
        // The player's own episode and those with lower keys are open; a row is locked when its
        // key is greater than the current one.
        Assert.All(popup.m_itemList, i => Assert.Equal(i.csv!.key > current, i.m_goLocked!.ActiveSelf));
        Assert.Equal(keys.Select((_, i) => i < keys.Length - 1), popup.m_itemList.Select(i => i.m_goBottomLine!.ActiveSelf));
        // The player's episode has to be among the shown ones: otherwise this is -1 and the row
        // lookup below throws.
        int row = Array.IndexOf(keys, current);

        float cell = popup.m_goGrid!.cellHeight;
        float view = popup.m_goPanelScroll!.baseClipRegion.W;
        float bottom = popup.m_scrollVertical!.bottomHeightForScroll;
        // The top row expects 0. Another row is aligned with the view's edge, and a centred one
        // moves on by half the space the cell leaves free. With made-up sizes, cell 100, view 500,
        // bottom 0 and row 6: 700 - 500 = 200, and centring adds (500 - 100) / 2 = 200, giving
        // 400.
        float expected = row == 0 ? 0f : bottom + cell * (row + 1) - view + (centred ? (view - cell) * 0.5f : 0f);
        Assert.Equal(expected, popup.GetScrollOffset(row, keys.Length, cell), 0.01f);
        // The list springs to that place held within its ends, so the first tap on a row leaves it where it opened.
        rig.Host.StepSeconds(1f);
        Transform panel = popup.m_goPanelScroll.Transform;
        Vector3 opened = panel.LocalPosition;
        rig.Tap(StageRig.ToPixel(popup.m_itemList[row].Transform.Position));
        rig.Host.StepSeconds(1f);
        Assert.Equal(opened.Y, panel.LocalPosition.Y, 0.5f);

        // A tap beside the window keeps it; the back key closes it.
        popup.OnClickedEmptySpace();
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeList));
        EngineInput.EnqueueBackKey();
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeList));
    }

    [Fact]
    public void TheEpisodeUnlockShowsTheEpisodeAndClosesItselfAfterFourSeconds()
    {
        using var rig = GameRig.Lobby();
        var results = new List<int>();
        // The callback adds each result to the list, so the test sees both when the popup reports
        // and how often.
        rig.Popups.AddPopup(new EpisodeUnlockParam(PopupManager.PopupType.EpisodeUnlock, 3, results.Add), false);
        var popup = (EpisodeUnlockPopup)rig.Popups.GetPopup(PopupManager.PopupType.EpisodeUnlock)!;
        Assert.Equal(3, popup.m_goEpisodeNum!.GetComponent<ExLocalize>()!.GetParam(0));
        Assert.Equal("1503", popup.m_goEpisodeName[0].GetComponent<ExLocalize>()!.key);
        Assert.Equal(EpisodeArt.ThumbnailName(3), popup.m_goIcon!.spriteName);
        Assert.False(popup.m_goEffect!.SceneObject.ActiveSelf);

        // This tap comes at the very start, and the popup must still be open 3.7 s later, so it
        // does not cut the notice short.
        popup.OnClickedEmptySpace();
        rig.Host.StepSeconds(1.2f);
        Assert.True(popup.m_goEffect.SceneObject.ActiveSelf);
        // The steps add up to 1.2 + 2.5 = 3.7 s, just before the close, and the 0.6 s below bring
        // them to 4.3 s, just after it.
        rig.Host.StepSeconds(2.5f);
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeUnlock));
        Assert.Empty(results);
        rig.Host.StepSeconds(0.6f);
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeUnlock));
        // One entry is expected: the popup reports once, on closing by itself, with None.
        Assert.Equal([(int)Popup.Return.None], results);
    }

    [Fact]
    public void TheBackKeyWithNoPopupAsksToQuitAndOnlyOkQuitsAfterSaving()
    {
        using var rig = GameRig.Lobby();
        // Gives the save a known value to be read back at the end.
        rig.SetHearts(3);
        EngineInput.EnqueueBackKey();
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.Notice));
        // With the question open, the back key dismisses it and must not count as a yes.
        EngineInput.EnqueueBackKey();
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.Notice));
        Assert.False(Application.IsQuitRequested);

        EngineInput.EnqueueBackKey();
        rig.Host.StepSeconds(0.5f);
        ((NoticePopup)rig.Popups.GetPopup(PopupManager.PopupType.Notice)!).OnClickedOk();
        rig.Host.StepSeconds(0.5f);
        Assert.True(Application.IsQuitRequested);
        // A new object loaded from storage shows that the hearts were written before the quit,
        // which the rig's own user in memory could not prove.
        var saved = new UserDynamic();
        saved.Load();
        Assert.Equal(3, saved.heart);
    }
}
