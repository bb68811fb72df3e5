/*
 * Feeds hand-written server answers to the parts of the user data and checks what each part
 * accepts, then checks how local changes are marked as uploaded. Element wraps a fragment in the
 * reply envelope that LoadFromServer reads. A single record is taken whole or refused, while a
 * list drops its bad entries and keeps the good ones. For uploads, Change alters one part,
 * SaveToServer builds the message and SetModifiedFalse follows as the success step, in that order.
 * The mark may fall only if nothing changed between the last two.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

public class ServerSyncTests
{
    /// <summary>
    /// Returns the root element of the reply, with the data pasted in as markup. The data must
    /// therefore be well formed, or LoadXml throws; an empty string gives an empty data element.
    /// </summary>
    private static XmlNode Element(string name, string data)
    {
        var doc = new XmlDocument();
        doc.LoadXml("<" + name + "><response><code>0</code><data>" + data + "</data></response></" + name + ">");
        return doc.DocumentElement!;
    }

    /// <summary>
    /// The accepted baseline. The refused rows below differ from it by one attribute, except the
    /// last, which has no element.
    /// </summary>
    private const string GoodDynamic =
        "<dynamic coin=\"1234\" heart=\"2\" heartChargeStartTime=\"2000000000\" heartNoLimitEndTime=\"0\" loseCount=\"1\" tutorialLobby=\"3\" tutorialGame=\"4\" inAppPurchase=\"1\"/>";

    /// <summary>
    /// The refused rows have, in turn, no coin, 9 hearts, a negative coin, a coin that is not a
    /// number, and no element. Each expects 300 coins and 5 hearts, the state after Reset, so one
    /// bad attribute also keeps the valid ones from being taken.
    /// </summary>
    [Theory]
    [InlineData(GoodDynamic, true, 1234, 2)]
    [InlineData("<dynamic heart=\"2\" heartChargeStartTime=\"2000000000\" heartNoLimitEndTime=\"0\" loseCount=\"1\" tutorialLobby=\"3\" tutorialGame=\"4\" inAppPurchase=\"1\"/>", false, 300, 5)]
    [InlineData("<dynamic coin=\"1234\" heart=\"9\" heartChargeStartTime=\"2000000000\" heartNoLimitEndTime=\"0\" loseCount=\"1\" tutorialLobby=\"3\" tutorialGame=\"4\" inAppPurchase=\"1\"/>", false, 300, 5)]
    [InlineData("<dynamic coin=\"-1\" heart=\"2\" heartChargeStartTime=\"2000000000\" heartNoLimitEndTime=\"0\" loseCount=\"1\" tutorialLobby=\"3\" tutorialGame=\"4\" inAppPurchase=\"1\"/>", false, 300, 5)]
    [InlineData("<dynamic coin=\"12x\" heart=\"2\" heartChargeStartTime=\"2000000000\" heartNoLimitEndTime=\"0\" loseCount=\"1\" tutorialLobby=\"3\" tutorialGame=\"4\" inAppPurchase=\"1\"/>", false, 300, 5)]
    [InlineData("", false, 300, 5)]
    public void AWalletElementWithAMissingOrOutOfRangeValueIsRejected(string data, bool ok, int coin, int heart)
    {
        using var rig = GameRig.Player();
        UserDynamic part = rig.Data.server.dynamic;
        part.Reset();
        // Marked before the load so that the last assertion can see both outcomes: an accepted
        // answer clears the mark, a refused one leaves it.
        part.SetModified();
        Assert.Equal(ok, part.LoadFromServer(Element("get_userdata", data)));
        Assert.Equal((coin, heart), (part.coin, part.heart));
        Assert.Equal(!ok, part.IsModified());
    }

    [Fact]
    public void ListElementsWithBadValuesAreSkippedAndTheRestTaken()
    {
        using var rig = GameRig.Player();
        UserDataServerCopy copy = rig.Data.server;
        // Two of five entries survive. One has no count, one a negative count, and the second 3/1
        // is a repeat, where the first count of 7 stands. The key is category times 100 plus
        // index, so 3 and 1 give 301, and 4 and 3 give 403.
        Assert.True(copy.inven.LoadFromServer(Element("get_userinven", "<inven_list>"
            + "<inven category=\"3\" index=\"1\" count=\"7\"/>"
            + "<inven category=\"4\" index=\"2\"/>"
            + "<inven category=\"4\" index=\"0\" count=\"-5\"/>"
            + "<inven category=\"3\" index=\"1\" count=\"9\"/>"
            + "<inven category=\"4\" index=\"3\" count=\"2\"/></inven_list>")));
        Assert.Equal([(301, 7), (403, 2)], copy.inven.itemList.Select(kv => (kv.Key, kv.Value.itemCount)));

        // The second entry lacks sendNickName and received, so it is dropped while the load still
        // succeeds.
        Assert.True(copy.heartBox.LoadFromServer(Element("get_userheartbox", "<heartbox_list>"
            + "<heartbox idx=\"0\" sendNid=\"5\" sendNickName=\"Ann\" sendTime=\"10\" received=\"0\"/>"
            + "<heartbox idx=\"1\" sendNid=\"6\" sendTime=\"11\"/></heartbox_list>")));
        Assert.Single(copy.heartBox.heartData);

        // The teamchest entry with count -2 is dropped whole: its slot keeps startDate 0 instead
        // of taking 20260106.
        Assert.True(copy.questServer.LoadFromServer(Element("get_userquestserver", "<questserver_list>"
            + "<starranking idx=\"1\" startDate=\"20260108\" endDate=\"20260114\" groupId=\"3\" count=\"4\" result=\"0\"/>"
            + "<starranking idx=\"5\" startDate=\"1\" endDate=\"2\" groupId=\"3\" count=\"4\" result=\"0\"/>"
            + "<teamchest idx=\"0\" startDate=\"20260106\" endDate=\"20260119\" count=\"-2\" result=\"0\" teamId=\"9\"/>"
            + "</questserver_list>")));
        Assert.Equal((3, 4), (copy.questServer.starRanking[1].groupId, copy.questServer.starRanking[1].count));
        Assert.Equal(0, copy.questServer.teamChest[0].startDate);

        // These parts hold one record, so there is no remainder to keep: missing attributes or
        // country code 99 make the load return false.
        Assert.False(copy.tutorial.LoadFromServer(Element("get_usertutorial", "<tutorial/>")));
        Assert.Equal(0, copy.tutorial.showTutorial);
        Assert.False(copy.levelInfo.LoadFromServer(Element("get_userlevelinfo", "<levelinfo countryCodeNum=\"99\" clearLevelNum=\"3\" clearUpdateTime=\"5\"/>")));
    }

    /// <summary>Each uploaded part with one local change made by the given action.</summary>
    public static TheoryData<string> Parts => new() { "dynamic", "inven", "heartbox", "levelinfo", "quest", "questserver", "tutorial" };

    /// <summary>
    /// The position of a name here is its index in syncParts, so both must keep the same order. The
    /// name is also the key expected in the upload message.
    /// </summary>
    private static readonly string[] BlockNames = ["dynamic", "inven", "heartbox", "levelinfo", "quest", "questserver", "tutorial"];

    /// <summary>
    /// Makes one real change to the named part. Callers pass a different n each time, so a repeated
    /// call never sets the value that is already there.
    /// </summary>
    private static void Change(UserData d, string part, int n)
    {
        switch (part)
        {
            case "dynamic": d.UpdateCoin(n, false); break;
            case "inven": d.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 0, n, false); break;
            case "heartbox": d.heartBox.AddTeamHeart(n, "x", 1); break;
            case "levelinfo": d.levelInfo.UpdateNickName("n" + n); break;
            case "quest": d.quest.SetClearValue(CommonValue.QuestType.PobbleChest, n); break;
            case "questserver": d.questServer.teamChest[1].AddCount(n); break;
            case "tutorial": d.tutorial.SetData(TutorialKinds.NewContentSub2Type.StarChest + n, true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void ASuccessfulUploadClearsOnlyWhatWasUnchangedSinceItWasBuilt(string name)
    {
        using var rig = GameRig.Player();
        UserData d = rig.Data;
        d.Load();
        IServerSyncPart part = d.syncParts[Array.IndexOf(BlockNames, name)];

        Change(d, name, 1);
        part.SaveToServer(new Post("save"));
        part.SetModifiedFalse();
        // isModifiedAll is true as soon as one part is changed, so this also needs the other parts
        // to be unmodified after Load.
        Assert.False(d.isModifiedAll, "unchanged since the upload was built: cleared");

        Change(d, name, 2);
        var message = new Post("save");
        part.SaveToServer(message);
        Assert.Equal((name, "1"), (message.Params[0].Key, message.Params[0].Value));
        // Falls between building the message and the success step. The message holds the older
        // value, so clearing the mark now would lose this change.
        Change(d, name, 3);
        part.SetModifiedFalse();
        Assert.True(d.isModifiedAll, "changed while the upload was under way: sent again next time");
    }
}
