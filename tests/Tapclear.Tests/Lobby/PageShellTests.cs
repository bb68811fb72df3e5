using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Lobby;

namespace Tapclear.Tests.Lobby;

public class PageShellTests
{
    private static readonly Vector2 PageMiddle = new(540f, 900f);

    [Fact]
    public void EnteringTheLobbyShowsTheLevelPageWithItsMenuButtonChosen()
    {
        using var rig = GameRig.Lobby();
        Assert.Equal(LobbyStage.Page.Level, rig.Pages.page);
        Assert.Equal(LobbyStage.Page.Level, rig.Menu.page);
        Assert.Equal(-2f * rig.Pages.m_pageWidth, rig.PanelX, 1f);
        Assert.Equal(5, rig.Pages.pageList.Count);
        Assert.IsType<PageShop>(rig.Lobby.GetPage(LobbyStage.Page.Shop));
        Assert.IsType<PageRank>(rig.Lobby.GetPage(LobbyStage.Page.Rank));
        Assert.DoesNotContain(rig.Log.Errors, e => e.StartsWith("[Page", StringComparison.Ordinal) || e.StartsWith("[Lobby", StringComparison.Ordinal));
    }

    [Theory]
    // fraction of a page the pages were dragged (negative: towards the next page), the page it settles on
    [InlineData(-0.4f, LobbyStage.Page.Level)]
    [InlineData(-0.6f, LobbyStage.Page.Team)]
    [InlineData(0.6f, LobbyStage.Page.HeartBox)]
    [InlineData(0.4f, LobbyStage.Page.Level)]
    public void ASwipePastHalfAPageMovesToTheNeighbourAndTheMenuFollows(float fraction, LobbyStage.Page expected)
    {
        using var rig = GameRig.Lobby();
        int width = rig.Pages.m_pageWidth;
        const int steps = 12;
        // The first two movements of a drag only decide its direction.
        float moved = rig.Swipe(PageMiddle, fraction * width * steps / (steps - 2), steps);
        Assert.InRange(moved / width, fraction - 0.05f, fraction + 0.05f);

        rig.Host.StepSeconds(1.5f);
        Assert.Equal(expected, rig.Pages.page);
        Assert.Equal(expected, rig.Menu.page);
        Assert.Equal(expected == LobbyStage.Page.Level ? LobbyStage.Page.None : expected, rig.Lobby.currPage);
        Assert.Equal(-(int)expected * width, rig.PanelX, 1f);
        for (int i = 0; i < rig.Menu.m_goButton.Length; i++)
        {
            PageMenuButton button = rig.Menu.m_goButton[i];
            PageMenuButton.Type want = i < (int)expected ? PageMenuButton.Type.DisableLeft
                : i > (int)expected ? PageMenuButton.Type.DisableRight : PageMenuButton.Type.Select;
            Assert.Equal(LobbyTemplates.MenuButtonPos(i, want), button.Transform.LocalPosition);
            Assert.Equal(want == PageMenuButton.Type.Select, button.m_goIconEnable!.ActiveSelf);
        }
        // A swipe never reports a finished show.
        Assert.False(rig.Level.isOnFnishiShowPage && expected != LobbyStage.Page.Level);
    }

    [Theory]
    // the pointer's whole drag in pages (negative: towards the next page), frames it takes, seconds held before
    // letting go, the page it settles on
    [InlineData(-0.7f, 40, 0.3f, LobbyStage.Page.Team)]        // slow and long
    [InlineData(-0.7f, 3, 0f, LobbyStage.Page.Team)]           // quick and long: let go at full speed
    [InlineData(0.8f, 4, 0f, LobbyStage.Page.HeartBox)]
    [InlineData(-0.3f, 3, 0f, LobbyStage.Page.Level)]          // quick and short
    [InlineData(0.4f, 30, 0.3f, LobbyStage.Page.Level)]        // slow and short
    public void EverySwipeOfTheMouseCountsAsFarAsThePointerWent(float pages, int steps, float hold, LobbyStage.Page expected)
    {
        using var rig = GameRig.Lobby();
        rig.Swipe(PageMiddle, pages * rig.Pages.m_pageWidth, steps, hold);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(expected, rig.Pages.page);
        Assert.Equal(-(int)expected * rig.Pages.m_pageWidth, rig.PanelX, 1f);
    }

    [Fact]
    public void AMenuButtonFarAwayJumpsNextToTheTargetAndSpringsOnePage()
    {
        using var rig = GameRig.Lobby();
        int width = rig.Pages.m_pageWidth;
        rig.Lobby.SetPage(LobbyStage.Page.Shop);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(0f, rig.PanelX, 1f);

        // Shop to Rank: a jump to Team, then one page of spring.
        rig.Tap(TapPoint(rig, LobbyStage.Page.Rank));
        Assert.Equal(LobbyStage.Page.Rank, rig.Lobby.currPage);
        Assert.InRange(rig.PanelX, -4f * width, -3f * width);
        // The menu has moved within its tween time.
        rig.Host.StepSeconds(CommonValue.LobbyMenuTweenDutation + 0.05f);
        Assert.Equal(LobbyTemplates.MenuButtonPos(4, PageMenuButton.Type.Select), rig.Menu.m_goButton[4].Transform.LocalPosition);
        Assert.Equal(LobbyTemplates.MenuBarPos(0, PageMenuBar.Type.Left), rig.Menu.m_goBar[0].Transform.LocalPosition);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(-4f * width, rig.PanelX, 1f);
        // The level page was passed on the way and got no finished show.
        Assert.False(rig.Level.isOnFnishiShowPage);

        // A menu move onto the level page ends with its finished show.
        rig.Tap(TapPoint(rig, LobbyStage.Page.Level));
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(-2f * width, rig.PanelX, 1f);
        Assert.True(rig.Level.isOnFnishiShowPage);
    }

    [Theory]
    [InlineData(3, true, "3")]
    [InlineData(0, false, null)]
    [InlineData(-2, false, null)]
    public void TheMenuBadgeShowsAPositiveCountOnly(int count, bool shown, string? text)
    {
        using var rig = GameRig.Lobby();
        rig.Lobby.SetPageMenuButtonCount(LobbyStage.Page.Team, 7);
        rig.Lobby.SetPageMenuButtonCount(LobbyStage.Page.Team, count);
        PageMenuButton team = rig.Menu.m_goButton[(int)LobbyStage.Page.Team];
        Assert.Equal(shown, team.m_goIconNew!.ActiveSelf);
        if (text != null)
            Assert.Equal(text, team.m_goIconNewText!.text);
    }

    /// <summary>The screen point of a menu button.</summary>
    private static Vector2 TapPoint(LobbyRig rig, LobbyStage.Page page)
    {
        Vector3 local = rig.Menu.m_goButton[(int)page].Transform.LocalPosition + rig.Menu.Transform.LocalPosition;
        return new Vector2(540f + local.X, 960f - local.Y);
    }
}
