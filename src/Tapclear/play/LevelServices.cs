using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Play;

/// <summary>
/// The services around a level that live elsewhere: the player's data, the quests, the analytics event and the
/// game-log call, and the sound helpers the level's screens share. The game's composition root connects every
/// slot when the game boots; a slot used before that logs one error and does nothing.
/// </summary>
public static class LevelServices
{
    private static readonly Unconnected s_unconnected = new();
    private static ILevelPlayData s_data = s_unconnected;

    /// <summary>The player's data the level reads and changes (the player data in the game; a memory copy in tests).</summary>
    public static ILevelPlayData data
    {
        get
        {
            if (ReferenceEquals(s_data, s_unconnected))
                s_unconnected.Report("data");
            return s_data;
        }
        set => s_data = value;
    }

    public static ILevelQuests quests { get; set; } = s_unconnected;

    public static ILevelAnalytics analytics { get; set; } = s_unconnected;

    public static IGameLogSender gameLog { get; set; } = s_unconnected;

    /// <summary>The tutorial layer over the level: its state, its check for the level and its special arrows.</summary>
    public static ILevelTutorial tutorial { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    /// <summary>The data slot as it stands, without the report of an unconnected use (the wiring check).</summary>
    public static ILevelPlayData dataSlot => s_data;

    public static bool testUI => Const.Inst?.testUI == true;

    public static bool testUI_GameUI => Const.Inst?.testUI_GameUI == true;

    public static int PlaySfx(CSVSoundInfo.Key key) => SoundManager.Inst?.PlaySfx(key) ?? -1;

    public static void StopSfx(int channel) => SoundManager.Inst?.StopSfx(channel);

    public static void PlayBgm(CSVSoundInfo.Key key)
    {
        SoundManager.Inst?.PlayBgm(key);
        SoundManager.Inst?.SetBgmFadeIn();
    }

    public static void FadeOutBgm(float seconds) =>
        SoundManager.Inst?.SetBgmFadeOut(seconds > GameValue.FadeIntOutSoundShortTime ? SoundManager.FadeInOutTime.Long : SoundManager.FadeInOutTime.Short);

    public static void SetEnableSfx(bool on) => SoundManager.Inst?.SetEnableSfx(on);

    public static void SetEnableBgm(bool on) => SoundManager.Inst?.SetEnableBgm(on);

    public static (bool losePobbleAssist, bool loseDailyQuest) IsShowLoseBenefits() =>
        testUI ? (false, false) : quests.IsShowLoseBenefits();

    public static string Text(int key, params object[] args)
    {
        string k = Const.StringKey(key);
        string format = ExLocalization.Inst?.GetString(k) ?? k;
        if (args.Length == 0)
            return format;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        s_data = s_unconnected;
        quests = s_unconnected;
        analytics = s_unconnected;
        gameLog = s_unconnected;
        tutorial = s_unconnected;
        s_unconnected.ResetReports();
    }

    /// <summary>The placeholder of every slot until the root connects it: one error per slot, then nothing.</summary>
    private sealed class Unconnected : ILevelPlayData, ILevelQuests, ILevelAnalytics, IGameLogSender, ILevelTutorial
    {
        private readonly UnconnectedReport m_report = new("LevelServices");
        private readonly MemoryLevelPlayData m_empty = new();

        public void ResetReports() => m_report.Reset();

        public void Report(string slot) => m_report.Report(slot);

        public int lastLevelNum => m_empty.lastLevelNum;
        public int loseCount => m_empty.loseCount;
        public bool[] lastBoosterItem => m_empty.lastBoosterItem;
        public int[] continueBoosterItem => m_empty.continueBoosterItem;
        public int ingameBgmNum { get => m_empty.ingameBgmNum; set => m_empty.ingameBgmNum = value; }
        public int heart => m_empty.heart;
        public int coin => m_empty.coin;
        public bool isUnlimitedHeart => m_empty.isUnlimitedHeart;
        public bool isSoundEffect { get => m_empty.isSoundEffect; set => m_empty.isSoundEffect = value; }
        public bool isSoundBgm { get => m_empty.isSoundBgm; set => m_empty.isSoundBgm = value; }
        public void UpdateHeart(int delta) { }
        public void UpdateCoin(int delta) { }
        public int GetItemCount(CommonValue.ItemCategory category, int index) => 0;
        public void UpdateInvenItem(CommonValue.ItemCategory category, int index, int delta) { }
        public void SetLevelSuccess(int levelNum, int gamePoint) { }
        public void SetLevelFail(int levelNum) { }
        public void Save() { }
        public void SaveToServer(Action<bool>? callback) => callback?.Invoke(false);

        public void SetClearedStarCount(int stars, bool isClear) => Report("quests");

        public (bool losePobbleAssist, bool loseDailyQuest) IsShowLoseBenefits()
        {
            Report("quests");
            return (false, false);
        }

        public int pobbleAssistStep
        {
            get
            {
                Report("quests");
                return 0;
            }
        }

        public (int kind, int count) GetDailyQuestProgress()
        {
            Report("quests");
            return (-1, 0);
        }

        public void LevelClear(int levelNum) => Report("analytics");
        public void Send(GameLog log) => Report("gameLog");

        public bool tutorialActive
        {
            get
            {
                Report("tutorial");
                return false;
            }
        }

        public bool IsPlaying()
        {
            Report("tutorial");
            return false;
        }

        public bool IsExistTutorialGameStage(int levelNum)
        {
            Report("tutorial");
            return false;
        }

        public void ShowSpecialArrow(IReadOnlyList<Tapclear.Engine.SceneObject> targets, TutorialKinds.ArrowType arrowType,
            float arrowSize, (int x, int y) offset) => Report("tutorial");

        public void HideSpecialArrow() => Report("tutorial");
    }
}
