/*
 * Checks what the analytics adapter writes while the real game code runs. Each test boots a shop
 * rig to the lobby, triggers logging through the manager or the level's analytics service, and
 * then reads the rig's JSON-lines file back. Lines have a type that separates events from user
 * properties, and Events keeps just the event names in the order written. The boot itself logs
 * CheckDependency, so that name comes first in the expected lists.
 */
using System.Text.Json;
using Tapclear.Data;
using Tapclear.Play;
using Tapclear.Services;

namespace Tapclear.Tests.Services;

/// <summary>The analytics adapter in the booted game, read back from the JSON lines it writes in the user's data folder.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// Reads the whole file again on each call, so it has to be called after the logging it should
    /// see. Clone gives each element its own data, independent of the parsed document it came from.
    /// </summary>
    private static List<JsonElement> Lines(ShopRig rig) =>
        File.ReadAllLines(Path.Combine(rig.DataDir, JsonLinesAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static List<string> Events(ShopRig rig) =>
        Lines(rig).Where(l => l.GetProperty("type").GetString() == "event").Select(l => l.GetProperty("name").GetString()!).ToList();

    /// <summary>
    /// CheckDependency has to be the only event after a boot, which also shows that the settings
    /// are not written as events.
    /// </summary>
    [Fact]
    public void TheSettingsAreAppliedAtStartAndTheStartMarkerFollowsTheDependencyCheck()
    {
        using ShopRig rig = GameRig.Shop();
        rig.BootToLobby();
        List<JsonElement> lines = Lines(rig);
        // The name is tested first because GetProperty throws when a property is missing and
        // GetBoolean throws on another kind of value.
        Assert.Contains(lines, l => l.GetProperty("name").GetString() == "analytics_collection_enabled" && l.GetProperty("value").GetBoolean());
        Assert.Contains(lines, l => l.GetProperty("name").GetString() == "session_timeout_seconds" && l.GetProperty("value").GetInt32() == 1800);
        Assert.Equal(["CheckDependency"], Events(rig));
        Assert.True(rig.Manager.m_thirdPartyFirebase!.init);
    }

    /// <summary>
    /// With last at 20, the added episodes cover 21 to 24 and 25 to 28. Level 22 is inside an
    /// episode, 28 ends the final one and 29 lies beyond them, so none of these is logged; 20 and
    /// 24 each end an episode that has a successor.
    /// </summary>
    [Fact]
    public void ClearedLevelsLogBeginnerLevelsAndEpisodeEndsOnly()
    {
        using ShopRig rig = GameRig.Shop();
        rig.BootToLobby();
        // The shipped episodes end at level 20; two more stand for a longer road.
        CSVManager csv = CSVManager.Inst;
        // Read before the rows are added, so it is the end of the shipped levels and the new
        // episodes follow on without a gap.
        int last = csv.GetLevelNumMax();
        csv.episodeInfo.Add(new CSVEpisodeInfo { key = 100, levelMin = last + 1, levelMax = last + 4 });
        csv.episodeInfo.Add(new CSVEpisodeInfo { key = 101, levelMin = last + 5, levelMax = last + 8 });

        // The level reports its clear through the slot the level uses.
        foreach (int level in new[] { 7, 19, last, last + 2, last + 4, last + 8, last + 9 })
            LevelServices.analytics.LevelClear(level);

        // Builds the expected name with four digits, so level 20 becomes Level_0020.
        string Name(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level_{0:D4}", level);
        // Beginner levels always; from 20 on only an episode's last level that has a next episode.
        Assert.Equal(["CheckDependency", "Level_0007", "Level_0019", Name(last), Name(last + 4)], Events(rig));
    }

    /// <summary>
    /// The flag picks the parameter's name: true writes the price under Package, false under Coin.
    /// </summary>
    [Fact]
    public void APurchaseLogsItsPriceUnderPackageOrCoin()
    {
        using ShopRig rig = GameRig.Shop();
        rig.BootToLobby();
        rig.Manager.SetFirebaseLogEventPurchase(true, 4.99f);
        rig.Manager.SetFirebaseLogEventPurchase(false, 0.99f);
        rig.Manager.SetFirebaseAnalyticsUserProperty("shop", "seen");

        List<JsonElement> lines = Lines(rig);
        List<JsonElement> purchases = lines.Where(l => l.GetProperty("name").GetString() == "purchase").ToList();
        // The price is passed as a float but must be written as 4.99. Widened to a double first,
        // it would read about 4.98999977 and the comparison would fail.
        Assert.Equal(4.99, purchases[0].GetProperty("parameters").GetProperty("Package").GetDouble());
        Assert.Equal(0.99, purchases[1].GetProperty("parameters").GetProperty("Coin").GetDouble());
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "user_property" && l.GetProperty("value").GetString() == "seen");
    }
}
