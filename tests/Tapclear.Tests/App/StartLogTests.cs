/*
 * Boots the game online against a local server, with painting on, and reads the captured log once
 * things settle. The server is shared through the class fixture, so the constructor resets its
 * routes before each test.
 */
using Tapclear.Core;
using Tapclear.Tests.Net;

namespace Tapclear.Tests.App;

public class StartLogTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public StartLogTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    [Fact]
    public void AFirstStartOfTheShippedGameLogsNoErrorLine_ScreensStillToComeAreNotedOnce()
    {
        using OnlineRig rig = GameRig.Online(m_fixture.Server.BaseUrl, paint: true);
        rig.Settle();
        rig.Host.StepSeconds(2f);
        Assert.Empty(rig.Log.Errors);
        // A screen a later part builds is one plain note, never an error or a warning.
        List<string> notes = rig.Log.Lines.Where(l => l.Text.Contains(" waits for ", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // Compares two yes-or-no answers: with pending popups there must be at least one note, and
        // with none pending there must be no note.
        Assert.Equal(Tapclear.App.PendingTemplates.popups.Count > 0, notes.Count > 0);
        Assert.Equal(notes.Count, notes.Distinct().Count());
        Assert.All(rig.Log.Lines.Where(l => l.Text.Contains(" waits for ", StringComparison.Ordinal)), l => Assert.Equal(LogType.Log, l.Type));
    }
}
