/*
 * Writes one bad or borderline value into the preferences, restarts the game data and checks what
 * the affected field shows. Each case gives a key, the stored text, how the key is built and the
 * expected result as text. The first word of that result also selects the property to read, so a
 * new kind of case needs a matching arm in the second switch. Some cases are valid values, such as
 * heart 2, to show that good ones are not replaced.
 */
using Tapclear.Core;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

/// <summary>A stored value the part cannot hold loads as the field's default; the neighbours keep theirs.</summary>
public class StoredRangeTests
{
    /// <summary>
    /// Limits are tested from both sides where it matters: country 50 still has a name, while 51
    /// gives an empty one, hence the expected text ending in a space.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        // key, stored text, then what the part shows after a load
        { UserDynamic.PlayerPrefsNameHeart, "6", 0, "heart 5" },
        { UserDynamic.PlayerPrefsNameHeart, "-1", 0, "heart 5" },
        { UserDynamic.PlayerPrefsNameHeart, "2", 0, "heart 2" },
        { UserDynamic.PlayerPrefsNameCoin, "-5", 0, "coin 300" },
        { UserDynamic.PlayerPrefsNameLoseCount, "-1", 0, "lose 0" },
        { UserDynamic.PlayerPrefsNameModified, "2", 0, "modified False" },
        { UserAccount.PlayerPrefsNameLoginType, "2", 0, "login Device" },
        { UserLevelInfo.PlayerPrefsNameCountryCodeNum, "51", 0, "country " },
        { UserLevelInfo.PlayerPrefsNameCountryCodeNum, "50", 0, "country KZ" },
        { UserStuff.PlayerPrefsNameSfx, "0", 0, "sfx False" },
        { UserStuff.PlayerPrefsNameSfx, "7", 0, "sfx False" },
        { UserItem.PlayerPrefsNameItemCount, "-4", 1, "item 0" },
        { UserStarRanking.PlayerPrefsName_Count, "-3", 1, "star 0" },
        { UserTeamQuestMember.PlayerPrefsName_Count, "-3", 2, "team 0" },
    };

    /// <param name="keyed">0 a plain key, 1 the first entry's key, 2 the team-ranking slot's key.</param>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AValueOutsideItsRangeLoadsAsTheDefault(string key, string stored, int keyed, string expect)
    {
        using var rig = GameRig.Player();
        // Gives the inventory one entry, as the item case needs a row whose count can be loaded.
        SecurityPlayerPrefs.SetInt(UserInven.PlayerPrefsNameCount, 1);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(UserItem.PlayerPrefsNameItemCategory, 0), (int)CommonValue.ItemCategory.ConsumeBooster);
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameInAppPurchase, 1);
        // Charging starts now, so no time has passed that could refill hearts, and a stored 2
        // stays 2.
        SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameHeartCharge, rig.Now);
        string k = keyed switch
        {
            1 => UserDataXml.Key(key, 0),
            2 => UserDataXml.Key(key, "TeamRanking", 0),
            _ => key,
        };
        // Stored as text, the form the cases use, even though the fields are numbers or switches.
        SecurityPlayerPrefs.SetString(k, stored);

        UserData d = rig.Restart();

        string shown = expect[..expect.IndexOf(' ')] switch
        {
            "heart" => "heart " + d.heart,
            "coin" => "coin " + d.coin,
            "lose" => "lose " + d.dynamic.loseCount,
            "modified" => "modified " + d.dynamic.IsModified(),
            "login" => "login " + d.loginType,
            "country" => "country " + d.levelInfo.GetCountryCodeNameText(),
            "sfx" => "sfx " + d.stuff.sfxOn,
            "item" => "item " + d.inven.itemList.Values.Single().itemCount,
            "star" => "star " + d.questServer.starRanking[0].count,
            _ => "team " + d.questServer.teamRanking[0].count,
        };
        Assert.Equal(expect, shown);
        // The neighbour set above must survive: a bad value resets its own field, not the whole
        // part.
        Assert.Equal(1, d.dynamic.inAppPurchase);
    }
}
