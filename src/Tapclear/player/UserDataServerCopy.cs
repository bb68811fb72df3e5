using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// The back end's copy of the seven uploaded parts, filled by the load call at login and copied into the player
/// data when the back end's timestamp wins.
/// </summary>
public sealed class UserDataServerCopy
{
    public readonly UserDynamic dynamic = new();
    public readonly UserInven inven = new();
    public readonly UserHeartBox heartBox = new();
    public readonly UserLevelInfo levelInfo = new();
    public readonly UserQuest quest = new();
    public readonly UserQuestServer questServer = new();
    public readonly UserTutorial tutorial = new();

    /// <summary>The timestamp of the loaded copy ("response/ts" of the load answer).</summary>
    public int timestamp;

    /// <summary>The seven parts in the fixed order of the load answer.</summary>
    public IReadOnlyList<IServerSyncPart> parts { get; }

    public UserDataServerCopy() => parts = [dynamic, inven, heartBox, levelInfo, quest, questServer, tutorial];

    /// <summary>Back to the defaults before the back end's data is asked for.</summary>
    public void Reset()
    {
        dynamic.Reset();
        inven.Reset();
        heartBox.Reset();
        levelInfo.Reset();
        quest.Reset();
        questServer.Reset();
        tutorial.Reset();
        timestamp = 0;
    }
}
