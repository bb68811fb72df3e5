/*
 * Checks the CommonValue texts that come from the string tables: the default nickname and the team
 * type names. The constructor stores two small tables in memory, sets the UI culture to English
 * and clears the kept nickname before it creates the localization component. The tables can be
 * read only after the first StepFrame. Culture and nickname are static state, so Dispose puts both
 * back.
 */
using System.Globalization;
using System.Text;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public sealed class CommonValueTextTests : IDisposable
{
    /// <summary>
    /// Read by the field initializer, before the constructor body changes the culture.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentUICulture;
    private readonly HeadlessHost m_host;
    private readonly ExLocalization m_loc;

    public CommonValueTextTests()
    {
        EngineLoop.ResetAll();
        TestContent.Use();
        ResourceStore.AddMemory("String/StringInfo_Eng", Encoding.UTF8.GetBytes(
            """<stringinfo><string key="205" string="Guest" /><string key="149" string="Open" /><string key="150" string="Closed" /></stringinfo>"""));
        // Key 150 is left out of the German table on purpose of the fallback check: a missing key
        // comes back as its own text.
        ResourceStore.AddMemory("String/StringInfo_Ger", Encoding.UTF8.GetBytes(
            """<stringinfo><string key="205" string="Gast" /><string key="149" string="Offen" /></stringinfo>"""));
        CultureInfo.CurrentUICulture = new CultureInfo("en-US");
        CommonValue.ResetNickNameDefault();
        m_host = new HeadlessHost();
        m_loc = new SceneObject("Localization").AddComponent<ExLocalization>();
    }

    public void Dispose()
    {
        CommonValue.ResetNickNameDefault();
        CultureInfo.CurrentUICulture = m_culture;
        m_host.Dispose();
    }

    [Fact]
    public void DefaultNicknameIsReadOnceTheTablesAreLoadedAndKeepsItsFirstLanguage()
    {
        // Before the first frame no table is loaded, so the key itself is returned. It must not be
        // kept as the default, or the next call would still give "205".
        Assert.Equal("205", CommonValue.GetShowNickName(""));
        m_host.StepFrame();

        Assert.Equal("Guest", CommonValue.GetShowNickName(""));
        Assert.Equal("Guest", CommonValue.GetShowNickName(null));
        Assert.Equal("Guest", CommonValue.GetShowNickName("Guest"));
        Assert.Equal("kim", CommonValue.GetShowNickName("kim"));

        m_loc.SetLanguage(ExLocalization.Language.German);
        // The default was kept at its first good read, so it does not turn into "Gast".
        Assert.Equal("Guest", CommonValue.NickNameDefault);
    }

    [Fact]
    public void TeamTypeTextFollowsTheLanguage()
    {
        m_host.StepFrame();
        Assert.Equal("Open", CommonValue.GetTeamTypeText(CommonValue.TeamType.Open));
        Assert.Equal("Closed", CommonValue.GetTeamTypeText(CommonValue.TeamType.Closed));
        m_loc.SetLanguage(ExLocalization.Language.German);
        Assert.Equal("Offen", CommonValue.GetTeamTypeText(CommonValue.TeamType.Open));
        Assert.Equal("150", CommonValue.GetTeamTypeText(CommonValue.TeamType.Closed));

        using var log = new LogCapture();
        // None and Max are not real team types; each gives an empty text and one error.
        Assert.Equal("", CommonValue.GetTeamTypeText(CommonValue.TeamType.None));
        Assert.Equal("", CommonValue.GetTeamTypeText(CommonValue.TeamType.Max));
        Assert.Equal(2, log.Errors.Count());
    }
}
