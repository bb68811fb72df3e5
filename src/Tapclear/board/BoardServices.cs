using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>
/// The services the board, its tiles and its effects use. The game's composition root connects every slot
/// when the game boots; a slot used before that logs one error and does nothing, so a missing connection is
/// seen at once instead of leaving the board silently without its sounds or quests.
/// </summary>
public static class BoardServices
{
    private static readonly Unconnected s_unconnected = new();

    public static IBoardSound sound { get; set; } = s_unconnected;

    public static IBoardEffects effects { get; set; } = s_unconnected;

    public static IBoardPlayer player { get; set; } = s_unconnected;

    public static IBoardQuests quests { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    public static void PlaySound(CSVSoundInfo.Key key) => sound.PlaySound(key);

    public static void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale) =>
        effects.PlayEffect(type, worldPos, parent, scale);

    public static int GetLoseCount() => player.loseCount;

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        sound = s_unconnected;
        effects = s_unconnected;
        player = s_unconnected;
        quests = s_unconnected;
        s_unconnected.ResetReports();
    }

    private sealed class Unconnected : IBoardSound, IBoardEffects, IBoardPlayer, IBoardQuests
    {
        private readonly UnconnectedReport m_report = new("BoardServices");

        public void ResetReports() => m_report.Reset();

        public void Report(string slot) => m_report.Report(slot);

        public void PlaySound(CSVSoundInfo.Key key) => Report("sound");
        public int PlaySoundHandle(CSVSoundInfo.Key key)
        {
            Report("sound");
            return -1;
        }
        public void StopSound(int handle) => Report("sound");
        public void FadeOutBgm(float seconds) => Report("sound");
        public void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale) => Report("effects");
        public void InitDepthWidget(UIWidget? widget, GameValue.EffectDepthType depthType) => Report("effects");

        public int loseCount
        {
            get
            {
                Report("player");
                return 0;
            }
        }

        public bool[] lastBoosterItem
        {
            get
            {
                Report("player");
                return new bool[(int)GameValue.ConsumeBoosterItemType.Max];
            }
        }

        public int[] continueBoosterItem
        {
            get
            {
                Report("player");
                return new int[(int)GameValue.ConsumeBoosterItemType.Max];
            }
        }

        public int GetBoosterCount(GameValue.ConsumeBoosterItemType type)
        {
            Report("player");
            return 0;
        }

        public void TakeBooster(GameValue.ConsumeBoosterItemType type) => Report("player");

        public int GetIngameItemCount(GameValue.ConsumeIngameItemType type)
        {
            Report("player");
            return 0;
        }

        public void SaveUserData() => Report("player");
        public void DailyQuestCreateTile(GameValue.TileType type, int subType) => Report("quests");
        public void DailyQuestCreateRocket(int count) => Report("quests");
        public void DailyQuestMakeDiscoxDisco() => Report("quests");
        public void DailyQuestCollectMoves(int leftMoves) => Report("quests");
        public void InitPlayGameStart() => Report("quests");

        public List<ItemInfo> GetPobbleAssistReward()
        {
            Report("quests");
            return new List<ItemInfo>();
        }
    }
}
