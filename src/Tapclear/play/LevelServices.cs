using System.Collections;

namespace Tapclear;

/// <summary>
/// The services around a level that live elsewhere: the player's data, sound and music, the quests, the
/// analytics event and the game-log call. The owning parts plug themselves in when they start; while one is
/// absent the level goes on without it (the player's data is then held in memory).
/// </summary>
public static class LevelServices
{
    private static ILevelPlayData s_data = new MemoryLevelPlayData();

    public static ILevelPlayData data
    {
        get => s_data;
        set => s_data = value ?? new MemoryLevelPlayData();
    }

    /// <summary>Plays a sound effect; answers its channel (-1 when none played).</summary>
    public static Func<CSVSoundInfo.Key, int>? playSfx;

    public static Action<int>? stopSfx;

    /// <summary>Plays the music of the key and fades it in.</summary>
    public static Action<CSVSoundInfo.Key>? playBgm;

    /// <summary>Fades the music out over the seconds.</summary>
    public static Action<float>? fadeOutBgm;

    public static Action<bool>? setEnableSfx;
    public static Action<bool>? setEnableBgm;

    /// <summary>The task that sends the play record of a level (the web call); started on the stage.</summary>
    public static Func<GameLog, IEnumerator>? saveGameLog;

    /// <summary>The analytics event of a cleared level.</summary>
    public static Action<int>? levelClearAnalytics;

    /// <summary>The quests hear the stars of a finished level and whether it was cleared.</summary>
    public static Action<int, bool>? setClearedStarCount;

    /// <summary>Which running quest benefits giving the level up would lose: (assist streak, daily quest).</summary>
    public static Func<(bool losePobbleAssist, bool loseDailyQuest)>? isShowLoseBenefits;

    /// <summary>The assist quest's streak step.</summary>
    public static Func<int>? pobbleAssistStep;

    /// <summary>Today's daily-quest kind (its icon index) and the progress counted in this level.</summary>
    public static Func<(int kind, int count)>? dailyQuestProgress;

    /// <summary>A tutorial exists for the level.</summary>
    public static Func<int, bool>? isExistTutorialGameStage;

    /// <summary>The developer switch that keeps level results out of the player's data.</summary>
    public static bool testUI => Const.Inst?.testUI == true;

    public static bool testUI_GameUI => Const.Inst?.testUI_GameUI == true;

    public static int PlaySfx(CSVSoundInfo.Key key) => playSfx?.Invoke(key) ?? -1;

    public static (bool losePobbleAssist, bool loseDailyQuest) IsShowLoseBenefits() =>
        testUI ? (false, false) : isShowLoseBenefits?.Invoke() ?? (false, false);

    /// <summary>Forgets every plugged service and starts a fresh in-memory player (tests).</summary>
    public static void Reset()
    {
        s_data = new MemoryLevelPlayData();
        playSfx = null;
        stopSfx = null;
        playBgm = null;
        fadeOutBgm = null;
        setEnableSfx = null;
        setEnableBgm = null;
        saveGameLog = null;
        levelClearAnalytics = null;
        setClearedStarCount = null;
        isShowLoseBenefits = null;
        pobbleAssistStep = null;
        dailyQuestProgress = null;
        isExistTutorialGameStage = null;
    }
}
