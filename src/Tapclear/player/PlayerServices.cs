using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>
/// The services the player data uses. The game's composition root connects them when the game boots; a slot
/// used before that logs one error and does nothing.
/// </summary>
public static class PlayerServices
{
    private static readonly Unconnected s_unconnected = new();

    public static IPlayerFrame frame { get; set; } = s_unconnected;

    public static IPlayerQuests quests { get; set; } = s_unconnected;

    public static IProfilePictures pictures { get; set; } = s_unconnected;

    public static IPlayerShop shop { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        frame = s_unconnected;
        quests = s_unconnected;
        pictures = s_unconnected;
        shop = s_unconnected;
        s_unconnected.report.Reset();
    }

    private sealed class Unconnected : IPlayerFrame, IPlayerQuests, IProfilePictures, IPlayerShop
    {
        public readonly UnconnectedReport report = new("PlayerServices");

        private void Report() => report.Report("frame");

        public void ReflectGameResult() => report.Report("quests");

        public bool IsLockQuest(CommonValue.QuestType type)
        {
            report.Report("quests");
            return false;
        }

        public void RequestTeamChestData() => report.Report("quests");

        public Tapclear.Engine.EngineTexture? Decode(byte[] bytes, string name)
        {
            report.Report("pictures");
            return null;
        }

        public Tapclear.Engine.EngineTexture PaintDefault()
        {
            report.Report("pictures");
            return new Tapclear.Engine.EngineTexture("profile_default", 1, 1);
        }

        public void Purchase(CSVInAppPurchaseInfo csv, Action<bool, object?> callback)
        {
            report.Report("shop");
            callback(false, "unconnected");
        }

        public void AddLoading() => report.Report("shop");
        public void CloseLoading() => report.Report("shop");
        public void GrantItemByServer(ItemInfo info) => report.Report("shop");

        public void ShowNetworkError(string textKey, int code) => Report();
        public void GotoLogin(int ret) => Report();
        public void ApplySoundSettings(bool bgmOn, bool sfxOn) => Report();

        public bool isNoticeReady
        {
            get
            {
                Report();
                return false;
            }
        }

        public void ShowNotice(string textKey) => Report();

        public void UpdateTeamHeartFromServer() => Report();

        public void OpenStarRankingPopup(bool isResult) => Report();
    }
}
